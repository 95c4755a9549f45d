using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Settings;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The lamp gallery's shade against whatever the player opens over the room from the page stack: the in-game
/// menu, its save and load pages, its settings and its back-to-title question each hold the shade and the
/// sanity where they were until they are closed, and the shade comes on again after.
/// </summary>
public sealed partial class FirstPlayerTests
{
    public static TheoryData<string> OverTheGallery() => ["menu", "save", "load", "settings", "title question"];

    [Theory]
    [MemberData(nameof(OverTheGallery))]
    public void What_the_menu_opens_over_the_gallery_holds_its_shade_and_the_sanity_until_closed(string over)
    {
        using var game = ContinueAtTheLighthouse("first-player-gallery-" + over.Replace(' ', '-'), store => store.SetFloat("WMDemoGalleryDoor", 1f));
        Walk(game, "Door", "LampGallery");
        // The shade is on its way to the player.
        var from = ShadowAt;
        game.Host.StepUntil(() => Math.Abs(ShadowAt - from) > 40f, "the shade to come", 60 * 10);

        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView && !game.Pages.clickBlocker!.ActiveSelf, "the in-game menu", 120);
        game.Host.Step(2);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        var popup = (MistyHarbour.Pages.Popups.PopupView)game.Pages.popupView!;
        Action close = () => game.Driver.PressKey(Key.Escape);
        switch (over)
        {
            case "save" or "load":
                game.Driver.Click(over == "save" ? menu.btnSave! : menu.btnLoad!);
                game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf, "the slot page", 300);
                break;
            case "settings":
                game.Driver.Click(menu.btnSet!);
                game.Host.StepUntil(() => PageViewData.SetView.pageView is SetView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf, "the settings", 300);
                // Escape closes the settings back to the menu, and the menu after.
                close = () =>
                {
                    game.Driver.PressKey(Key.Escape);
                    game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView && !game.Pages.clickBlocker!.ActiveSelf, "the menu again", 300);
                    game.Host.Step(2);
                    game.Driver.PressKey(Key.Escape);
                };
                break;
            case "title question":
                game.Driver.Click(menu.btnHome!);
                game.Host.StepUntil(() => popup.isShowingPopup && !PageViewData.GameSysOptionView.IsLoaded, "the back-to-title question", 120);
                close = () => game.Driver.Click(popup.cancelBtn!);
                break;
        }
        AssertTheRoomHolds(game, over);

        close();
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && !popup.isShowingPopup && game.Pages.GetTopPageViewData() == PageViewData.WalkGame,
            "the gallery again after the " + over, 300);
        var shade = ShadowAt;
        game.Host.StepSeconds(1);
        Assert.NotEqual(shade, ShadowAt);
    }
}
