using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>In every shipped table each card of the clue board reads its name inside the card with room to spare, clear of its picture.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClueCardFitTests
{
    /// <summary>A card is small and framed: its name keeps more room from the frame than a panel's words, or it reads as touching it.</summary>
    private const float NameMargin = 16f;

    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void Every_cards_name_stands_inside_it_with_a_margin(string table)
    {
        var texts = ShippedTables.Texts(table);
        using var world = PhonePages.NewWorld(texts);
        world.Flow.playerData!.SetFloat(ClueCollectionView.LevelKey, 9f);
        world.Flow.playerData.SetFloat(ClueCollectionView.ShowLevelKey, 9f);
        world.Open(PageViewData.ClueCollectionView);
        world.Host.Step(2);
        var board = (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;
        var read = 0;
        for (var chapter = board.ChapterIndex; chapter >= 0; chapter--)
        {
            world.Host.Step(2);
            // Every card of the chapter open, as a player who has found them all sees it.
            foreach (var node in board.ClueNodeList)
            {
                if (!string.IsNullOrWhiteSpace(node.nodeKey))
                    world.Flow.playerData.SetFloat(node.nodeKey, (float)ClueNodeState.Unlocked);
                node.Init(world.Flow.playerData);
            }
            world.Host.Step(2);
            Loom.UI.LayoutRebuilder.RebuildDirty();
            foreach (var node in board.ClueNodeList.Where(n => n.SceneObject.ActiveInHierarchy && n.txtName is { IsActiveAndEnabled: true }))
            {
                var card = node.SceneObject.RectTransform!.WorldRect;
                var words = ScreenRects.Words(node.txtName!);
                Assert.True(ScreenRects.InsideWithMargin(words, card, NameMargin), table + ": \"" + node.txtName!.PlainText + "\" at " + words + " touches the edge of its card " + card);
                if (node.icon is { IsActiveAndEnabled: true } icon)
                    Assert.False(words.Overlaps(icon.RectTransform.WorldRect), table + ": \"" + node.txtName.PlainText + "\" runs onto its picture");
                read++;
            }
            if (chapter > 0)
                world.Driver.Click(board.prevChapterButton!);
        }
        Assert.True(read >= 6, table + ": only " + read + " names read");
    }
}
