using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Timing;

/// <summary>
/// Every timing game of the demo's rooms, in its window: its goal line and its progress are on screen from the
/// start, a miss is answered on screen (the miss line, or the green bar left empty and the rod reeled back for a
/// new throw), and a hit moves the progress (the count, or the green bar).
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TimingWindowsTests : IDisposable
{
    private readonly WalkWorld world = new();

    public TimingWindowsTests() => RandomSource.UseSeed(3);

    public void Dispose()
    {
        Input.SetPointerButton(PointerButton.Left, false);
        RandomSource.Use(null);
        world.Dispose();
    }

    public static TheoryData<string, string> Windows() => new()
    {
        { "Forest_FromBoathouse", "Drum" },
        { "GhostHall_FromBoathouse", "Drum" },
        { "Forest_FromBoathouse", "Fish" },
    };

    private static LocalArgsView Shown(SceneObject line)
    {
        Assert.True(line.ActiveInHierarchy, line.Name + " is not on screen");
        var args = line.GetComponent<MV.Avg.Localizer_Text>()!.args![0];
        return new LocalArgsView(args.key ?? "", args.paramArr ?? []);
    }

    private sealed record LocalArgsView(string Key, string?[] Values);

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_timing_game_shows_its_goal_and_progress_and_answers_a_miss_and_a_hit(string entry, string name)
    {
        if (entry.StartsWith("Forest_", StringComparison.Ordinal))
            world.Store.SetFloat(ForestGamePlay.key_BirdState, 1f);
        world.Enter(entry);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
        var window = WalkWorld.Room.SceneObject.FindDescendant("Window_" + name)!.GetComponent<GameContainerWindow>()!;
        WalkWorld.Page.AddMapEvent("ShowWindow_" + name);
        world.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Contains(window), "the window", 600);
        world.Host.StepSeconds(1);
        var game = window.SceneObject.Find("Game")!;
        // The goal says what to do in a sentence.
        Assert.True(Shown(game.Find("Clue")!).Key.Length > 0);

        if (window.gameContent is DrumGameBase drum)
        {
            var count = Shown(drum.txtCount!.SceneObject);
            Assert.Equal(drum.countText, count.Key);
            Assert.Equal("0", count.Values[0]);
            var needed = int.Parse(count.Values[1]!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(needed >= 2, "the count needs " + needed + " hits");

            // Struck at once, while the ring still stands outside the band: the miss is said.
            world.Driver.Click(drum.btn!);
            Assert.Equal(drum.missText, Shown(drum.txtResult!.SceneObject).Key);
            Assert.False(drum.effect!.ActiveSelf);
            if (drum is DrumGame2 stump)
            {
                world.Host.StepUntil(() => stump.gameResult == DrumGame2.NoResult, "the level again", 120);
                world.Host.Step(DrumGame2Tests.FramesToBandMiddle(stump) - 2);
                world.Driver.Click(stump.btn!);
                Assert.Equal(stump.hitText, Shown(stump.txtResult!.SceneObject).Key);
                Assert.True(stump.effect!.ActiveSelf);
                Assert.Equal("1", Shown(stump.txtCount!.SceneObject).Values[0]);
            }
            else
            {
                // The hall hears of the miss and closes the drum; struck again in time, the count moves on.
                world.Host.StepUntil(() => !WalkWorld.Room.OpenedWindows.Contains(window), "the drum closed", 120);
                WalkWorld.Page.AddMapEvent("ShowWindow_" + name);
                world.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Contains(window), "the drum again", 600);
                Assert.False(drum.isClicked);
                world.Host.Step(DrumGame2Tests.FramesToBandMiddle(drum) - 2);
                world.Driver.Click(drum.btn!);
                Assert.Equal(drum.hitText, Shown(drum.txtResult!.SceneObject).Key);
                Assert.True(drum.effect!.ActiveSelf);
                Assert.Equal("1", Shown(drum.txtCount!.SceneObject).Values[0]);
            }
            return;
        }

        var fishing = Assert.IsType<FishGame>(window.gameContent);
        Assert.Equal("timing_fish_progress", Shown(game.Find("ProgressLabel")!).Key);
        Assert.True(game.Find("ProgressTrack")!.ActiveInHierarchy);
        // Left alone the hook lies below the fish: the bar stays empty and the attempt is lost, the rod reeled back.
        var rod = fishing.gan!;
        world.Host.StepUntil(() => fishing.FailTime > fishing.maxFailTime, "the lost attempt", 600);
        Assert.Equal(0f, fishing.progressBar!.FillAmount);
        var atLoss = rod.AnchoredPosition;
        world.Host.StepSeconds(0.5);
        Assert.NotEqual(atLoss, rod.AnchoredPosition);
        var lost = game.Find("Lost")!;
        Assert.Equal("timing_fish_lost", Shown(lost).Key);
        // The line stays until the next throw has landed; the shadow is dimmed while the hook is out of it.
        world.Host.StepSeconds(1.5);
        Assert.False(lost.ActiveInHierarchy, "the lost line stays after the new throw");
        var shadow = fishing.fishBar!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(fishing.outOfZoneColor, shadow.Color);
        Assert.NotEqual(Color.White, fishing.outOfZoneColor);
        // Held until the hook rises into the fish: the shadow shows its full colour and the bar fills.
        world.Driver.Press(fishing.fishBtn!.SceneObject);
        var before = fishing.Progress;
        for (var frame = 0; frame < 600 && fishing.Progress <= before; frame++)
        {
            before = fishing.Progress;
            world.Host.Step();
        }
        Assert.True(fishing.Progress > before, "the green bar never filled");
        Assert.Equal(Color.White, shadow.Color);
        world.Host.StepUntil(() => fishing.progressBar.FillAmount > 0.05f, "the green bar filling on", 600);
        world.Driver.ReleasePointer();
    }
}
