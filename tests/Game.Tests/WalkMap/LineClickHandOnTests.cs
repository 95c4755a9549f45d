using System.Numerics;
using Loom;
using Loom.Headless;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The round floor's third room played with the mouse as a new player plays it: the ghost's warning comes up
/// over the room just as the player clicks, and the click still does what it was aimed at.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LineClickHandOnTests
{
    private const string Entry = "RoundFloor3_FromLeft";

    private static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Page.CurMap!;

    private static float HeroX => Room.GetPlayer()!.Visual.PosX;

    /// <summary>The game booted into the room, its entry line read.</summary>
    private static ShippedGame Enter() => RoomLookGame.Enter("line-click", Entry);

    private static Vector2 Floor(float x) => RoomLookGame.Floor(x);

    /// <summary>Steps until the ghost's warning is up and has been read a moment.</summary>
    private static void WaitForTheWarning(ShippedGame game)
    {
        game.Host.StepUntil(() => DangerClock.LineUp, "the ghost's warning", HeadlessHost.FramesFor(15));
        game.Host.StepSeconds(2);
        Assert.True(DangerClock.LineUp, "the warning closed by itself");
    }

    [Fact]
    public void A_click_on_the_wardrobes_prompt_as_her_warning_comes_up_hides_the_hero()
    {
        using var game = Enter();
        var wardrobe = Room.SceneObject.Find("Content/WalkLine/Wardrobe1")!.GetComponent<InteractiveItem>()!;
        game.Driver.ClickAt(Floor(wardrobe.Visual.PosX));
        game.Host.StepUntil(() => wardrobe.interactiveBtn!.SceneObject.ActiveInHierarchy && Room.CameraHasArrived, "the wardrobe's prompt", HeadlessHost.FramesFor(8));
        var prompt = TestDriver.CenterOf(wardrobe.interactiveBtn!.SceneObject);

        // The player aims at the prompt; her warning is up over it by the time the click comes.
        WaitForTheWarning(game);
        game.Driver.ClickAt(prompt);
        game.Host.StepUntil(() => Room.GetPlayer()!.isHideIn, "the hero hidden by the click on the prompt", HeadlessHost.FramesFor(1));
        Assert.False(DangerClock.LineUp);
    }

    [Fact]
    public void A_second_click_on_the_floor_ahead_as_her_warning_comes_up_runs_the_hero_on()
    {
        using var game = Enter();
        game.Driver.KeyDown(Key.LeftShift);
        try
        {
            var farRight = new Vector2(1899f, Floor(0f).Y);
            game.Driver.ClickAt(farRight);
            var first = Room.ClickWalkTarget!.Value;
            game.Host.StepUntil(() => MathF.Abs(HeroX - first) < 20f, "the hero run to the first place", HeadlessHost.FramesFor(8));

            WaitForTheWarning(game);
            var stood = HeroX;
            game.Driver.ClickAt(farRight);
            game.Host.StepUntil(() => Room.ClickWalkTarget is { } target && target > first + 100f, "the run sent on by the second click", HeadlessHost.FramesFor(1));
            game.Host.StepSeconds(0.3);
            Assert.True(HeroX > stood + 30f, "the hero stayed at " + stood + " (now " + HeroX + ")");
        }
        finally
        {
            game.Driver.KeyUp(Key.LeftShift);
        }
    }
}
