using Loom;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The clue board by keys: Tab takes a clue, then its branches, and reaches every card on the board.</summary>
public sealed partial class ScreensByKeysTests
{
    private static readonly string[] ClueOrder = ["Keeper", "Letter", "Pier", "Oil"];

    [Fact]
    public void The_clue_board_s_tab_takes_each_clue_then_its_branches_and_the_arrows_go_by_the_screen()
    {
        using var game = Boot("clue-board-tab-order", () => PhoneDemo.ShowWhenReady(PhoneDemo.Clue),
            () => PageViewData.ClueCollectionView.pageView is { IsActiveAndEnabled: true } && Focused != null);
        var board = (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;
        Button Card(string name) => board.ClueNodeList.Single(n => n.SceneObject.Name == name).clickBtn!;
        // The demo's board: the keeper, solved into the letter (its rumour struck out), the letter open on the pier and the oil can.
        Assert.Equal(ClueOrder,
            board.ClueNodeList.Where(n => n.SceneObject.ActiveInHierarchy).Select(n => n.SceneObject.Name).OrderBy(n => Array.IndexOf(ClueOrder, n)));

        TabTo(game, Card("Keeper"), "the keeper's card");
        foreach (var next in new[] { "Letter", "Pier", "Oil" })
        {
            game.Driver.PressKey(Key.Tab);
            FocusRing.AssertOn(Card(next), "the card after the one before it, " + next);
        }
        game.Driver.PressKey(Key.Tab);
        Assert.DoesNotContain(board.ClueNodeList, n => n.clickBtn == Focused);

        // The arrows still go to the nearest card on the screen: down from the pier is the oil can, left of it the letter.
        TabTo(game, Card("Pier"), "the pier's card");
        game.Driver.PressKey(Key.Down);
        FocusRing.AssertOn(Card("Oil"), "the card below the pier");
        game.Driver.PressKey(Key.Left);
        FocusRing.AssertOn(Card("Letter"), "the card left of the oil can");
    }
}
