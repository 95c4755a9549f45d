using System.Globalization;
using System.Text;
using Loom;
using Loom.UI;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// Every mini-game window of the demo's rooms, left alone for ten seconds and then given one wrong try by keys:
/// its goal is said on screen in a line of its own the whole time, and the try changes what the window shows
/// (a piece moves, a digit turns, a line is spoken, a word appears).
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MiniGameGoalTests : IDisposable
{
    private readonly WalkWorld world = new();

    public MiniGameGoalTests() => RandomSource.UseSeed(7);

    public void Dispose()
    {
        RandomSource.Use(null);
        world.Dispose();
    }

    private static MistyHarbour.WalkMap.WalkMap Room => WalkWorld.Room;

    public static TheoryData<string, string> Windows() => new()
    {
        { "PuzzleRoom_FromStairs", "Alchemy" }, { "PuzzleRoom_FromStairs", "Piano" }, { "PuzzleRoom_FromStairs", "Mechanism" },
        { "PuzzleRoom_FromStairs", "BlockBoard" }, { "PuzzleRoom_FromStairs", "DragBoard" }, { "PuzzleRoom_FromStairs", "Shunting" },
        { "PuzzleRoom_FromStairs", "TurnTiles" }, { "PuzzleRoom_FromStairs", "MirrorTiles" }, { "PuzzleRoom_FromStairs", "Clock" },
        { "PuzzleRoom_FromStairs", "Safe" }, { "PuzzleRoom_FromStairs", "ChooseMap" }, { "PuzzleRoom_FromStairs", "Clean" },
        { "Workbench_FromPuzzles", "Tubes" }, { "Workbench_FromPuzzles", "FlipBook" }, { "Workbench_FromPuzzles", "Ring" },
        { "Workbench_FromPuzzles", "PinLock" }, { "Workbench_FromPuzzles", "Jigsaw" }, { "Workbench_FromPuzzles", "Dolls" },
        { "Workbench_FromPuzzles", "Balance" }, { "Workbench_FromPuzzles", "WormHole" }, { "Workbench_FromPuzzles", "Reorder" },
        { "Workshop", "Chest" }, { "Workshop", "Keypad" }, { "Workshop", "Radio" }, { "Workshop", "SliderPanel" },
        { "Forest_FromBoathouse", "Spiderweb" }, { "Forest_FromBoathouse", "Fish" }, { "Forest_FromBoathouse", "Drum" },
        { "GhostHall_FromBoathouse", "Drum" },
        { "Attic_FromPuzzles", "PhotoFrame" }, { "Attic_FromPuzzles", "Diary" }, { "Attic_FromPuzzles", "Classroom" },
        { "Attic_FromPuzzles", "Altar" }, { "Attic_FromPuzzles", "Sandbag" },
        { "PuzzleRoom_FromStairs", "GeneralMap" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_game_says_its_goal_while_left_alone_and_answers_a_wrong_try(string entry, string name)
    {
        // The forest's first entry, with its title and story, is played elsewhere; here it has been seen.
        if (entry.StartsWith("Forest_", StringComparison.Ordinal))
            world.Store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
        world.Enter(entry);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
        WalkWorld.Page.AddMapEvent("ShowWindow_" + name);
        var window = Room.SceneObject.FindDescendant("Window_" + name)!.GetComponent<GameContainerWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the window " + name, 300);

        world.Host.StepSeconds(10);
        Assert.True(window.SceneObject.ActiveInHierarchy);
        var goal = GoalLines(window);
        Assert.True(goal.Count > 0, name + " shows no line that says what to do");
        var lines = world.Teller.Lines.Count;

        var before = Look(window);
        var tried = WrongTry(window);
        world.Host.StepSeconds(0.3);
        Assert.True(world.Teller.Lines.Count > lines || Look(window) != before, name + ": the wrong try on " + tried + " changed nothing on screen");
        Assert.True(GoalLines(window).Count > 0 || world.Teller.Lines.Count > lines, name + " lost its goal line");
    }

    /// <summary>One key action: on the piece the board's cursor offers, or else on the first control Tab reaches.</summary>
    private string WrongTry(GameContainerWindow window)
    {
        var driver = world.Driver;
        if (KeyboardFocus.Current.Focused == null)
            driver.PressKey(Key.Tab);
        var tried = KeyboardFocus.Current.Focused?.SceneObject.Path ?? "nothing";
        Assert.NotNull(KeyboardFocus.Current.Focused);
        driver.PressKey(Key.Enter);
        // A carried piece is set down again a step away, as a player trying it would.
        if (window.gameContent?.Keys is { IsCarrying: true })
        {
            driver.PressKey(Key.Right);
            driver.PressKey(Key.Enter);
        }
        return tried;
    }

    /// <summary>The source language's table, which the rooms of these tests do not load: a label bound to one of its keys shows that text.</summary>
    private static readonly Dictionary<string, string> Texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
        File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Language", "zh-hans.json")))!;

    /// <summary>The window's shown lines that read as a sentence (a clue, the keys, a title): their text, or the text of their key.</summary>
    private static List<string> GoalLines(GameContainerWindow window) =>
        window.SceneObject.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Enabled && l.Color.A > 0.3f)
            .Select(l => l.SceneObject.GetComponent<MV.Avg.Localizer_Text>()?.args?.FirstOrDefault()?.key is { } key && Texts.TryGetValue(key, out var text)
                ? text : l.Text.Trim())
            .Where(text => text.Length >= 6)
            .ToList();

    /// <summary>What the window shows, as text: every element's place, turn, scale, size and colour, and every label's text.</summary>
    private static string Look(GameContainerWindow window)
    {
        var look = new StringBuilder();
        foreach (var t in window.SceneObject.GetComponentsInChildren<RectTransform>(true))
        {
            var o = t.SceneObject;
            look.Append(o.Name).Append(o.ActiveInHierarchy ? '+' : '-')
                .Append(string.Format(CultureInfo.InvariantCulture, "{0:F1},{1:F1} {2:F1} {3:F2},{4:F2} {5:F1},{6:F1};", t.AnchoredPosition.X, t.AnchoredPosition.Y,
                    t.LocalRotationZ, t.LocalScale.X, t.LocalScale.Y, t.SizeDelta.X, t.SizeDelta.Y));
            if (o.GetComponent<Label>() is { } label)
                look.Append(label.Text).Append('|');
            if (o.GetComponent<Graphic>() is { } g)
                look.Append(g.DrawnColor.ToString()).Append('|');
        }
        return look.ToString();
    }
}
