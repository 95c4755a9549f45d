/*
 * Plays the boathouse through its real page with keys and pointer, from catching the fish to
 * chopping the stump. UseStand walks to a stand and opens its window, Fish then steers the hook by
 * hand, and the drum game is clicked at counted frames. The order matters: the stump cannot be
 * used until the fish is caught. Progress is read from the windows, the items' data and the values
 * in the world's store.
 */
using Loom;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Tests.MiniGames.Timing;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The boathouse on the real walk-map page: the fish caught by hand gives the stump its turn, chopped in three.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BoathouseTests : IDisposable
{
    private readonly WalkWorld world = new();

    public BoathouseTests()
    {
        // The seed is set before the room is entered, so that random draws made from there on
        // repeat from run to run.
        RandomSource.UseSeed(5);
        world.Enter("Boathouse_FromPuzzles");
    }

    public void Dispose()
    {
        Input.SetKey(Key.D, false);
        world.Dispose();
    }

    private static SceneObject Find(string path) => WalkWorld.Room.SceneObject.Find(path)!;

    /// <summary>
    /// Only D is held to walk, so the stands must be used in the order in which that key reaches
    /// them. The finally block lets the key go even when the stand is not reached within 1800
    /// frames.
    /// </summary>
    private void UseStand(string stand, string window)
    {
        var item = Find("Content/WalkLine/" + stand).GetComponent<InteractiveItem>()!;
        world.Driver.KeyDown(Key.D);
        try
        {
            world.Host.StepUntil(() => WalkWorld.Room.CurrentItem == item, stand + " in reach", 60 * 30);
        }
        finally
        {
            world.Driver.KeyUp(Key.D);
        }
        world.Driver.PressKey(Key.E);
        world.Host.StepUntil(() => Find(window).ActiveSelf, window + " open", 120);
    }

    private void Fish(FishGame game, int maxFrames)
    {
        var held = false;
        var last = game.hookPos;
        var button = game.fishBtn!.SceneObject;
        for (var frame = 0; frame < maxFrames && Find("Window_Fish").ActiveSelf; frame++)
        {
            // The hook is judged by where it will be in 20 frames at its present speed, which
            // damps overshoot: at 100 after 99 it counts as 120, so with the fish at 110 the
            // button is let go early.
            var below = game.hookPos + (game.hookPos - last) * 20f < game.fishPos;
            last = game.hookPos;
            if (below && !held)
                world.Driver.Press(button);
            else if (!below && held)
                world.Driver.ReleasePointer();
            else
                world.Host.Step();
            held = below;
        }
        // The window can close while the button is held, so the pointer is let go here and does
        // not stay down for the next stand.
        if (held)
            world.Driver.ReleasePointer();
    }

    [Fact]
    public void The_fish_caught_by_hand_lets_the_stump_be_chopped_in_three_with_a_miss()
    {
        Assert.False(Find("Content/WalkLine/Stump").GetComponent<InteractiveItem>()!.data.interactable);
        UseStand("Jetty", "Window_Fish");
        var fishing = Find("Window_Fish/Game").GetComponent<FishGame>()!;
        world.Host.StepSeconds(0.8);
        Fish(fishing, 60 * 40);
        // The loop in Fish also ends when its frames run out, so the catch is proved here by the
        // closed window together with the stored 1.
        world.Host.StepUntil(() => !Find("Window_Fish").ActiveSelf && world.Store.GetFloat("WMC5S1R1Fish") == 1f, "the fish caught", 120);

        UseStand("Stump", "Window_Drum");
        var stump = Find("Window_Drum/Game").GetComponent<DrumGame2>()!;
        // Each round waits for the result to return to NoResult before the next one counts its
        // frames. The second level is first missed on purpose, and curLevel staying at 2 shows
        // that a miss costs no level.
        for (var level = 1; level <= 3; level++)
        {
            if (level == 2)
            {
                world.Driver.Click(stump.btn!); // too early: the level is played again
                world.Host.StepUntil(() => stump.gameResult == DrumGame2.NoResult, "the miss", 120);
                Assert.Equal(2, stump.curLevel);
            }
            world.Host.Step(DrumGame2Tests.FramesToBandMiddle(stump) - 2);
            world.Driver.Click(stump.btn!);
            Assert.Equal(DrumGame2.Hit, stump.gameResult);
            world.Host.StepUntil(() => stump.gameResult == DrumGame2.NoResult, "the chop", 180);
        }
        world.Host.StepUntil(() => !Find("Window_Drum").ActiveSelf, "the stump window to close", 180);
        world.Host.StepUntil(() => world.Store.GetFloat("WMC5S1R1Stump") == 1f, "the stump's state", 120);
        // With its state stored as 1, the stump is closed to use again, as it was before the fish.
        Assert.False(Find("Content/WalkLine/Stump").GetComponent<InteractiveItem>()!.data.interactable);
    }
}
