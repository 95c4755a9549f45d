/*
 * Checks that closing an overlay of the home page puts the ring back on the button that opened it.
 * Each test continues a saved run to the home, tabs to an opener, enters the overlay, waits for
 * its focus to settle and closes it by Escape or by its own close control. HomeOverlay pairs a
 * name with its button and page. LateGrant adds the harder case, where the opener is still greyed
 * for some frames after the overlay has gone, so the ring has to wait for it.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>A page or window opened by keys gives the ring back to the control that opened it when it closes.</summary>
public sealed partial class ScreensByKeysTests
{
    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    /// <summary>The home's buttons by the overlay they open.</summary>
    public static TheoryData<string> HomeOverlays() => ["bag", "notebook", "phone"];

    /// <summary>
    /// The last arm takes any name but the first two, so a name added to HomeOverlays needs an arm
    /// here or it would test the phone.
    /// </summary>
    private static (Button Opener, PageViewData Page) HomeOverlay(string name) => name switch
    {
        "bag" => (Home.bagBtn!, PageViewData.BagView),
        "notebook" => (Home.noteBtn!, PageViewData.NoteView),
        _ => (Home.phoneBtn!, PageViewData.PhoneView),
    };

    /// <summary>Continues the saved run to the home, its buttons ready, with no pointer on the window.</summary>
    private static void ContinueHomeByKeys(ShippedGame game)
    {
        game.ClickTitle(p => p.continueGameBtn);
        // The main page is tested first because Home reads the home's view, and && leaves that
        // alone until the home is up.
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable
            && game.Pages.GetTopPageViewData() == PageViewData.HomeScene && !game.Pages.clickBlocker!.ActiveSelf
            && game.Pages.transitionView!.Alpha == 0f, "the home page's buttons", 60 * 60);
        // Taken away only after the click on the title, so all that follows goes by keys.
        Input.PointerPresent = false;
    }

    [Theory]
    [MemberData(nameof(HomeOverlays))]
    public void Closing_what_the_home_opened_rings_the_button_that_opened_it(string name)
    {
        using var game = new ShippedGame("screens-by-keys-return-" + name, store => ShippedGame.AtHomeWithMap(store, "Pier"));
        ContinueHomeByKeys(game);

        foreach (var way in new[] { "Escape", "its close" })
        {
            var (opener, page) = HomeOverlay(name);
            TabTo(game, opener, "the home's " + name);
            game.Driver.PressKey(Key.Enter);
            game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled
                && !game.Pages.clickBlocker!.ActiveSelf && FocusRing.IsWithin(page.pageView.SceneObject), "the " + name + " with its focus", 60 * 20);
            game.Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the first focus to settle", 120);

            if (way == "Escape")
            {
                game.Driver.PressKey(Key.Escape);
            }
            else
            {
                // The close is found by its LeavesScreen mark, inside the overlay only, so one
                // lookup serves the bag, the notebook and the phone.
                var close = KeyboardFocus.Current.Reachable().First(c => c.LeavesScreen && IsWithin(c, page.pageView!.SceneObject));
                TabTo(game, close, "the " + name + "'s close");
                game.Driver.PressKey(Key.Enter);
            }
            game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.HomeScene && !game.Pages.clickBlocker!.ActiveSelf
                && Focused != null, "the home back after " + way, 60 * 20);
            game.Host.Step(3);
            FocusRing.AssertOn(opener, "the home's " + name + " after " + way);
        }
    }

    /// <summary>
    /// Holds back the home's grant of its opener for some frames after the page it opened has gone, as a busy
    /// frame does when the home's next wait comes late: the opener stays greyed meanwhile.
    /// </summary>
    private sealed class LateGrant : Component
    {
        public Button? Opener;
        public PageViewData? Page;
        public int Frames;
        private bool granted;

        /// <summary>
        /// Idle until the page has unloaded, and again once no frames are left. With Frames at 2
        /// the first pass leaves the opener greyed and the second gives it back.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Opener == null || Page == null || Page.IsLoaded || Frames <= 0)
                return;
            // Remembers a grant the home makes during the hold, since the next line wipes it from
            // the button.
            granted |= Opener.Interactable;
            Opener.Interactable = false;
            if (--Frames == 0)
                Opener.Interactable = granted;
        }
    }

    [Fact]
    public void Closing_the_bag_rings_its_button_when_the_home_grants_it_again_frames_later()
    {
        using var game = new ShippedGame("screens-by-keys-late-grant", store => ShippedGame.AtHomeWithMap(store, "Pier"));
        ContinueHomeByKeys(game);
        var late = SceneObject.CreateUI("LateGrant", Home.SceneObject).AddComponent<LateGrant>();

        foreach (var frames in new[] { 2, 6 })
        {
            var (opener, page) = HomeOverlay("bag");
            TabTo(game, opener, "the home's bag");
            game.Driver.PressKey(Key.Enter);
            game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled
                && !game.Pages.clickBlocker!.ActiveSelf && FocusRing.IsWithin(page.pageView.SceneObject), "the bag with its focus", 60 * 20);
            game.Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the first focus to settle", 120);

            (late.Opener, late.Page, late.Frames) = (opener, page, frames);
            // The holder is armed before this key, as it has to be watching when the bag goes.
            game.Driver.PressKey(Key.Escape);
            game.Host.StepUntil(() => !page.IsLoaded && late.Frames == 0 && opener.Interactable, "the bag's button granted " + frames + " frames late", 60 * 20);
            game.Host.Step(3);
            FocusRing.AssertOn(opener, "the home's bag granted " + frames + " frames late");
        }
    }
}
