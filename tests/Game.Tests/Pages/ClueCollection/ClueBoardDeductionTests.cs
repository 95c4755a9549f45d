using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>
/// The shipped boards played as a player plays them: night two's board is a deduction of several steps, each
/// opened only by the right pick before it, and every chapter's tree stands in the middle of its board.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClueBoardDeductionTests : IDisposable
{
    /// <summary>How far the tree's middle may stand from the board's middle, in screen pixels.</summary>
    private const float CentreMargin = 60f;

    private readonly PageWorld world = PhonePages.NewWorld();

    public void Dispose() => world.Dispose();

    private static ClueCollectionView Board => (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;

    private MistyHarbour.Story.State.PlayerData Store => world.Flow.playerData!;

    private static ClueNode Node(string name) => Board.ClueNodeList.Single(n => n.SceneObject.Name == name);

    private static string Shown() =>
        string.Join(",", Board.ClueNodeList.Where(n => n.SceneObject.ActiveInHierarchy).Select(n => n.SceneObject.Name).Order(StringComparer.Ordinal));

    private void OpenChapter(float chapter)
    {
        Store.SetFloat(ClueCollectionView.LevelKey, 2f);
        Store.SetFloat(ClueCollectionView.ShowLevelKey, chapter);
        world.Open(PageViewData.ClueCollectionView);
        world.Host.Step();
    }

    /// <summary>Night two, pick by pick: the card picked, whether it was right, the cards shown a second later and whether the chapter is solved.</summary>
    private static readonly (string Pick, ClueNodeState State, string Shown, bool Solved)[] NightTwo =
    [
        ("Yue", ClueNodeState.Correct, "Lamp,Ship,Yue", false),
        ("Ship", ClueNodeState.Wrong, "Lamp,Yue", false),
        ("Lamp", ClueNodeState.Correct, "Bolt,Clock,Lamp,Yue", false),
        ("Clock", ClueNodeState.Wrong, "Bolt,Lamp,Yue", false),
        ("Bolt", ClueNodeState.Correct, "Bolt,Lamp,LampRoom,Oil,Yue", false),
        ("Oil", ClueNodeState.Wrong, "Bolt,Lamp,LampRoom,Yue", false),
        ("LampRoom", ClueNodeState.Correct, "Bolt,Lamp,LampRoom,Yue", true),
    ];

    [Fact]
    public void Night_two_opens_its_steps_one_right_pick_at_a_time_and_takes_each_wrong_pick_off()
    {
        OpenChapter(2f);
        Assert.Equal("Yue", Shown());
        foreach (var (pick, state, shown, solved) in NightTwo)
        {
            Assert.False(Board.IsChapterSolved, "solved before " + pick);
            world.Driver.Click(Node(pick).clickBtn!);
            world.Host.Step();
            world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
            Assert.Equal(state, Node(pick).NodeState);
            if (Node(pick).nodeKey.Length > 0)
                Assert.Equal((float)state, Store.GetFloat(Node(pick).nodeKey));
            Assert.Equal(shown, Shown());
            Assert.Equal(solved, Board.IsChapterSolved);
        }
        Assert.Equal(ClueCollectionView.SolvedKey, Board.StatusKey);
        Assert.True(world.Driver.IsShown(MV.Avg.LocalizationMgr.GetText(ClueCollectionView.SolvedKey)!), string.Join(" | ", world.Driver.VisibleTexts()));
    }

    /// <summary>
    /// A save from before night two's board had its later steps: the brass key solved and the Petrel taken off. The
    /// key's branches open, and the deduction goes on from there.
    /// </summary>
    [Fact]
    public void A_save_that_solved_the_shorter_board_goes_on_from_its_solved_card()
    {
        Store.SetFloat("Clue_C1_Lamp", (float)ClueNodeState.Correct);
        Store.SetFloat("Clue_C1_Ship", (float)ClueNodeState.Wrong);
        OpenChapter(2f);
        Assert.Equal("Bolt,Clock,Lamp,Yue", Shown());
        Assert.Equal((float)ClueNodeState.Unlocked, Store.GetFloat("Clue_C1_Bolt"));
        Assert.Equal((float)ClueNodeState.Unlocked, Store.GetFloat("Clue_C1_Clock"));
        world.Driver.Click(Node("Bolt").clickBtn!);
        world.Host.Step();
        world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        Assert.Equal("Bolt,Lamp,LampRoom,Oil,Yue", Shown());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_chapters_tree_stands_in_the_middle_of_its_board(float chapter)
    {
        // Every card open at once: the whole tree as it can ever stand.
        OpenChapter(chapter);
        var keys = Board.ClueNodeList.Select(n => n.nodeKey).Where(k => k.Length > 0).ToList();
        world.Driver.Click(Board.closeBtn!);
        world.Host.Step(2);
        foreach (var key in keys)
            Store.SetFloat(key, (float)ClueNodeState.Unlocked);
        OpenChapter(chapter);
        world.Host.Step(2);

        var cards = Board.ClueNodeList.Select(n => n.RectTransform!.WorldRect).ToList();
        Assert.All(Board.ClueNodeList, n => Assert.True(n.SceneObject.ActiveInHierarchy, n.SceneObject.Name + " is hidden"));
        var tree = Rect.FromMinMax(
            new System.Numerics.Vector2(cards.Min(r => r.XMin), cards.Min(r => r.YMin)),
            new System.Numerics.Vector2(cards.Max(r => r.XMax), cards.Max(r => r.YMax)));
        var board = Board.scrollRect!.RectTransform!.WorldRect;
        Assert.True(board.Contains(tree.Min) && board.Contains(tree.Max), $"the tree {tree} runs off the board {board}");
        var off = tree.Center - board.Center;
        Assert.True(MathF.Abs(off.X) <= CentreMargin && MathF.Abs(off.Y) <= CentreMargin,
            $"chapter {chapter}: the tree's middle stands {off} from the board's (tree {tree}, board {board})");
    }
}
