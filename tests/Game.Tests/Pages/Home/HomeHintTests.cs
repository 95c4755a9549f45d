using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// The home's hint names the phone's map, and the phone opens on it: while the home's own events play (its news,
/// a chat it opens by itself) the hint waits and the buttons stand greyed, so no press seems to lead to what the
/// events open; once they are over the hint shows and the first press on the phone opens the phone, its map first.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeHintTests
{
    private const string FirstEveningHint = "守灯人明晚在灯塔等你。点“睡觉”度过今夜；或在手机的地图上选灯塔，直接去守夜。";
    private const string FogNews = "已过子夜。雾从海上漫进了港口。";

    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    [Fact]
    public void While_the_homes_events_play_the_hint_waits_and_a_press_on_the_phone_goes_nowhere_then_the_phone_opens_on_its_map()
    {
        using var game = new ShippedGame("home-hint", store =>
        {
            ShippedGame.AtHomeWithMap(store, "Lighthouse");
            store.SetFloat(FlowKeys.GameDay, 1f);
            store.SetFloat(HomeScene.SanityKey, 60f);
            store.SetString(FlowKeys.EnterHomeEventList, "PlayNotice_fog_thickens;WaitForTime_1");
        });
        var (host, driver, pages) = (game.Host, game.Driver, game.Pages);
        game.ClickTitle(p => p.continueGameBtn);
        host.StepUntil(() => driver.IsShown(FogNews), "the home's news", 60 * 30);

        Assert.Equal(PageViewData.HomeScene, pages.GetMainPageViewData());
        Assert.False(driver.IsShown(FirstEveningHint));
        Assert.False(Home.hintText!.SceneObject.ActiveInHierarchy);
        Assert.False(Home.phoneBtn!.IsInteractable());
        Assert.False(Home.sleepBtn!.IsInteractable());
        driver.Click(Home.phoneBtn);
        host.StepSeconds(0.5);
        Assert.DoesNotContain(PageViewData.PhoneView, pages.PageStack);

        // Over: the hint names the phone's map, the buttons answer, and the press once lost is not played late.
        host.StepUntil(() => Home.IsSavable && pages.GetTopPageViewData() == PageViewData.HomeScene, "the events to end", 60 * 30);
        host.Step(2);
        Assert.True(driver.IsShown(FirstEveningHint));
        // Its words stand inside their plate with room to spare on every side: the label lies within the plate
        // less a margin, and the words as wrapped fit the label.
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var plate = Home.hintGround!.RectTransform!.WorldRect;
        var label = Home.hintText.RectTransform.WorldRect;
        const float margin = 16f;
        Assert.True(label.XMin >= plate.XMin + margin && label.XMax <= plate.XMax - margin && label.YMin >= plate.YMin + margin && label.YMax <= plate.YMax - margin,
            "the hint " + label + " touches the edge of its plate " + plate);
        Assert.True(Home.hintText.PreferredHeight <= label.Height, "the hint's words run past its label: " + Home.hintText.PreferredHeight + " > " + label.Height);
        // Along its sides the words keep in as far as the other panels keep theirs.
        var words = ScreenRects.Words(Home.hintText);
        Assert.True(words.XMin >= plate.XMin + MistyHarbour.Pages.Chat.ChatContentItem.TextMarginX && words.XMax <= plate.XMax - MistyHarbour.Pages.Chat.ChatContentItem.TextMarginX,
            "the hint's words " + words + " run within " + MistyHarbour.Pages.Chat.ChatContentItem.TextMarginX + " of the side of its plate " + plate);
        Assert.True(Home.phoneBtn.IsInteractable());
        Assert.DoesNotContain(PageViewData.PhoneView, pages.PageStack);

        driver.Click(Home.phoneBtn);
        host.StepUntil(() => pages.GetTopPageViewData() == PageViewData.PhoneView, "the phone", 120);
        host.StepSeconds(PhoneView.SlideTime + 0.1);
        var phone = (PhoneView)PageViewData.PhoneView.pageView!;
        // The map is the phone's first app: the keyboard's ring starts on it and a click opens the map chooser.
        Assert.True(phone.mapBtn!.HasKeyboardFocus);
        driver.PressKey(Key.Enter);
        host.StepUntil(() => pages.GetTopPageViewData() == PageViewData.MapView, "the map chooser", 120);
        Assert.IsType<MapView>(PageViewData.MapView.pageView);
        Assert.DoesNotContain(PageViewData.ChatView, pages.PageStack);
    }
}
