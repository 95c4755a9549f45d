/*
 * Puts a table of confirmation questions through one theory. An entry pairs a question's text key
 * with a delegate that boots a game, steers it by keys until the question is asked, and returns
 * that game with a check that the earlier state still holds. The test picks its entry by name,
 * waits for the popup, taps Enter and Space at it, then refuses it by Escape. It runs the check
 * both after the taps and after the refusal, and disposes the game the delegate handed over.
 * Delegates and checks find the open pages through the static PageViewData entries.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// Every question of the game that starts, loads, overwrites, quits or leaves a run, asked as a keyboard player
/// meets it: no line key answers it, the ring shows first on the answer that changes nothing, and Escape takes that.
/// </summary>
public sealed partial class ScreensByKeysTests
{
    /// <summary>A question: its text key, how a player brings it up by keys, and whether all stands as before once it was refused.</summary>
    public sealed record Question(string Name, string Key, Func<string, (ShippedGame Game, Func<bool> Unchanged)> Ask)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The delegates run only when the theory calls Ask, so building this table boots nothing.
    /// Names must be unique, because the test looks its entry up with Single.
    /// </summary>
    private static readonly Question[] Questions =
    [
        new("quit", StartPage.QuitQuestionKey, name =>
        {
            var game = new ShippedGame(name);
            Input.PointerPresent = false;
            game.WaitForTitle();
            var title = (StartPage)PageViewData.StartPage.pageView!;
            TabTo(game, title.quitGameBtn!, "the title's quit");
            game.Driver.PressKey(Key.Enter);
            return (game, () => !Application.QuitRequested && game.Pages.GetTopPageViewData() == PageViewData.StartPage);
        }),
        new("back to the title", GameSysOptionView.BackToTitleQuestionKey, name =>
        {
            var game = ContinuedRun(name);
            var menu = OpenMenu(game);
            TabTo(game, menu.btnHome!, "the menu's way home");
            game.Driver.PressKey(Key.Enter);
            // The menu gives way to its question; refused, the run goes on where it stood.
            return (game, () => game.Pages.GetMainPageViewData() == PageViewData.AvgScene && !GameSession.flowCtrl!.BackToStartPage);
        }),
        new("start from here", EndingCollectionView.QuestionKey, name =>
        {
            var game = OpenCollection(name, out _);
            // No tabbing is needed here: OpenCollection returns once the first focus has settled,
            // and Enter acts on that focused control.
            game.Driver.PressKey(Key.Enter);
            // Taken while the page is open, so the check keeps reading the same flow object later.
            var flow = PageViewData.EndingCollectionView.pageView!.flowCtrl!;
            return (game, () => !flow.isEndingCollectionMode && game.Pages.GetTopPageViewData() == PageViewData.EndingCollectionView);
        }),
        new("load this save", SaveSlotView.LoadQuestionKey, name =>
        {
            var game = new ShippedGame(name, store => store.SetString(FlowKeys.CurrentStageName, "C1_FogArrives"));
            Input.PointerPresent = false;
            game.WaitForTitle();
            var title = (StartPage)PageViewData.StartPage.pageView!;
            TabTo(game, title.loadGameBtn!, "the title's load");
            game.Driver.PressKey(Key.Enter);
            var slots = WaitForSlots(game);
            // Read before the row is pressed, so a load that switched the active save would show
            // as a different name in the check.
            var lastActive = SaveLoadManager.GetLastActiveSaveFileName();
            TabTo(game, slots.autoSaveSlot!.slotBtn!, "the automatic save's row");
            game.Driver.PressKey(Key.Enter);
            // The save rows lie over the title, so the check wants both: the rows still on top and
            // the title still the main page.
            return (game, () => game.Pages.GetTopPageViewData() == PageViewData.SaveSlotView && game.Pages.GetMainPageViewData() == PageViewData.StartPage
                && SaveLoadManager.GetLastActiveSaveFileName() == lastActive);
        }),
        new("overwrite this save", SaveSlotView.OverwriteQuestionKey, name =>
        {
            var game = ContinuedRun(name);
            var slot = SaveLoadManager.GetSaveSlotName(0);
            // The slot has to hold a save before its row is pressed, or there would be nothing to
            // overwrite and no such question.
            Assert.True(SaveLoadManager.SaveProgress(ShippedGame.Store, slot, true));
            var path = Path.Combine(SaveLoadManager.SaveFileFolderPath, slot);
            // The file's bytes are kept from before the menu opens; comparing content catches a
            // rewrite that leaves the file's name and length alone.
            var before = File.ReadAllBytes(path);
            var menu = OpenMenu(game);
            TabTo(game, menu.btnSave!, "the menu's save");
            game.Driver.PressKey(Key.Enter);
            var slots = WaitForSlots(game);
            // Row 0 has to match the slot name taken for index 0 above, since the check reads that
            // slot's file.
            TabTo(game, slots.slotList[0].slotBtn!, "the first slot");
            game.Driver.PressKey(Key.Enter);
            return (game, () => game.Pages.GetTopPageViewData() == PageViewData.SaveSlotView && File.ReadAllBytes(path).SequenceEqual(before));
        }),
        new("leave the maze", MazeGamePlay.LeaveAskKey, name =>
        {
            var game = ShippedMaze.Enter(name);
            ShippedMaze.TakeTheWayAt(game, 900f, 2);
            // The last way taken carries a 3, the same room the check expects RoomShown to report
            // after the refusal.
            ShippedMaze.TakeTheWayAt(game, 900f, 3);
            ShippedMaze.WalkToThePromptAt(game, 600f);
            game.Driver.PressKey(Key.E);
            // Refused, the night's walk goes on in the maze room where the player stands.
            return (game, () => ShippedGame.Store.GetFloat("WalkGameFinish") == 0f && ShippedMaze.RoomShown == 3f
                && game.Pages.GetMainPageViewData() == PageViewData.WalkGame);
        }),
    ];

    /// <summary>
    /// Needs a run in which Escape brings up the menu. The wait also covers the click blocker, so
    /// callers can tab as soon as this returns; the view is read after the wait, when the page is
    /// known to be on top.
    /// </summary>
    private static GameSysOptionView OpenMenu(ShippedGame game)
    {
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView && !game.Pages.clickBlocker!.ActiveSelf, "the in-game menu", 120);
        return (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
    }

    /// <summary>
    /// Waits for the focus to settle as well as for the page, because a focus still being placed
    /// could move away under the caller's first Tab.
    /// </summary>
    private static SaveSlotView WaitForSlots(ShippedGame game)
    {
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf
            && Focused != null && !KeyboardFocus.Current.IsSettling, "the save rows", 300);
        return (SaveSlotView)PageViewData.SaveSlotView.pageView!;
    }

    /// <summary>
    /// Passes names instead of the records, whose delegates are looked up again inside the test.
    /// </summary>
    public static TheoryData<string> QuestionNames()
    {
        var data = new TheoryData<string>();
        foreach (var question in Questions)
            data.Add(question.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(QuestionNames))]
    public void A_question_that_starts_loads_overwrites_quits_or_leaves_rings_its_safe_answer_first_and_escape_takes_it(string name)
    {
        var question = Questions.Single(q => q.Name == name);
        // The name becomes part of the game's own name with dashes for spaces: "leave the maze"
        // gives "screens-by-keys-question-leave-the-maze".
        var (game, unchanged) = question.Ask("screens-by-keys-question-" + name.Replace(' ', '-'));
        using (game)
        {
            var popup = game.Pages.popupView!;
            // A showing popup is not enough: its cancel button must also be reachable, or the keys
            // below would prove nothing about the answers.
            game.Host.StepUntil(() => popup.isShowingPopup && KeyboardFocus.IsReachable(popup.cancelBtn!), "the question " + name, 120);
            // Comparing the text makes sure the keys raised this question and not another one in
            // the same popup.
            Assert.Equal(LocalizationMgr.GetText(question.Key), popup.text!.Text);

            TapLineKeys(game);
            Assert.True(popup.isShowingPopup, "a line key answered " + name);
            Assert.True(unchanged(), "a line key acted on " + name + ": top " + game.Pages.GetTopPageViewData() + ", main " + game.Pages.GetMainPageViewData());
            // Enter and Space must leave the ring hidden; the Tab that follows is what first shows
            // it, on the cancel button.
            Assert.Null(FocusRing.Drawn());

            game.Driver.PressKey(Key.Tab);
            FocusRing.AssertOn(popup.cancelBtn, "the safe answer of " + name);
            game.Driver.PressKey(Key.Escape);
            game.Host.StepUntil(() => !popup.isShowingPopup, "the question " + name + " to close", 60);
            // A second is left to pass after the popup closes, so an effect that starts late is
            // still caught by the last check.
            game.Host.StepSeconds(1);
            Assert.True(unchanged(), "Escape on " + name + " changed something");
        }
    }
}
