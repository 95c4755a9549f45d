using System.Text.Json;
using Loom.Text;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>
/// In every shipped table each card of the clue board reads its name whole inside the card, with room to spare and
/// clear of its picture: a name without a space on one line, a longer one broken only between its words.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClueCardFitTests
{
    /// <summary>A card is small and framed: its name keeps more room from the frame than a panel's words, or it reads as touching it.</summary>
    private const float NameMargin = 16f;

    /// <summary>Every card of every board in every shipped table: the table, the board's chapter and the card's name.</summary>
    public static TheoryData<string, int, string> Cards
    {
        get
        {
            var cases = new TheoryData<string, int, string>();
            foreach (var table in ShippedTables.Names)
            {
                foreach (var (chapter, card) in ShippedCards())
                    cases.Add(table, chapter, card);
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_cards_name_reads_whole_inside_it(string table, int chapter, string card)
    {
        using var world = PhonePages.NewWorld(ShippedTables.Texts(table));
        var node = OpenCard(world, chapter, card);
        var label = node.txtName!;
        var name = table + ": \"" + label.PlainText + "\"";
        var words = ScreenRects.Words(label);
        var frame = node.SceneObject.RectTransform!.WorldRect;
        Assert.True(ScreenRects.InsideWithMargin(words, frame, NameMargin), name + " at " + words + " touches the edge of its card " + frame);
        if (node.icon is { IsActiveAndEnabled: true } icon)
            Assert.False(words.Overlaps(icon.RectTransform.WorldRect), name + " runs onto its picture");
        Assert.True(BreaksOnlyBetweenWords(label.CurrentLayout), name + " is broken inside a word: " + string.Join(" / ", LinesOf(label.CurrentLayout)));
    }

    /// <summary>Each line after the first starts at a space: a name without one stands on one line.</summary>
    private static bool BreaksOnlyBetweenWords(TextLayout layout) =>
        layout.Lines.Skip(1).All(line =>
            layout.Characters[line.FirstCharacter].IsWhiteSpace || layout.Characters[line.FirstCharacter - 1].IsWhiteSpace);

    private static IEnumerable<string> LinesOf(TextLayout layout) =>
        layout.Lines.Select(line => string.Concat(layout.Characters.Skip(line.FirstCharacter).Take(line.CharacterCount).Select(c => char.ConvertFromUtf32(c.Codepoint))));

    /// <summary>The board opened at the chapter with every card found, as a player who has found them all sees it.</summary>
    private static ClueNode OpenCard(PageWorld world, int chapter, string card)
    {
        world.Flow.playerData!.SetFloat(ClueCollectionView.LevelKey, 9f);
        world.Flow.playerData.SetFloat(ClueCollectionView.ShowLevelKey, 9f);
        world.Open(PageViewData.ClueCollectionView);
        world.Host.Step(2);
        var board = (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;
        while (board.ChapterIndex > chapter)
        {
            world.Driver.Click(board.prevChapterButton!);
            world.Host.Step(2);
        }
        Assert.Equal(chapter, board.ChapterIndex);
        foreach (var each in board.ClueNodeList)
        {
            if (!string.IsNullOrWhiteSpace(each.nodeKey))
                world.Flow.playerData.SetFloat(each.nodeKey, (float)ClueNodeState.Unlocked);
            each.Init(world.Flow.playerData);
        }
        world.Host.Step(2);
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var node = Assert.Single(board.ClueNodeList, n => n.SceneObject.Name == card);
        Assert.True(node.SceneObject.ActiveInHierarchy && node.txtName is { IsActiveAndEnabled: true }, card + " shows no name");
        return node;
    }

    /// <summary>The cards of the shipped boards as their templates name them, chapter by chapter.</summary>
    private static IEnumerable<(int Chapter, string Card)> ShippedCards()
    {
        for (var chapter = 0; ; chapter++)
        {
            var path = Path.Combine(ContentLocator.FindRoot()!, ClueCollectionView.ChapterAddressPrefix + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".prefab");
            if (!File.Exists(path))
                yield break;
            using var board = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var child in board.RootElement.GetProperty("children").EnumerateArray())
            {
                if (child.TryGetProperty("components", out var components)
                    && components.EnumerateArray().Any(c => c.GetProperty("$type").GetString() == nameof(ClueNode)))
                    yield return (chapter, child.GetProperty("name").GetString()!);
            }
        }
    }
}
