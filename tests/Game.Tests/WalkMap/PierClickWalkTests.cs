using Loom.Headless;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The pier played with the mouse: the hero stands at the look-back prompt while the shade paces through him, and
/// a click on the floor towards the exit walks him to the clicked place wherever the shade is at that moment.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PierClickWalkTests
{
    private const string Entry = "Pier_Start";

    private static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Page.CurMap!;

    private static float HeroX => Room.GetPlayer()!.Visual.PosX;

    /// <summary>The game booted into the pier, its entry line read and the shade's warning gone.</summary>
    private static ShippedGame Enter()
    {
        var game = RoomLookGame.Enter("pier-click", Entry);
        game.Host.StepUntil(() => Room.IsDangerWarned && !ShippedGame.Page.Pages!.PageStack.Contains(PageViewData.NoticeView)
            && ShippedGame.Page.IsGameRunning && MistyHarbour.WalkMap.WalkMap.InputEnabled, "the shade's warning gone", HeadlessHost.FramesFor(30));
        return game;
    }

    private static float PlaceOf(string path) => new MapVisual(Room.SceneObject.Find(path)!.GetComponent<RectTransform>()!).PosX;

    /// <summary>Where the shade stands, from the hero, as the player clicks the floor between him and the exit.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(120f)]
    [InlineData(250f)]
    [InlineData(400f)]
    public void A_click_on_the_floor_walks_the_hero_there_while_the_shade_paces_by_him(float shadeFromHero)
    {
        using var game = Enter();
        var shade = Assert.Single(Room.Monsters);
        var lookBack = PlaceOf("Content/WalkLine/LookBack");
        var exit = PlaceOf("Content/WalkLine/Exit");
        Room.GetPlayer()!.Visual.PosX = lookBack;
        game.Host.StepUntil(() => Room.CameraHasArrived, "the view on the hero", HeadlessHost.FramesFor(5));
        shade.Visual.PosX = HeroX + shadeFromHero;

        var clicked = HeroX + (exit - HeroX) * 0.9f;
        game.Driver.ClickAt(RoomLookGame.Floor(clicked));
        Assert.True(Room.ClickWalkTarget is { } target && MathF.Abs(target - clicked) < 5f, "the click sent the hero to " + Room.ClickWalkTarget + ", not " + clicked);
        game.Host.StepUntil(() => MathF.Abs(HeroX - clicked) < 10f, "the hero at the clicked place (he is at " + HeroX + ")", HeadlessHost.FramesFor(6));
    }
}
