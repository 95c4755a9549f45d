using Loom;
using Loom.Headless;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The pier covered by a page as the shade is about to touch the hero: the letter's reward popup, the in-game menu
/// or the bag. Under it the shade stands where it was and no sanity is lost; the walk goes on once it is closed.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PierCoveredTests
{
    public static TheoryData<string> Covers => ["reward", "menu", "bag"];

    [Theory]
    [MemberData(nameof(Covers))]
    public void Under_a_page_over_the_pier_the_shade_about_to_touch_costs_nothing(string cover)
    {
        using var game = RoomLookGame.Enter("pier-covered", "Pier_Start");
        var shade = Assert.Single(RoomLookGame.Room.Monsters);
        var hero = RoomLookGame.Room.GetPlayer()!;
        // As the look's "--set" does: a write of the store, so the room reads its items' conditions again.
        ShippedGame.Store.SetFloat("pierNote", 0f);
        hero.Visual.PosX = 0f;
        var san = ShippedGame.Store.GetFloat("san");
        game.Host.StepUntil(() => Gap(hero, shade) < 40f, "the shade about to touch the hero", HeadlessHost.FramesFor(40));
        Assert.Equal(san, ShippedGame.Store.GetFloat("san"));

        var page = Open(game, cover);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == page, "the page " + page.PageName + " over the pier", HeadlessHost.FramesFor(5));
        var at = shade.Visual.PosX;
        for (var frame = 0; frame < HeadlessHost.FramesFor(6); frame++)
        {
            game.Host.Step();
            Assert.Equal(san, ShippedGame.Store.GetFloat("san"));
            Assert.Equal(at, shade.Visual.PosX);
        }

        Close(game, cover);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.WalkGame && ShippedGame.Page.IsGameRunning, "the pier again", HeadlessHost.FramesFor(5));
        game.Host.StepUntil(() => shade.Visual.PosX != at, "the shade pacing again", HeadlessHost.FramesFor(2));
    }

    /// <summary>The screen's gap between the hero and the shade as drawn; negative where they overlap.</summary>
    private static float Gap(MistyHarbour.WalkMap.Figures.Walker hero, MistyHarbour.WalkMap.Figures.Walker shade)
    {
        var h = PromptPlacement.PicturesOf(hero.SceneObject)!.Value;
        var s = PromptPlacement.PicturesOf(shade.SceneObject)!.Value;
        return MathF.Max(h.XMin, s.XMin) - MathF.Min(h.XMax, s.XMax);
    }

    private static PageViewData Open(ShippedGame game, string cover)
    {
        switch (cover)
        {
            case "reward":
                game.Driver.Click(RoomLookGame.Room.CurrentItem!.interactiveBtn!);
                return PageViewData.CommonRewardView;
            case "menu":
                game.Driver.PressKey(Key.Escape);
                return PageViewData.GameSysOptionView;
            default:
                game.Driver.PressKey(Key.Tab);
                return PageViewData.BagView;
        }
    }

    private static void Close(ShippedGame game, string cover)
    {
        if (cover == "reward")
            game.Driver.Click("确定");
        else
            game.Driver.PressKey(Key.Escape);
    }
}
