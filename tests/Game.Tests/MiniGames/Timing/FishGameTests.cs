using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Timing;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class FishGameTests : PuzzleWorld
{
    private readonly FishGame game;

    public FishGameTests()
    {
        var root = SceneObject.CreateUI("Fish", canvas);
        game = root.AddComponent<FishGame>();
        game.fishContainer = Box("Meter", root, 0, 200, 600, 40).RectTransform;
        game.fishBar = Box("Bar", game.fishContainer!.SceneObject, 0, 0, 200, 40).RectTransform;
        game.fishBtn = Box("Pull", root, 0, -250, 160, 160).AddComponent<TouchItem>();
        game.progressBar = Box("Progress", root, 0, 300, 400, 20).GetComponent<Image>();
        game.floater = Box("Float", root, 0, 0, 20, 20).RectTransform;
        game.p1 = Box("P1", root, -300, -100, 4, 4).RectTransform;
        game.p2 = Box("P2", root, 0, 100, 4, 4).RectTransform;
        game.p3 = Box("P3", root, 250, -50, 4, 4).RectTransform;
        game.gravity = 1.5f;
        game.pullForce = 3f;
        game.progressIncrease = 0.4f;
        game.progressDecrease = 0.1f;
        host.Step();
    }

    /// <summary>Holds the button while the hook is below the fish and lets go above it, as a player watching the meter does.</summary>
    private void FishUntilFinished(int maxFrames)
    {
        var held = false;
        for (var frame = 0; frame < maxFrames && finishes.Count == 0; frame++)
        {
            var below = game.hookPos < game.fishPos;
            if (below && !held)
                driver.Press(game.fishBtn!.SceneObject);
            else if (!below && held)
                driver.ReleasePointer();
            else
                host.Step();
            held = below;
        }
        if (held)
            driver.ReleasePointer();
    }

    [Fact]
    public void Holding_and_letting_go_to_follow_the_fish_wins_after_a_wait()
    {
        game.StartGame(flow, finishes.Add);
        host.StepSeconds(0.8); // the throw
        Assert.Equal(game.p3!.AnchoredPosition.X, game.floater!.AnchoredPosition.X, 1);
        FishUntilFinished(60 * 30);
        Assert.Equal([null], finishes);
        Assert.Equal(1f, game.progressBar!.FillAmount);
        Assert.Contains(Log.Entries, e => e.Message == "Game finish");
    }

    [Fact]
    public void A_lost_attempt_throws_again_after_the_rod_returns_and_reports_nothing()
    {
        game.StartGame(flow, finishes.Add);
        host.StepSeconds(0.7);
        // Never held: the hook lies at the bottom, below the fish bar's zone, until the attempt is lost.
        host.StepUntil(() => game.FailTime > game.maxFailTime, "the lost attempt", 600);
        host.Step();
        Assert.Equal(game.p3!.AnchoredPosition.X, game.floater!.AnchoredPosition.X, 1);
        host.StepSeconds(1.05); // the rod's return, then the new throw starts from the first point
        Assert.Equal(game.p1!.AnchoredPosition.X, game.floater.AnchoredPosition.X, 1);
        Assert.Equal(0f, game.FailTime);
        Assert.Empty(finishes);

        host.StepSeconds(0.8);
        FishUntilFinished(60 * 30);
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_frame_the_hook_reaches_the_zone_already_fills_the_progress()
    {
        game.StartGame(flow, finishes.Add);
        host.StepSeconds(0.8);
        Assert.Equal(0f, game.progressBar!.FillAmount);
        var meterWidth = game.fishContainer!.Rect.Width;
        var barWidth = game.fishBar!.Rect.Width;
        // Where the meter judged the fish this frame: the bar is placed at it.
        bool HookInZone() => FishMeter.InZone(game.hookPos, game.fishBar.AnchoredPosition.X / meterWidth, barWidth, meterWidth);
        Assert.False(HookInZone());

        driver.Press(game.fishBtn!.SceneObject);
        host.StepUntil(HookInZone, "the hook in the zone", 300);
        Assert.True(game.progressBar.FillAmount > 0f);
        driver.ReleasePointer();
    }

    [Fact]
    public void The_hook_answers_the_held_key_on_the_next_frame_both_ways()
    {
        game.StartGame(flow, finishes.Add);
        host.StepSeconds(0.8);
        host.Step();
        Assert.True(game.fishBtn!.SceneObject.GetComponent<KeyboardPiece>() is { HasKeyboardFocus: true }, "the pull button has the keys' ring");

        // Held for a second the hook climbs fast; the first frame after Space is let go it is already lower.
        driver.KeyDown(Key.Space);
        host.StepSeconds(1);
        var climbing = game.hookPos;
        host.Step();
        Assert.True(game.hookPos > climbing);
        var atRelease = game.hookPos;
        driver.KeyUp(Key.Space);
        host.Step();
        Assert.True(game.hookPos < atRelease, "the hook climbed on after the key was let go: " + atRelease + " -> " + game.hookPos);
        var falling = game.hookPos;
        host.Step();
        Assert.True(game.hookPos < falling);

        // Falling, the first frame after Space is pressed it is already higher.
        host.StepSeconds(0.3);
        var beforePress = game.hookPos;
        Assert.True(beforePress > 0f, "the hook lies at the bottom, where no fall can show");
        driver.KeyDown(Key.Space);
        host.Step();
        Assert.True(game.hookPos > beforePress, "the hook fell on after the key was pressed: " + beforePress + " -> " + game.hookPos);
        driver.KeyUp(Key.Space);

        // The button held by the pointer and let go turns it as soon.
        driver.Press(game.fishBtn.SceneObject);
        host.StepSeconds(0.5);
        var held = game.hookPos;
        driver.ReleasePointer();
        Assert.True(game.hookPos < held, "the hook climbed on after the button was let go: " + held + " -> " + game.hookPos);
    }
}
