using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// The shipped game continued on the harbour days, where coming home unlocks the pier: the red dot shows on the
/// home page's phone button and on the phone's map button, and goes once the map chooser has shown the pier.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RedPointPlaythroughTests : ShippedGameTests
{
    private const int Minute = 60 * 60;

    private static T PageOf<T>(PageViewData entry) where T : PageView => (T)entry.pageView!;

    private HomeScene Home => PageOf<HomeScene>(PageViewData.HomeScene);

    private PhoneView Phone => PageOf<PhoneView>(PageViewData.PhoneView);

    private static bool DotShown(Component button) => button.SceneObject.Find(MV.Avg.RedPoint.DotObjectName)!.ActiveInHierarchy;

    /// <summary>A save on the harbour days with the lighthouse known and seen, and the pier's unlock waiting for the way home.</summary>
    private static void BeforeThePierUnlocks(PlayerData store)
    {
        ShippedGame.AtHomeWithMap(store, "Lighthouse");
        store.AppendString(FlowKeys.EnterHomeEventList, "PlayMapUnlockNotice_Pier");
    }

    private void WaitFor(Func<bool> condition, string what) => Host.StepUntil(condition, what, Minute);

    private void WaitForTop(PageViewData page) =>
        WaitFor(() => Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled && !Pages.clickBlocker!.ActiveSelf, "the page " + page.PageName);

    private void Click(Component button)
    {
        Driver.Click(button);
        Host.Step();
    }

    [Fact]
    public void The_dot_shows_on_the_phone_and_its_map_button_when_a_map_unlocks_and_goes_once_the_map_is_seen()
    {
        Game = new ShippedGame("dot-play", BeforeThePierUnlocks);
        Game.ClickTitle(title => title.continueGameBtn);

        // Coming home announces the pier; from then on the phone button carries the dot.
        WaitFor(() => Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.phoneBtn != null, "the home page");
        WaitFor(() => PageViewData.NoticeView.IsLoaded, "the pier's unlock notice");
        Assert.True(DotShown(Home.phoneBtn!));
        WaitFor(() => Pages.GetTopPageViewData() == PageViewData.HomeScene && Home.IsSavable && !PageViewData.NoticeView.IsLoaded
            && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the home page's buttons");
        Assert.True(DotShown(Home.phoneBtn!));

        // The phone leads on to its map button, which carries the dot too.
        Click(Home.phoneBtn!);
        WaitForTop(PageViewData.PhoneView);
        Host.StepSeconds(PhoneView.SlideTime + 0.1);
        Assert.True(DotShown(Phone.mapBtn!));

        // The map chooser reveals the pier, and the dots go.
        Click(Phone.mapBtn!);
        WaitForTop(PageViewData.MapView);
        Host.StepSeconds(MapView.MaskFadeTime + ChapterBtn.FadeTime + ChapterBtn.RevealDelay + 0.2);
        Assert.True(GameSession.flowCtrl!.playerData!.GetBool("UnlockMapMaskState_Pier"));
        Click(PageOf<MapView>(PageViewData.MapView).closeBtn!);
        WaitForTop(PageViewData.PhoneView);
        Assert.False(DotShown(Phone.mapBtn!));
        Click(Phone.closeBtn!);
        WaitForTop(PageViewData.HomeScene);
        Assert.False(DotShown(Home.phoneBtn!));
    }
}
