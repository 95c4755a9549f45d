/*
 * Plays the shipped game from a seeded save: each test clicks Continue on the title, waits for the
 * home page, opens the notebook and works it by pointer only. The constructor's callback fills the
 * store with the stage, the player's place and the note levels before the run starts. Results are
 * read back from the loaded NoteView, its tab, entry index and label texts, and once from the
 * store. xUnit builds a new instance for each test, so each one gets its own game, which Dispose
 * ends.
 */
using System.Numerics;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Note;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Note;

/// <summary>
/// The notebook's links in the shipped game, opened from the home page once the second evening has told who left
/// the pier's letter: the letter named in Chun's page and in the bell rope's clue turns to the letter's clue, and
/// a clue's picture can be picked up and moved about its frame, and held over the candle to show a hidden line.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class NoteLinkPlaythroughTests : IDisposable
{
    private readonly ShippedGame game = new("note-links", store =>
    {
        // These three values put the run on the home page, where the notebook button is.
        store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
        store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
        store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
        // A person's page reveals details up to its level, and a clue is shown whole from level 1.
        // The bell rope and the pier note both need it, since one test follows a link from the
        // first to the second.
        store.SetFloat(NoteView.RoleLevelPrefix + "chun", 2f);
        store.SetFloat(NoteView.ClueLevelPrefix + "pier_note", 1f);
        store.SetFloat(NoteView.ClueLevelPrefix + "bell_rope", 1f);
    });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Reads the current page at each use, so it is valid only once the notebook has loaded; the
    /// tests wait for that first.
    /// </summary>
    private static NoteView Note => (NoteView)PageViewData.NoteView.pageView!;

    /// <summary>
    /// Matches by beginning because a page's label holds the name followed by its details, so a
    /// whole-text comparison would not find it.
    /// </summary>
    private bool Shows(string start) => game.Driver.VisibleTexts().Any(t => t.StartsWith(start, StringComparison.Ordinal));

    /// <summary>Clicks the middle of the text's first link, where the player sees it.</summary>
    private void ClickLinkIn(Label text)
    {
        // Demands exactly one link, so the click cannot land on some other one.
        var link = Assert.Single(text.Links);
        Assert.Equal("pier_note", link.Id);
        // Counts in characters of the laid-out text: a link starting at character 10 and 4 long
        // gives 12, and a link of one character gives that character itself.
        var middle = link.FirstCharacter + link.CharacterCount / 2;
        game.Driver.ClickAt(text.RectTransform.LocalToScreenPoint(text.GetCharacterRect(middle).Center));
        game.Host.Step();
    }

    [Fact]
    public void The_letter_named_in_chuns_page_and_in_the_bell_ropes_clue_turns_to_the_letters_clue()
    {
        game.ClickTitle(p => p.continueGameBtn);
        // Waits for the click blocker to go as well as for the page, since a click made under it
        // would not reach the notebook button.
        game.Host.StepUntil(() => PageViewData.HomeScene.pageView is HomeScene { IsSavable: true } home && home.IsActiveAndEnabled
            && !game.Pages.clickBlocker!.ActiveSelf,
            "the home page's buttons", 60 * 60);
        game.Driver.Click(((HomeScene)PageViewData.HomeScene.pageView!).noteBtn!);
        game.Host.StepUntil(() => PageViewData.NoteView.pageView is NoteView && Shows("姓名：墨"),
            "the notebook", 60 * 10);

        // Turns right until Chun's page shows, so her place in the list is not fixed here; the
        // index check ends the loop if she is never found.
        while (!Shows("姓名：阿椿"))
        {
            game.Driver.Click(Note.btnRight!);
            game.Host.Step();
            Assert.True(Note.RoleIndex < 5, "Chun's page is in the notebook");
        }
        // The first character lies outside the link, so clicking it must leave the people's tab
        // open. This shows that the link itself, not the whole label, turns the page.
        var chun = Note.txtRole!;
        game.Driver.ClickAt(chun.RectTransform.LocalToScreenPoint(chun.GetCharacterRect(0).Center));
        game.Host.Step();
        Assert.True(Note.IsRoleTab);

        ClickLinkIn(chun);
        Assert.False(Note.IsRoleTab);
        Assert.Equal(1, Note.ClueIndex);
        Assert.StartsWith("码头的信", Note.txtClue!.Text, StringComparison.Ordinal);
        Assert.True(Shows("码头的信"));

        // One step left of the pier note, index 1, is the bell rope, index 0, whose text carries
        // the same link.
        game.Driver.Click(Note.btnLeft!);
        game.Host.Step();
        Assert.Equal(0, Note.ClueIndex);
        ClickLinkIn(Note.txtClue!);
        Assert.Equal(1, Note.ClueIndex);
        Assert.StartsWith("码头的信", Note.txtClue!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_clues_picture_is_lifted_and_moved_about_its_frame_by_a_drag_and_goes_back_when_let_go()
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => PageViewData.HomeScene.pageView is HomeScene { IsSavable: true } home && home.IsActiveAndEnabled
            && !game.Pages.clickBlocker!.ActiveSelf, "the home page's buttons", 60 * 60);
        game.Driver.Click(((HomeScene)PageViewData.HomeScene.pageView!).noteBtn!);
        game.Host.StepUntil(() => PageViewData.NoteView.pageView is NoteView && Shows("姓名：墨"), "the notebook", 60 * 10);
        game.Driver.Click(Note.clueToggle!);
        game.Host.Step();
        // The resting place is taken before the press, because every later check measures from it.
        var picture = Note.clueIcon!;
        var home = picture.Transform.LocalPosition;
        var from = TestDriver.CenterOf(picture.SceneObject);

        game.Driver.PressAt(from);
        // Holds without moving, so the rise checked next comes from the press alone and not from a
        // drag.
        game.Host.StepSeconds(0.4);
        Assert.True(picture.Transform.LocalPosition.Y > home.Y + 10, "the picture is lifted under the finger");
        // The last point is 900 to the left, far past the frame, so the two checks below prove
        // both that the picture follows and that it stops within 280 of its resting place.
        game.Driver.MoveAlong([from + new Vector2(-40, 0), from + new Vector2(-120, 0), from + new Vector2(-900, 0)]);
        game.Host.Step();
        var moved = picture.Transform.LocalPosition;
        Assert.True(moved.X < home.X - 100, "the picture follows the drag");
        Assert.True(moved.X >= home.X - 280 - 0.01f, "the picture stays about its frame");

        game.Driver.ReleasePointer();
        game.Host.StepSeconds(0.5);
        Assert.Equal(home.X, picture.Transform.LocalPosition.X, 0.5f);
        Assert.Equal(home.Y, picture.Transform.LocalPosition.Y, 0.5f);
    }

    [Fact]
    public void The_pier_notes_picture_held_over_the_candle_shows_its_hidden_line_for_good()
    {
        const string hidden = "烛光映出信纸背面一行淡淡的字：“账本在港务所，第三个柜子。”";
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => PageViewData.HomeScene.pageView is HomeScene { IsSavable: true } home && home.IsActiveAndEnabled
            && !game.Pages.clickBlocker!.ActiveSelf, "the home page's buttons", 60 * 60);
        game.Driver.Click(((HomeScene)PageViewData.HomeScene.pageView!).noteBtn!);
        game.Host.StepUntil(() => PageViewData.NoteView.pageView is NoteView && Shows("姓名：墨"), "the notebook", 60 * 10);
        game.Driver.Click(Note.clueToggle!);
        game.Host.Step();

        // The bell rope hides nothing: over the candle it stays as it was.
        var rope = Note.txtClue!.Text;
        HoldPictureOverCandle();
        Assert.Equal(rope, Note.txtClue!.Text);

        // Moves on to the pier note. The hidden line must be absent before the candle, or finding
        // it afterwards would prove nothing.
        game.Driver.Click(Note.btnRight!);
        game.Host.Step();
        Assert.Equal(1, Note.ClueIndex);
        Assert.DoesNotContain(hidden, Note.txtClue!.Text, StringComparison.Ordinal);
        HoldPictureOverCandle();
        Assert.Contains(hidden, Note.txtClue!.Text, StringComparison.Ordinal);
        // The reveal is also kept in the store under the clue's id, apart from the text on screen.
        Assert.Equal(1f, ShippedGame.Store.GetFloat(NoteView.ClueCandlePrefix + "pier_note"));

        // Leaving the entry and coming back makes the page show the clue anew, so the line must
        // come from what was kept.
        game.Driver.Click(Note.btnLeft!);
        game.Host.Step();
        game.Driver.Click(Note.btnRight!);
        game.Host.Step();
        Assert.Contains(hidden, Note.txtClue!.Text, StringComparison.Ordinal);
    }

    /// <summary>Drags the clue's picture onto the candle, holds it there a moment and lets it go back.</summary>
    private void HoldPictureOverCandle()
    {
        // Both centres are measured at each call, so the picture has to be at rest when this is
        // called.
        var from = TestDriver.CenterOf(Note.clueIcon!.SceneObject);
        var to = TestDriver.CenterOf(Note.candle!.SceneObject);
        game.Driver.PressAt(from);
        game.Host.StepSeconds(0.4);
        // Goes in stages, a tenth of the way, half, then the candle's centre: from (100, 100) to
        // (300, 200) the pointer passes (120, 110) and (200, 150).
        game.Driver.MoveAlong([from + (to - from) * 0.1f, from + (to - from) * 0.5f, to]);
        game.Host.Step(10);
        game.Driver.ReleasePointer();
        // Gives the picture time to return to its place, so that the next call or click starts
        // from a settled page.
        game.Host.StepSeconds(0.5);
    }
}
