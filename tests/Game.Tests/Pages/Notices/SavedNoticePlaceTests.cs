using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Notices;

/// <summary>
/// The notice a save leaves stands clear of every panel, plate and button drawn on the screen it shows on: the
/// home, a walk room and the story. A panel is what is drawn under a text (a ground, a plate, a button's face); a
/// button is whatever takes the click. Backdrops and figures are no panels.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SavedNoticePlaceTests
{
    public static TheoryData<string> Screens => new() { "home", "walk", "story" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_saved_notice_lies_on_no_panel_plate_or_button(string screen)
    {
        using var game = Open(screen);
        game.Host.StepUntil(() => game.Pages.saveBtn!.SceneObject.ActiveInHierarchy && !game.Pages.clickBlocker!.ActiveSelf
            && game.Pages.transitionView!.Alpha == 0f, "the save button on the " + screen, 60 * 30);
        game.Driver.Click(game.Pages.saveBtn!);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf,
            "the save page", 300);
        game.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        var saved = MV.Avg.LocalizationMgr.GetTextOrEmpty(UIManager.SavedNoticeKey);
        game.Driver.StepUntilShown(saved, 300);
        game.Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded, "the save page to close", 300);
        game.Host.Step(60);
        Assert.True(game.Driver.IsShown(saved), "the notice is still up");

        var notice = (NoticeView)PageViewData.NoticeView.pageView!;
        var band = notice.mask!.SceneObject.Parent!.RectTransform!;
        LayoutRebuilder.RebuildDirty();
        var crossed = Obstacles(UIDrawPass.Record(), notice.SceneObject)
            .Where(o => o.Rect.Overlaps(band.WorldRect))
            .Select(o => o.Path + " " + o.Rect)
            .ToList();
        Assert.True(crossed.Count == 0, "the notice " + band.WorldRect + " lies on " + string.Join("; ", crossed));
    }

    private static ShippedGame Open(string screen)
    {
        switch (screen)
        {
            case "home":
                var home = new ShippedGame("notice-home", store => ShippedGame.AtHomeWithMap(store, "Pier"));
                home.ClickTitle(p => p.continueGameBtn);
                home.Host.StepUntil(() => PageViewData.HomeScene.pageView is HomeScene { IsSavable: true }, "the home", 900);
                return home;
            case "walk":
                var walk = new ShippedGame("notice-walk", store =>
                {
                    store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
                    store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
                });
                walk.ClickTitle(p => p.continueGameBtn);
                walk.ReadStory("the store-room line");
                walk.WaitForWalk("Lighthouse");
                return walk;
            default:
                var story = new ShippedGame("notice-story");
                story.ClickTitle(p => p.newGameBtn);
                story.Host.StepUntil(() => game(story) && GameManager.inst!.avgPlayer!.IsTelling, "the first story page", 1200);
                return story;
        }

        static bool game(ShippedGame g) => g.Pages.GetMainPageViewData() == PageViewData.AvgScene;
    }

    private sealed record Obstacle(string Path, Rect Rect);

    /// <summary>
    /// The drawn panels and buttons outside the notice: every quad of a button, and every quad under a drawn text
    /// that is smaller than half the screen (a backdrop holds texts too, but is no panel).
    /// </summary>
    private static List<Obstacle> Obstacles(DrawRecorder drawn, SceneObject notice)
    {
        var screenArea = drawn.LogicalSize.X * drawn.LogicalSize.Y;
        var texts = drawn.Calls.OfType<TextCall>()
            .Where(t => !t.Source.SceneObject.IsChildOf(notice) && t.Source is Label { Text.Length: > 0 } label && label.SceneObject.RectTransform != null)
            .Select(t => t.Source.SceneObject.RectTransform!.WorldRect)
            .ToList();
        var found = new List<Obstacle>();
        foreach (var quad in drawn.Calls.OfType<QuadCall>())
        {
            var source = quad.Source.SceneObject;
            if (source.IsChildOf(notice) || quad.Quad.Color.A < 0.2f || source.RectTransform is not { } rectTransform)
                continue;
            var rect = rectTransform.WorldRect;
            var isButton = source.GetComponent<Button>() != null;
            var isPanel = rect.Width * rect.Height < screenArea / 2f && texts.Any(t => rect.Contains(t.Center));
            if (isButton || isPanel)
                found.Add(new Obstacle(source.Path, rect));
        }
        return found;
    }
}
