using MistyHarbour.Pages;
using MistyHarbour.Pages.Note;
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
        HistoryChatMgr.ResetForTests();
        game = new ShippedGame("notebook-night-two");
        Host.StepSeconds(1);
        Game.ClickTitle(p => p.newGameBtn);
        ReadUntil(() => SceneName == "C2_S1_ClimbStairs" && Walk is { IsGameRunning: true, CurMapName: "Lighthouse" } && !Avg.IsTelling,
            "the walk up the lighthouse");

        Driver.Click(Game.OpenTheMenuByItsButton().btnNote!);
        Host.StepUntil(() => PageViewData.NoteView.pageView is NoteView { IsActiveAndEnabled: true } && !Pages.clickBlocker!.ActiveSelf, "the notebook", 300);
        var note = (NoteView)PageViewData.NoteView.pageView!;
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
}
