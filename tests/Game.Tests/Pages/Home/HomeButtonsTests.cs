/*
 * Drives the home page in a stepped test world and checks which of the save button, menu button
 * and unsavable mark are active while a notice is up. Each test fills the player's store and opens
 * the home through one helper, then steps the host until a condition holds before it asserts or
 * clicks. One test raises the notice from the home's event list, the other by saving into a slot.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// The save and menu buttons over the home: a notice passing over it (its events' news, the word that a save was
/// written) takes no click, so the buttons stay as the home has them and answer while it is up.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeButtonsTests : IDisposable
{
    /// <summary>
    /// The first key is the text after "PlayNotice_" in the event below; the values are what the
    /// driver looks for on screen.
    /// </summary>
    private static readonly Dictionary<string, string?> Texts = new()
    {
        ["门闩拉开了"] = "门闩拉开了",
        [UIManager.SavedNoticeKey] = "已保存",
    };

    private readonly PageWorld world = new(Texts);

    public void Dispose() => world.Dispose();

    private static HomeScene Page => (HomeScene)PageViewData.HomeScene.pageView!;

    /// <summary>
    /// False both before a notice page exists and when one exists but is inactive in the hierarchy.
    /// </summary>
    private bool NoticeUp => PageViewData.NoticeView.pageView is { } notice && notice.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Fills the store before showing the page, so the home opens with its events already listed.
    /// </summary>
    private void ShowHome(string events)
    {
        world.Flow.playerData!.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        world.Flow.playerData.SetFloat(HomeScene.SanityKey, 60f);
        world.Flow.playerData.SetString(HomeScene.EnterHomeEventListKey, events);
        world.Show(PageViewData.HomeScene);
    }

    [Fact]
    public void A_notice_among_the_homes_events_leaves_the_menu_button_and_the_mark_in_place()
    {
        ShowHome("PlayNotice_门闩拉开了");
        world.Host.StepUntil(() => NoticeUp && world.Driver.IsShown("门闩拉开了"), "the event's notice", 120);

        // While events run the home is not savable: the mark stands where the save button would,
        // and the menu button stays.
        Assert.False(Page.IsSavable);
        Assert.True(world.Pages.menuBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(world.Pages.unsavableFlag!.ActiveInHierarchy);
        Assert.False(world.Pages.saveBtn!.SceneObject.ActiveInHierarchy);

        world.Host.StepUntil(() => Page.IsSavable, "the events to end", 600);
        Assert.True(world.Pages.saveBtn.SceneObject.ActiveInHierarchy);
        Assert.True(world.Pages.menuBtn.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_saved_notice_leaves_the_save_button_on_the_home_and_it_saves_again_while_the_notice_is_up()
    {
        ShowHome("");
        world.Host.StepUntil(() => Page.IsSavable && world.Pages.saveBtn!.SceneObject.ActiveInHierarchy, "the save button", 60);
        world.Driver.Click(world.Pages.saveBtn!);
        // Waiting for the click blocker to go inactive as well keeps the slot click from coming
        // while the blocker is still up.
        world.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !world.Pages.clickBlocker!.ActiveSelf, "the save page", 300);
        world.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        world.Host.StepUntil(() => NoticeUp && world.Driver.IsShown("已保存"), "the saved notice", 300);

        // Asserted with the notice still up, since the wait above ends on the step that finds it
        // showing.
        Assert.True(world.Pages.saveBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(world.Pages.menuBtn!.SceneObject.ActiveInHierarchy);
        Assert.False(world.Pages.unsavableFlag!.ActiveInHierarchy);

        // The button answers while the notice passes: the save page opens again.
        world.Driver.Click(world.Pages.saveBtn);
        world.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page again", 300);
    }
}
