using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Rotation;

/// <summary>The clock game's words in every shipped table, as its template lays them out.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ClockTextFitTests
{
    /// <summary>
    /// The clue is set at its own size (its box holds it whole, nothing shrinks it to one line), and the clue and
    /// the keys line stand inside the clock's panel with room to spare, clear of the face.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void The_clue_reads_at_its_own_size_and_both_lines_keep_inside_the_panel(string table)
    {
        using var world = new PageWorld(ShippedTables.Texts(table));
        var content = new ContentFolderResolver(ContentLocator.FindRoot()!);
        var template = (Template)content.Resolve("Puzzles/Clock.prefab", typeof(Template))!;
        var game = template.Instantiate(world.Canvas, content).GetComponent<RotateClockGame>()!;
        world.Host.Step(2);
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var panel = game.SceneObject.RectTransform!.WorldRect;
        var face = game.SceneObject.Find("Face")!.RectTransform!.WorldRect;
        Loom.UI.Label Line(string name) => game.SceneObject.Find(name)!.GetComponent<Loom.UI.Label>()!;

        var clue = Line("Clue");
        Assert.True(clue.PlainText.Length > 0, table + ": the clue says nothing");
        Assert.Equal(clue.FontSize, clue.CurrentLayout.Settings.Size, 0.01f);
        foreach (var label in new[] { clue, Line("Keys") })
        {
            var words = ScreenRects.Words(label);
            Assert.True(label.PlainText.Length > 0, table + ": " + label.SceneObject.Name + " says nothing");
            Assert.True(ScreenRects.InsideWithMargin(words, panel), table + ": \"" + label.PlainText + "\" at " + words + " touches the edge of the panel " + panel);
            Assert.False(words.Overlaps(face), table + ": \"" + label.PlainText + "\" runs over the clock's face");
        }
    }
}
