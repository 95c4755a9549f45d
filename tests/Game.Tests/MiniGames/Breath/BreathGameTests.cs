/*
 * Plays BreathGame on a small canvas built by hand, with keys and pointer simulated by the driver
 * and time moved by stepping the host. The constructor wires up the bars, images, button and two
 * figures. A test then places the chaser, fills the step list and calls StartGame, in that order.
 * The end of a game arrives through the callback into results: "Chocked", "Founded", or null when
 * the player survives.
 */
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.DragDrop;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Breath;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BreathGameTests : CanvasWorld
{
    private readonly BreathGame game;
    private readonly Player hero;
    private readonly Player chaser;
    private readonly TestDriver driver;
    /// <summary>
    /// Gets one entry per game that ends. An empty list means the game still runs, which differs
    /// from a list holding null.
    /// </summary>
    private readonly List<string?> results = new();
    private readonly FlowCtrl flow = new() { playerData = new PlayerData() };

    public BreathGameTests()
    {
        driver = new TestDriver(host);
        var line = SceneObject.CreateUI("WalkLine", canvas);
        hero = Figure(line, "Hero", 0f);
        // Starts 1000 away from the hero, beyond the reach of 300, so a test that leaves the
        // chaser alone sees no danger.
        chaser = Figure(line, "Chaser", 1000f);
        var panel = SceneObject.CreateUI("BreathPanel", canvas);
        game = panel.AddComponent<BreathGame>();
        game.breathSlider = Bar(panel, "Breath", 1f);
        game.dangerSlider = Bar(panel, "Danger", 1f);
        game.holdBreathImage = SceneObject.CreateUI("Held", panel);
        game.breathingImage = SceneObject.CreateUI("Breathing", panel);
        var button = SceneObject.CreateUI("Hold", panel);
        // Gives the button an area and an image for the simulated pointer to hit.
        button.RectTransform!.SizeDelta = new(100, 100);
        button.AddComponent<Image>();
        game.holdBreathBtn = button.AddComponent<TapItem>();
        var blood = SceneObject.CreateUI("Blood", panel).AddComponent<Image>();
        // Keeps the blood picture, created after the button in the same panel, from taking the
        // press meant for the button.
        blood.RaycastTarget = false;
        game.bloodEffect = blood;
        game.player = hero;
        game.bcmy = chaser;
        // With bars that run to 1, a speed of 0.5 empties a full breath in two seconds and fills
        // the danger in two. The times in the tests rest on these numbers.
        game.breathSpeed = 0.5f;
        game.dangerSpeed = 0.5f;
        host.Step();
    }

    private static Player Figure(SceneObject line, string name, float x)
    {
        var figure = SceneObject.CreateUI(name, line);
        figure.RectTransform!.AnchoredPosition = new(x, 0);
        return figure.AddComponent<Player>();
    }

    private static Slider Bar(SceneObject panel, string name, float max)
    {
        var slider = SceneObject.CreateUI(name, panel).AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = max;
        return slider;
    }

    /// <summary>
    /// Must run before StartGame, since a game with an empty list ends at once as survived.
    /// </summary>
    private void Steps(params float[] durations)
    {
        foreach (var duration in durations)
            game.actionDataList.Add(new BreathGame.ActionData { duration = duration });
    }

    [Fact]
    public void Holding_s_from_the_start_keeps_danger_at_zero_and_chokes_after_the_breath_runs_out()
    {
        chaser.Visual.PosX = 100f;
        Steps(10f);
        game.StartGame(flow, results.Add);
        driver.KeyDown(Key.S);

        // After 1.9 seconds 0.05 of the breath is left, and the next 0.2 seconds carry it past
        // zero. The step of 10 seconds is far from over, so the end can come from choking alone.
        host.StepSeconds(2.0 - 0.1);
        Assert.Empty(results);
        Assert.True(game.IsHoldingBreath);
        host.StepSeconds(0.2);
        driver.KeyUp(Key.S);

        Assert.Equal(["Chocked"], results);
        Assert.Equal(0f, game.Danger);
    }

    /// <summary>
    /// The reach includes 300 itself and counts to both sides, as the case of -300 shows.
    /// </summary>
    [Theory]
    [InlineData(299f, true)]
    [InlineData(300f, true)]
    [InlineData(301f, false)]
    [InlineData(-300f, true)]
    public void Breathing_raises_danger_only_within_reach_of_the_chaser(float offset, bool found)
    {
        chaser.Visual.PosX = hero.Visual.PosX + offset;
        Steps(3f);
        game.StartGame(flow, results.Add);

        // Within reach, 2.1 seconds at 0.5 fill the danger before the step of 3 seconds is over.
        // The further second passes the end of the step, and Assert.Single shows that a found
        // player is not reported as a survivor as well.
        host.StepSeconds(2.1);

        Assert.Equal(found ? ["Founded"] : [], results);
        host.StepSeconds(1.0);
        Assert.Equal(found ? "Founded" : null, Assert.Single(results));
        Assert.Equal(found ? 1f : 0f, ((Image)game.bloodEffect!).Color.A, 2);
    }

    [Fact]
    public void Danger_stands_still_while_the_breath_is_held_and_never_falls()
    {
        chaser.Visual.PosX = 100f;
        Steps(3f);
        game.StartGame(flow, results.Add);
        host.StepSeconds(1.0);
        // One second of breathing near the chaser has raised the danger by now. It must keep this
        // exact value through a second of holding and then through 1.1 seconds of breathing out of
        // reach, which also completes the step of 3 seconds.
        var before = game.Danger;

        driver.KeyDown(Key.S);
        host.StepSeconds(1.0);
        Assert.Equal(before, game.Danger);
        driver.KeyUp(Key.S);
        chaser.Visual.PosX = 1000f;
        host.StepSeconds(1.1);

        Assert.Equal(before, game.Danger);
        Assert.Equal([null], results);
    }

    [Fact]
    public void The_hold_button_holds_the_breath_while_pressed()
    {
        Steps(5f);
        game.StartGame(flow, results.Add);
        driver.Press(game.holdBreathBtn!.SceneObject);
        host.StepSeconds(1.0);
        Assert.True(game.IsHoldingBreath);
        Assert.True(game.holdBreathImage!.ActiveSelf);
        Assert.Equal(0.5f, game.Breath, 1);

        driver.ReleasePointer();
        // Half a second of breathing gives back 0.25, so the breath climbs from 0.5 to 0.75.
        host.StepSeconds(0.5);

        Assert.False(game.IsHoldingBreath);
        Assert.True(game.breathingImage!.ActiveSelf);
        Assert.Equal(0.75f, game.Breath, 1);
    }

    [Fact]
    public void S_is_not_heard_while_the_player_figure_is_dead()
    {
        Steps(3f);
        hero.IsDead = true;
        game.StartGame(flow, results.Add);
        driver.KeyDown(Key.S);
        host.StepSeconds(1.0);
        Assert.False(game.IsHoldingBreath);
        driver.KeyUp(Key.S);
    }

    [Fact]
    public void An_empty_step_list_survives_at_once_and_each_step_moves_the_chaser()
    {
        game.StartGame(flow, results.Add);
        // The result is there without any step of the host, so the callback ran inside StartGame.
        Assert.Equal([null], results);

        var target = SceneObject.CreateUI("Target", canvas).RectTransform!;
        var moves = new List<(RectTransform?, float)>();
        game.SetBcmyMoveTarget = (t, d) => moves.Add((t, d));
        game.actionDataList.Add(new BreathGame.ActionData { moveTarget = target, duration = 0.5f });
        game.actionDataList.Add(new BreathGame.ActionData { duration = 0.5f });
        game.StartGame(flow, results.Add);
        host.StepSeconds(1.1);

        // Two steps ran but one move was reported: a step without a target leaves the chaser where
        // it is. The second null in results comes from this second game.
        Assert.Equal([(target, 0.5f)], moves);
        Assert.Equal([null, null], results);
    }
}
