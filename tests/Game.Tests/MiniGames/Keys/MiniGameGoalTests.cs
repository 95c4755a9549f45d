using System.Globalization;
using System.Text;
using Loom;
using Loom.UI;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// Every mini-game of the demo's rooms (in its window, or played by the room as the flat's hold-breath game is),
/// left alone for ten seconds and then given one wrong try: its goal
/// is said on screen the whole time, and the try gets an answer. A window played by keys says its goal in a line
/// of its own and answers a key by changing what it shows (a piece moves, a digit turns, a line is spoken, a word
/// appears); one whose only input is the story's question keeps the question asked and answers the wrong option
/// with the story; one whose danger comes by itself answers its key first and, then left alone, keeps its goal in
/// sight until the failure, told by its ending.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class MiniGameGoalTests : IDisposable
{
    private readonly WalkWorld world = new();

    public MiniGameGoalTests() => RandomSource.UseSeed(7);

    public void Dispose()
    {
        RandomSource.Use(null);
        world.Dispose();
    }

    private static MistyHarbour.WalkMap.WalkMap Room => WalkWorld.Room;

    /// <summary>How a window takes its one wrong try.</summary>
    public enum Shape
    {
        /// <summary>A key on the piece the board offers, or on the first control Tab reaches.</summary>
        Keys,

        /// <summary>The story's question the window asks, answered with <see cref="Row.Wrong"/>.</summary>
        Question,

        /// <summary>Its key (<see cref="Row.Key"/>) pressed once, answered by <see cref="Row.Answers"/>; left alone after, it fails.</summary>
        IdleFails,
    }

    /// <summary>
    /// One window: its room entry, its name after "Window_", the kind of game it plays, how it is tried, and for the
    /// shapes that need them the wrong option, the key and the parts of the window that answer the key. A game the
    /// room plays itself names its object in the room (<see cref="Root"/>) and what a player does to bring it up.
    /// </summary>
    public sealed record Row(string Entry, string Window, string Kind, Shape Shape = Shape.Keys, string? Wrong = null,
        Key Key = Key.None, string[]? Answers = null, bool OpensItself = false, string? Root = null,
        Action<MiniGameGoalTests>? BringUp = null)
    {
        public string Id => Entry + "/" + Window;
    }

    public static readonly Row[] Rows =
    [
        new("PuzzleRoom_FromStairs", "Alchemy", "AlchemyGame"), new("PuzzleRoom_FromStairs", "Piano", "PianoGame"),
        new("PuzzleRoom_FromStairs", "Mechanism", "TapByOrderGame"), new("PuzzleRoom_FromStairs", "BlockBoard", "KlotskiGame"),
        new("PuzzleRoom_FromStairs", "DragBoard", "KlotskiGame"), new("PuzzleRoom_FromStairs", "Shunting", "KlotskiGame2"),
        new("PuzzleRoom_FromStairs", "TurnTiles", "WireConnectGame"), new("PuzzleRoom_FromStairs", "MirrorTiles", "WireConnectGame"),
        new("PuzzleRoom_FromStairs", "Clock", "RotateClockGame"), new("PuzzleRoom_FromStairs", "Safe", "RotateLockGame"),
        new("PuzzleRoom_FromStairs", "ChooseMap", "ChooseMapGameContent"), new("PuzzleRoom_FromStairs", "Clean", "CleanGame"),
        new("PuzzleRoom_FromStairs", "GeneralMap", "GeneralMapGameContent"),
        new("Workbench_FromPuzzles", "Tubes", "TubeGroupGame"), new("Workbench_FromPuzzles", "FlipBook", "FlipBookGame"),
        new("Workbench_FromPuzzles", "Ring", "CirclePassword"), new("Workbench_FromPuzzles", "PinLock", "LockGame"),
        new("Workbench_FromPuzzles", "Jigsaw", "JigsawGame"), new("Workbench_FromPuzzles", "Dolls", "SlotGame1"),
        new("Workbench_FromPuzzles", "Balance", "BalanceGame"), new("Workbench_FromPuzzles", "WormHole", "WormHole"),
        new("Workbench_FromPuzzles", "Reorder", "SlotGame"),
        new("Workshop", "Chest", "CodeLock"), new("Workshop", "Keypad", "PasswordGame"), new("Workshop", "Radio", "RadioGame"),
        new("Workshop", "SliderPanel", "SlideBlockGame"),
        new("Forest_FromBoathouse", "Spiderweb", "OneStrokeDrawGame"), new("Forest_FromBoathouse", "Fish", "FishGame"),
        new("Forest_FromBoathouse", "Drum", "DrumGame2"),
        new("GhostHall_FromBoathouse", "Drum", "DrumGame"),
        new("Attic_FromPuzzles", "PhotoFrame", "PhotoFrameGame"), new("Attic_FromPuzzles", "Diary", "ReadBook"),
        new("Attic_FromPuzzles", "Classroom", "ClassRoomBlackWord"), new("Attic_FromPuzzles", "Altar", "GongTaiGame"),
        new("Attic_FromPuzzles", "Sandbag", "ShaBaoGame"),
        // Looking again is the answer that ends the walk.
        new("Attic_FromPuzzles", "Bed", "CheckBedGame", Shape.Question, Wrong: "再看一眼"),
        // The cellar opens its hiding screen as the player comes down; breathing while the thing looks out is found.
        new("WorkshopCellar", "MonsterHide", "MonsterHideGame", Shape.IdleFails, Key: Key.S, Answers: ["Bars/Breath", "Held", "Breathing"], OpensItself: true),
        // In the north-shore flat the owner comes home once the hall door is tried; the hero hides in the sofa.
        new("WMC3S2R1", "HideInShaFa", "BreathGame", Shape.IdleFails, Key: Key.S, Answers: ["Bars/Breath", "Held", "Breathing"],
            Root: "BreathGame1", BringUp: t => t.HideFromThePatrol("HallDoor", "Sofa", "BreathGame1")),
    ];

    public static TheoryData<string> Windows()
    {
        var rows = new TheoryData<string>();
        foreach (var row in Rows)
            rows.Add(row.Id);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_game_says_its_goal_while_left_alone_and_answers_a_wrong_try(string id)
    {
        var row = Rows.Single(r => r.Id == id);
        var name = row.Window;
        world.Teller.HoldsQuestions = row.Shape == Shape.Question;
        var told = false;
        // The story's events (an ending among them) are taken up when applied, so they are watched being queued.
        world.Store.OnDataChange += () => told |= world.Store.GetString(MistyHarbour.Story.Segments.AvgEventManager.AvgEventKey).Contains("完成结局", StringComparison.Ordinal);
        var window = OpenTheWindowOf(row);
        var game = row.Root == null ? ((GameContainerWindow)window).gameContent : Room.SceneObject.Find(row.Root)!.GetComponent<MistyHarbour.MiniGames.GameContent>();
        Assert.Equal(row.Kind, game?.GetType().Name);
        var view = row.Root == null ? window.SceneObject : game!.SceneObject;

        switch (row.Shape)
        {
            case Shape.Keys:
                LeftAloneThenTriedByKeys((GameContainerWindow)window, name);
                break;
            case Shape.Question:
                AskedThenAnsweredWrong(view, row);
                break;
            default:
                TriedThenLeftToFail(view, row, () => told);
                break;
        }
    }

    /// <summary>Enters the row's room and brings its window up, as the room or a player would, until it is open.</summary>
    private WalkGameWindow OpenTheWindowOf(Row row)
    {
        EnterTheRoomOf(row);
        var window = Room.SceneObject.FindDescendant("Window_" + row.Window)!.GetComponent<WalkGameWindow>()!;
        if (row.BringUp != null)
            row.BringUp(this);
        else if (!row.OpensItself)
            WalkWorld.Page.AddMapEvent("ShowWindow_" + row.Window);
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the window " + row.Window, 600);
        return window;
    }

    /// <summary>Enters the row's room and waits until it runs.</summary>
    private void EnterTheRoomOf(Row row)
    {
        // The forest's first entry, with its title and story, is played elsewhere; here it has been seen.
        if (row.Entry.StartsWith("Forest_", StringComparison.Ordinal))
            world.Store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
        world.Enter(row.Entry);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
    }

    /// <summary>
    /// Walks to the door that brings the patrol, tries it, and once the player is let go walks to the hiding place
    /// and hides there, until the room's hold-breath game is on screen.
    /// </summary>
    private void HideFromThePatrol(string door, string hidingPlace, string game)
    {
        UseByWalking(door);
        world.Host.StepUntil(() => !WalkWorld.Page.IsPlayAnimation && !WalkWorld.Page.IsShowAvg && WalkWorld.Page.MapEventList.Count == 0
            && Room.gamePlay is MistyHarbour.WalkMap.GamePlay.SneakIn { bcmy.SceneObject.ActiveSelf: true }, "the player let go as the owner comes", 60 * 40);
        UseByWalking(hidingPlace);
        var breath = Room.SceneObject.Find(game)!.GetComponent<MistyHarbour.MiniGames.Breath.BreathGame>()!;
        world.Host.StepUntil(() => breath.IsGameRunning, "the hold-breath game", 60 * 40);
    }

    /// <summary>Holds the walking key towards a room item until it is the one at hand, then presses its button.</summary>
    private void UseByWalking(string item)
    {
        var x = Room.SceneObject.Find("Content/WalkLine/" + item)!.RectTransform!.AnchoredPosition.X;
        world.WalkTo(item, x < WalkWorld.Player.Visual.PosX ? Key.A : Key.D);
        world.Driver.Click(Room.CurrentItem!.interactiveBtn!);
        world.Host.Step();
    }

    private void LeftAloneThenTriedByKeys(GameContainerWindow window, string name)
    {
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

    /// <summary>The question stays asked through ten seconds alone; the wrong option is answered by the story going on.</summary>
    private void AskedThenAnsweredWrong(SceneObject window, Row row)
    {
        world.Host.StepUntil(() => world.Teller.Asked != null, "the question of " + row.Window, 600);
        world.Host.StepSeconds(10);
        Assert.True(window.ActiveInHierarchy, row.Window + " closed while its question waited");
        var question = world.Teller.Asked?.optionViewData.question;
        Assert.True(question is { Length: >= 6 }, row.Window + " no longer asks what to do after ten seconds: " + question);
        var lines = world.Teller.Lines.Count;
        var before = Look(window);

        world.Teller.Answer(row.Wrong!);
        world.Host.StepSeconds(0.3);
        Assert.Null(world.Teller.Asked);
        Assert.True(world.Teller.Lines.Count > lines || Look(window) != before, row.Window + ": the answer " + row.Wrong + " got no answer");
    }

    /// <summary>
    /// The window's key once: the parts that show it answer. Then no input for ten seconds: the goal is on screen on
    /// every frame until the failure, which comes within them and is told by the ending it leads to.
    /// </summary>
    private void TriedThenLeftToFail(SceneObject window, Row row, Func<bool> endingQueued)
    {
        world.Host.Step(2);
        Assert.True(GoalLines(window).Count > 0, row.Window + " shows no line that says what to do");
        var parts = row.Answers!.Select(p => window.Find(p) ?? throw new InvalidOperationException(row.Window + " has no " + p)).ToArray();
        var before = Look(parts);
        world.Driver.KeyDown(row.Key);
        world.Host.Step(6);
        Assert.True(Look(parts) != before, row.Window + ": the key " + row.Key + " changed nothing on screen");
        world.Driver.KeyUp(row.Key);
        world.Host.Step();

        // Told by the ending it leads to: queued to the story, or the walk finished on it.
        bool Told() => endingQueued() || world.Store.GetBool("WalkGameFinish") || WalkWorld.Page.IsWalkGameFinish;
        Assert.False(Told());
        for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(10) && !Told(); frame++)
        {
            Assert.True(GoalLines(window).Count > 0, row.Window + " lost its goal line " + frame + " frames into the wait");
            world.Host.Step();
        }
        Assert.True(Told(), row.Window + ": left alone for ten seconds nothing failed, or the failure was not told");
    }

    /// <summary>One key action: on the piece the board's cursor offers, or else on the first control Tab reaches.</summary>
    private string WrongTry(GameContainerWindow window)
    {
        var driver = world.Driver;
        // Nothing ringed yet: the first Tab brings the ring to the board (or shows it where the board put it).
        if (KeyboardFocus.Current.Focused == null || KeyboardFocus.Current.AwaitsMove)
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
    private static List<string> GoalLines(GameContainerWindow window) => GoalLines(window.SceneObject);

    private static List<string> GoalLines(SceneObject window) => ShownLines(window, _ => true);

    /// <summary>The shown lines that tell the puzzle itself: every goal line but the one that only lists the window's keys.</summary>
    private static List<string> ClueLines(SceneObject window) =>
        ShownLines(window, key => key == null || !key.StartsWith("keys_", StringComparison.Ordinal));

    /// <summary>The shown labels, by the table key they are bound to (none for a plain text), that read as a sentence.</summary>
    private static List<string> ShownLines(SceneObject window, Func<string?, bool> counts) =>
        window.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Enabled && l.Color.A > 0.3f)
            .Select(l => (Key: l.SceneObject.GetComponent<MV.Avg.Localizer_Text>()?.args?.FirstOrDefault()?.key, Label: l))
            .Where(shown => counts(shown.Key))
            .Select(shown => shown.Key is { } key && Texts.TryGetValue(key, out var text) ? text : shown.Label.Text.Trim())
            .Where(text => text.Length >= 6)
            .ToList();

    /// <summary>What the window shows, as text: every element's place, turn, scale, size and colour, and every label's text.</summary>
    private static string Look(GameContainerWindow window) => Look([window.SceneObject]);

    private static string Look(SceneObject window) => Look([window]);

    /// <summary>What these parts show: every element's place, anchors, turn, scale, size, fill and colour, and every label's text.</summary>
    private static string Look(SceneObject[] parts)
    {
        var look = new StringBuilder();
        foreach (var t in parts.SelectMany(p => p.GetComponentsInChildren<RectTransform>(true)))
        {
            var o = t.SceneObject;
            look.Append(o.Name).Append(o.ActiveInHierarchy ? '+' : '-')
                .Append(string.Format(CultureInfo.InvariantCulture, "{0:F1},{1:F1} {2:F1} {3:F2},{4:F2} {5:F1},{6:F1};", t.AnchoredPosition.X, t.AnchoredPosition.Y,
                    t.LocalRotationZ, t.LocalScale.X, t.LocalScale.Y, t.SizeDelta.X, t.SizeDelta.Y))
                .Append(string.Format(CultureInfo.InvariantCulture, "[{0:F3},{1:F3}-{2:F3},{3:F3}]", t.AnchorMin.X, t.AnchorMin.Y, t.AnchorMax.X, t.AnchorMax.Y));
            if (o.GetComponent<Label>() is { } label)
                look.Append(label.Text).Append('|');
            if (o.GetComponent<Graphic>() is { } g)
                look.Append(g.DrawnColor.ToString()).Append('|');
            if (o.GetComponent<Image>() is { } image)
                look.Append(image.FillAmount.ToString("F3", CultureInfo.InvariantCulture)).Append('|');
        }
        return look.ToString();
    }
}
