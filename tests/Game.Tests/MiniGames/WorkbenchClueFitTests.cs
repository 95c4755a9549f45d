using Loom.Content;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>The clue of every workbench board in every shipped table, as the board's template lays it out.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WorkbenchClueFitTests
{
    private static readonly string[] Boards = ["Tubes", "FlipBook", "Ring", "PinLock", "Jigsaw", "Dolls", "Reorder", "WormHole"];

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var table in ShippedTables.Names)
        {
            foreach (var board in Boards)
                cases.Add(table, board);
        }
        return cases;
    }

    /// <summary>
    /// The clue is shown whole at its own size, inside the board with room to spare, and its words cross nothing
    /// else the board draws or may come to show: no piece where it starts, no slot, light or button, not the solved
    /// word and not the keys line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_clue_reads_whole_and_covers_no_piece_and_no_other_text(string table, string board)
    {
        using var world = new PageWorld(ShippedTables.Texts(table));
        var content = new ContentFolderResolver(ContentLocator.FindRoot()!);
        var template = (Template)content.Resolve("HandsOn/" + board + ".prefab", typeof(Template))!;
        var root = template.Instantiate(world.Canvas, content);
        world.Host.Step(2);
        LayoutRebuilder.RebuildDirty();

        var clue = root.Find("Clue")?.GetComponent<Label>();
        Assert.True(clue != null, board + " has no clue");
        Assert.True(clue.PlainText.Length > 0, table + ": the clue of " + board + " says nothing");
        Assert.Equal(clue.FontSize, clue.CurrentLayout.Settings.Size, 0.01f);
        Assert.True(clue.RenderedCharacterCount == clue.CharacterCount, table + ": the clue of " + board + " is cut short: \"" + clue.PlainText + "\"");
        var words = ScreenRects.Words(clue);
        Assert.True(ScreenRects.InsideWithMargin(words, root.RectTransform!.WorldRect),
            table + ": \"" + clue.PlainText + "\" at " + words + " touches the edge of " + board);

        var crossed = root.GetComponentsInChildren<Graphic>(true)
            .Where(g => g.SceneObject != clue.SceneObject && g.SceneObject.Name != "Backdrop")
            .Where(g => words.Overlaps(g.RectTransform.WorldRect))
            .Select(g => g.SceneObject.Path)
            .ToList();
        Assert.True(crossed.Count == 0, table + ": the clue of " + board + " at " + words + " crosses " + string.Join(", ", crossed));
    }
}
