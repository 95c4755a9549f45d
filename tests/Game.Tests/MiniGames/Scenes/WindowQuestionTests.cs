using Xunit;

namespace MistyHarbour.Tests.MiniGames.Scenes;

/// <summary>
/// A question the story asks while a room's window is open stands over the window: the story screen draws the
/// asker's portrait at its right edge, where the window's frame is, so such a question shows no portrait.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WindowQuestionTests : IDisposable
{
    private readonly AtticWorld attic = new();

    public void Dispose() => attic.Dispose();

    [Fact]
    public void The_bed_asks_over_its_window_with_no_portrait()
    {
        attic.World.Teller.HoldsQuestions = true;
        var window = attic.Use("Bed");
        attic.Host.StepUntil(() => attic.World.Teller.Asked != null, "the bed's question", 1200);

        Assert.True(AtticWorld.IsOpen(window));
        var asked = attic.World.Teller.Asked!.optionViewData;
        Assert.Equal("要再往床底看一眼吗？", asked.question);
        Assert.False(asked.portraitData.isPlayer, "the player's portrait stands over the window's frame");
        Assert.True(string.IsNullOrEmpty(asked.portraitData.path), asked.portraitData.path + " stands over the window's frame");
    }
}
