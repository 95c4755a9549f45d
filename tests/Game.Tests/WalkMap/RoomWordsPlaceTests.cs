using System.Text.Json;
using Loom;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Where a room's words stand on the screen: a way's sign in the hedge maze is drawn whole on the screen wherever
/// the view has scrolled, and a card of words a room shows over the walk (the maze's loading and fall cards)
/// stands clear of the figure, whose place along the walk it cannot know.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomWordsPlaceTests
{
    private static readonly Rect Screen = new(0f, 0f, 1920f, 1080f);

    private static bool Inside(Rect area) =>
        area.XMin >= Screen.XMin - 0.5f && area.XMax <= Screen.XMax + 0.5f && area.YMin >= Screen.YMin - 0.5f && area.YMax <= Screen.YMax + 0.5f;

    [Fact]
    public void The_mazes_signs_are_drawn_whole_on_the_screen_across_the_walk()
    {
        using var room = new RoomWorld("MazeRoom_FromRooms");
        room.Host.StepSeconds(0.5);
        var maze = (MazeGamePlay)WalkWorld.Room.gamePlay!;
        Assert.NotEmpty(maze.Signs);

        var atTheEdge = 0;
        var atASign = 0;
        var player = WalkWorld.Room.GetPlayer()!;
        room.WalkWallToWall(() =>
        {
            var figure = player.RectTransform.WorldRect;
            var head = PromptPlacement.HeadOf(PromptPlacement.FigureArea(player.SceneObject, figure));
            foreach (var sign in maze.Signs)
            {
                var drawn = PromptPlacement.DrawnArea(sign);
                Assert.True(Inside(drawn), sign.SceneObject.Path + " is drawn at " + drawn + ", past the screen's edge");
                // Standing at a sign, the player's head stays in sight: the board stands above it.
                if (sign.SceneObject.ActiveInHierarchy && drawn.XMin < head.XMax && head.XMin < drawn.XMax)
                {
                    atASign++;
                    Assert.False(drawn.Overlaps(head), sign.SceneObject.Path + " is drawn at " + drawn + ", over the head at " + head);
                }
                if (drawn.XMax >= Screen.XMax - PromptPlacement.ScreenMargin - 1f || drawn.XMin <= Screen.XMin + PromptPlacement.ScreenMargin + 1f)
                    atTheEdge++;
            }
        });
        // The walk brought a way's sign to the edge it would have crossed.
        Assert.True(atTheEdge > 0, "no sign came to the screen's edge");
        Assert.True(atASign > 0, "the walk never stood the player at a sign");
    }

    /// <summary>The rooms whose windows include a card of words: no control, not over the whole room.</summary>
    public static TheoryData<string, string> WordCards()
    {
        var data = new TheoryData<string, string>();
        var root = ContentLocator.FindRoot()!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            if (RoomWindowOverlapTests.EntryOf(json.RootElement) is not { } entry)
                continue;
            foreach (var card in Cards(json.RootElement))
                data.Add(Path.GetFileNameWithoutExtension(file) + "_" + entry, card);
        }
        return data;
    }

    private static IEnumerable<string> Cards(JsonElement node)
    {
        var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        if (name.StartsWith(PanelGroundCheck.WindowPrefix, StringComparison.Ordinal))
        {
            var text = node.GetRawText();
            var stretched = node.TryGetProperty("rect", out var r) && r.TryGetProperty("anchorMax", out var max) && max[0].GetSingle() == 1f
                && r.TryGetProperty("anchorMin", out var min) && min[0].GetSingle() == 0f;
            if (!stretched && text.Contains("\"Label\"", StringComparison.Ordinal)
                && !new[] { "\"Button\"", "\"Slider\"", "\"Toggle\"", "\"InputField\"" }.Any(c => text.Contains(c, StringComparison.Ordinal)))
                yield return name;
            yield break;
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                foreach (var card in Cards(child))
                    yield return card;
            }
        }
    }

    [Theory]
    [MemberData(nameof(WordCards))]
    public void A_card_of_words_over_the_walk_stands_clear_of_the_figure(string entry, string window)
    {
        using var room = new RoomWorld(entry, store => store.SetFloat(ForestGamePlay.key_BirdState, 1f));
        room.Host.StepSeconds(0.5);
        WalkWorld.Room.ShowWindow(window);
        room.Host.Step(2);
        var card = WalkWorld.Room.SceneObject.GetComponentsInChildren<WalkGameWindow>(true).Single(w => w.SceneObject.Name == window);
        Assert.True(card.SceneObject.ActiveInHierarchy, window + " did not open");
        var player = WalkWorld.Player;
        var figure = PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect);
        var at = PromptPlacement.DrawnArea(card.RectTransform!);

        // The figure walks the whole width: the card keeps above its head or below its feet.
        Assert.True(at.YMin >= figure.YMax || at.YMax <= figure.YMin, window + " at " + at + " lies across the figure at " + figure);
        Assert.True(Inside(at), window + " at " + at + " crosses the screen's edge");
    }
}
