/*
 * Plays one run with the pointer absent: a store seeded with a stage and a scene is continued from
 * the title, the backlog is opened and closed, and the in-game menu then leads to the load page
 * and back. The order matters, because Escape goes to whatever is open: each press waits until the
 * page before it has gone and a line waits again. The test boots its own game into the shared
 * field that Host, Driver and Pages read, so nothing may use them before that.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The in-game menu by keys after a run continued from its save and the backlog opened and closed by Escape: the
/// next Escape opens the menu with its ring on its first button, the arrows move the ring and Enter presses.
/// </summary>
public sealed partial class KeyboardPlayTests
{
    [Fact]
    public void After_continue_and_the_backlog_escape_opens_the_menu_ringed_and_down_down_enter_opens_load()
    {
        // The two flow keys stand in for an earlier run, giving the title's continue a stage and a
        // scene to go to.
        game = new ShippedGame("keyboard-menu-after-backlog", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C1_FogArrives");
            store.SetString(FlowKeys.CurrentStageSceneName, "C1_S2_KeeperTalk");
        });
        Input.PointerPresent = false;
        TabToAndPress(((StartPage)PageViewData.StartPage.pageView!).continueGameBtn!.SceneObject, "the title's continue");
        // Four things must hold before a key counts as meant for the line: it waits, no click
        // blocker is up, the transition is fully clear and no text tween is running.
        Host.StepUntil(() => StoryScreen.Keys.LineWaits && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f
            && StoryScreen.dialogueTextDisplayer is { protextColorTweener: null }, "the continued run's first line", 1800);

        TabToAndPress(StoryScreen.controlPanel!.readBtn!.SceneObject, "the backlog's corner button");
        var backlog = StoryScreen.historyChatView!;
        Host.StepUntil(() => backlog.SceneObject.ActiveInHierarchy, "the backlog", 120);
        Host.StepSeconds(0.5);
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => !backlog.SceneObject.ActiveInHierarchy && StoryScreen.Keys.LineWaits, "the backlog to close by Escape", 120);

        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu by Escape", 60);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        var first = menu.btnContinue!;
        Host.StepUntil(() => FocusRing.IsOn(first), "the menu's ring on its first button; focused: " + Focused?.SceneObject.Path, 120);
        // The ring can be on the button while the focus is still settling, and a key pressed then
        // may do nothing, so the arrows wait for this too.
        Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the menu's first focus to settle", 120);

        Driver.PressKey(Key.Down);
        Driver.PressKey(Key.Down);
        // Two presses from the first button land on load, so one stop lies between them; a button
        // added there changes the count.
        FocusRing.AssertOn(menu.btnLoad!, "the menu's load after Down, Down");
        Driver.PressKey(Key.Enter);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page by Enter", 120);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        Host.StepUntil(() => FocusRing.IsWithin(slots.SceneObject), "the load page's ring; focused: " + Focused?.SceneObject.Path
            + "; reachable: " + string.Join(", ", KeyboardFocus.Current.Reachable().Select(c => c.SceneObject.Path)), 120);

        // Escape leaves the load page for the story, and Escape again brings the menu up ringed as before.
        Driver.PressKey(Key.Escape);
        // One Escape takes away the load page and the menu beneath it; a waiting line shows that
        // the next Escape reaches the story.
        Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && StoryScreen.Keys.LineWaits && !Pages.clickBlocker!.ActiveSelf, "the load page to close by Escape", 180);
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu again", 60);
        // The view is fetched again, so the check looks at the menu now open even if it is another
        // instance.
        menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        Host.StepUntil(() => FocusRing.IsOn(menu.btnContinue!), "the menu's ring again; focused: " + Focused?.SceneObject.Path, 120);
        AssertNoPointer();
    }
}
