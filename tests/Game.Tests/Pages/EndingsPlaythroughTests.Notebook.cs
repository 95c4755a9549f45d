using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Note;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class EndingsPlaythroughTests
{
    /// <summary>
    /// What the first night and Yue's watch told of each person, as locked lines left on their page on the way up
    /// the lighthouse: every line the story has told shows; the keeper's confession and Su Lan's fate are still
    /// to come.
    /// </summary>
    private static readonly Dictionary<string, int> LockedOnNightTwo = new(StringComparer.Ordinal)
    {
        ["mo"] = 0, ["yue"] = 0, ["keeper"] = 1, ["chun"] = 0, ["sulan"] = 1,
    };

    [Fact]
    public void The_notebook_on_night_two_shows_what_the_story_has_told_of_each_person()
    {
        NewGame("notebook-night-two");
        ReadUntil(() => SceneName == "C2_S1_ClimbStairs" && Walk is { IsGameRunning: true, CurMapName: "Lighthouse" } && !Avg.IsTelling,
            "the walk up the lighthouse");

        Driver.Click(Game.OpenTheMenuByItsButton().btnNote!);
        var note = WaitForNotebook();
        var people = note.noteConfigData!.NoteConfigDataHub.NoteRoleDataList;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var person in people)
        {
            Assert.Equal(person.Id, people[note.RoleIndex].Id);
            Assert.True(note.txtRole!.SceneObject.ActiveInHierarchy, person.Id + "'s page shows no words");
            seen[person.Id] = note.txtRole.Text.Split(note.languageKeyList[0]).Length - 1;
            Driver.Click(note.btnRight!);
            Host.Step();
        }
        Assert.Equal(LockedOnNightTwo, seen);
    }

    /// <summary>
    /// Home after the midnight pier: the letter and the ledger are found, the notebook's clues; the bag carries
    /// neither (the ledger stays with Chun, the letter is picked up on the pier walk), and its empty clue tab
    /// says so and where the clues learned are kept.
    /// </summary>
    [Fact]
    public void After_the_pier_night_the_bags_empty_clue_tab_points_to_the_notebook_which_holds_the_clues_found()
    {
        NewGame("bag-after-the-pier");
        StoryReader.ThroughTheWay(Host, Driver, Pages, () => ChapterAnswers, sleep: false)
            .ReadUntil(() => StoryReader.Bed(Pages) != null, "home after the pier");
        Assert.Equal("F1_HarbourDays", StageCtrl.CurrentStage?.Name);
        var home = (HomeScene)PageViewData.HomeScene.pageView!;

        Driver.Click(home.bagBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.BagView && !Pages.clickBlocker!.ActiveSelf, "the bag", 300);
        var bag = (BagView)PageViewData.BagView.pageView!;
        Assert.Equal(BagView.ClueTag, bag.CurrentTab!.tag);
        Assert.Empty(bag.TabItems);
        Assert.True(Driver.IsShown("还没有随身带着的线索。知道的线索都记在笔记本里。"), string.Join(" | ", Driver.VisibleTexts()));
        Driver.Click(bag.closeBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.HomeScene && !Pages.clickBlocker!.ActiveSelf, "the home again", 300);

        Driver.Click(home.noteBtn!);
        var note = WaitForNotebook();
        Driver.Click(note.clueToggle!);
        Host.Step();
        var found = new List<string>();
        foreach (var clue in note.noteConfigData!.NoteConfigDataHub.NoteClueDataList)
        {
            if (!note.txtClue!.Text.StartsWith(note.languageKeyList[2], StringComparison.Ordinal))
                found.Add(clue.Id);
            Driver.Click(note.btnRight!);
            Host.Step();
        }
        Assert.Equal(["bell_rope", "pier_note", "chun_ledger"], found);
    }

    /// <summary>A new game from the title, on a fresh shipped game.</summary>
    private void NewGame(string name)
    {
        HistoryChatMgr.ResetForTests();
        game = new ShippedGame(name);
        Host.StepSeconds(1);
        Game.ClickTitle(p => p.newGameBtn);
    }

    private NoteView WaitForNotebook()
    {
        Host.StepUntil(() => PageViewData.NoteView.pageView is NoteView { IsActiveAndEnabled: true } && !Pages.clickBlocker!.ActiveSelf, "the notebook", 300);
        return (NoteView)PageViewData.NoteView.pageView!;
    }
}
