using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Pages.Map;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The clue board at home, played: each pick answers where it can be seen (a wrong pick says so, a pick with a
/// story tells it over the board and is read by clicks), and the way to the lighthouse after it opens on a line.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private static ClueCollectionView Board => (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;

    private static ClueNode Clue(string name) => Board.ClueNodeList.Single(n => n.SceneObject.Name == name);

    private static int DrawnAt(Component c) => UIOrder.Graphics().ToList().FindIndex(g => g.SceneObject == c.SceneObject || g.SceneObject.IsChildOf(c.SceneObject));

    [Fact]
    public void The_clue_boards_picks_answer_over_the_board_and_the_lighthouse_after_it_opens_on_a_line()
    {
        using var game = new ShippedGame("first-player-board", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
            store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
            store.SetFloat(FlowKeys.PlayerPowerKey, 2f);
            store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
            store.SetFloat("G_ClueCollectionLevel", 1f);
            store.SetBool("UnlockMap_Lighthouse", true);
            store.SetBool("UnlockMapMaskState_Lighthouse", true);
        });
        game.ClickTitle(p => p.continueGameBtn);
        WaitForHome(game);
        game.Driver.Click(Home.clueBtn!);
        WaitForTop(game, PageViewData.ClueCollectionView);
        void Pick(string name)
        {
            game.Host.StepUntil(() => Clue(name).SceneObject.ActiveInHierarchy, "the clue " + name, 240);
            game.Driver.Click(Clue(name).clickBtn!);
            game.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        }

        Pick("Keeper");
        Assert.True(game.Driver.IsShown(MV.Avg.LocalizationMgr.GetTextOrEmpty(ClueCollectionView.RightKey)));
        // The sea rumour does not hold: the board says so where it is read, and the rumour is struck off.
        Pick("Rumour");
        Assert.True(game.Driver.IsShown(MV.Avg.LocalizationMgr.GetTextOrEmpty(ClueCollectionView.WrongKey)));
        Assert.False(Clue("Rumour").SceneObject.ActiveInHierarchy);

        // The envelope tells its story over the board, and clicks read it.
        Pick("Letter");
        var avg = GameManager.inst!.avgPlayer!;
        game.Host.StepUntil(() => avg.IsTelling && StoryScreen.Keys.LineWaits, "the envelope's line", 600);
        WaitForWholeLine(game);
        var line = StoryScreen.dialogueTextDisplayer!.proDialogueText!;
        Assert.True(DrawnAt(line) > DrawnAt(Board.closeBtn!), "the envelope's line is drawn under the board");
        game.ReadStory("the envelope's story");
        Assert.True(Clue("Letter").solvedMark!.ActiveSelf);
        Pick("Pier");
        Assert.True(Board.IsChapterSolved);

        // Closed, then the phone's map to the lighthouse: the walk's scene opens on a line that is told and read.
        game.Driver.Click(Board.closeBtn!);
        PierOnTheMap(game);
        var chooser = (MapView)PageViewData.MapView.pageView!;
        var lighthouse = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Lighthouse").chapterBtn!;
        game.Driver.Press(lighthouse.imgIcon!.SceneObject);
        game.Driver.ReleasePointer();
        game.Host.StepSeconds(ChapterPage.SlideTime + 0.1);
        game.Driver.Click(chooser.chapterPage.enterBtn!);
        game.Host.StepUntil(() => avg.IsTelling && StoryScreen.Keys.LineWaits && line.Text.Length > 0, "the lighthouse's first line", 1200);
        WaitForWholeLine(game);
        var first = GameManager.inst!.avgPlayer!.CurrentNode?.index;
        var scene = StageCtrl.CurrentStageScene?.Name;
        game.Driver.PressKey(Key.Space);
        game.Host.StepUntil(() => GameManager.inst!.avgPlayer!.CurrentNode?.index != first || StageCtrl.CurrentStageScene?.Name != scene, "the next line", 300);
    }
}
