using MistyHarbour.Pages.Chat;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Story;
using Xunit;

namespace MistyHarbour.Tests.Pages.Chat;

/// <summary>The two hurry flags, the game's and the chat's, are world state: a new world starts without either.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SpeedUpResetTests
{
    [Fact]
    public void Closing_the_world_clears_both_speed_up_flags()
    {
        using (new StoryHost())
        {
            GameManager.SpeedUpModel = true;
            ChatView.SpeedUpModel = true;
        }
        Assert.False(GameManager.SpeedUpModel);
        Assert.False(ChatView.SpeedUpModel);
    }
}
