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

    /// <summary>Holds the button while the hook, looking a third of a second ahead, is below the fish and lets go above it.</summary>
    private void FishUntilFinished(int maxFrames)
    {
        var held = false;
        var last = game.hookPos;
        for (var frame = 0; frame < maxFrames && finishes.Count == 0; frame++)
        {
            var below = game.hookPos + (game.hookPos - last) * 20f < game.fishPos;
            last = game.hookPos;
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
}
