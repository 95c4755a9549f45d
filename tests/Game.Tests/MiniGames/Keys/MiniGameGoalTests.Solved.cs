using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.MiniGames.MapGames;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// Every puzzle of the demo's rooms, solved as a player solves it: its clue is written in its window while it is
/// played, and the moment it comes right it says so in words (a text of the language tables, on the board or
/// spoken over it) with a sound. The games whose end is no solution (a danger outlived, a beat kept, a question
/// answered) are named with why; any other kind of game the content plays needs its row here.
/// </summary>
public sealed partial class MiniGameGoalTests
{
    /// <summary>The kinds of game that have nothing to solve, with how they end instead.</summary>
    public static readonly Dictionary<string, string> NoSolution = new(StringComparer.Ordinal)
    {
        ["BreathGame"] = "a danger outlived by holding the breath",
        ["MonsterHideGame"] = "a danger outlived by holding the breath",
        ["FishGame"] = "a beat kept until the fish is landed",
        ["DrumGame"] = "a beat kept against the hall's ghosts",
        ["DrumGame2"] = "a beat kept on the stump",
        ["CheckBedGame"] = "a question the story answers",
        ["ReadBook"] = "a diary leafed through page by page until the player closes it",
        ["ClassRoomBlackWord"] = "a scare that plays itself to its closing line",
    };

    /// <summary>How each puzzle's window is solved, by the window's row id; the solvers read the answers from the boards.</summary>
    private static readonly Dictionary<string, Action<MiniGameGoalTests, GameContent>> Solutions = new(StringComparer.Ordinal)
    {
        ["PuzzleRoom_FromStairs/Alchemy"] = (t, g) => t.Mouse.Alchemy((AlchemyGame)g),
        ["PuzzleRoom_FromStairs/Piano"] = (t, g) => t.Mouse.Piano((PianoGame)g),
        ["PuzzleRoom_FromStairs/Mechanism"] = (t, g) => t.Mouse.Mechanism((TapByOrderGame)g),
        ["PuzzleRoom_FromStairs/BlockBoard"] = (t, g) => t.Mouse.ClickBlocks((KlotskiGame)g, "0-1", "1-1", "1-2"),
        ["PuzzleRoom_FromStairs/DragBoard"] = (t, g) => t.Mouse.DragBlocks((KlotskiGame)g, ("1-0", new(-150, 0)), ("2-0", new(0, 150))),
        ["PuzzleRoom_FromStairs/Shunting"] = (t, g) => t.Mouse.Shunting((KlotskiGame2)g),
        ["PuzzleRoom_FromStairs/TurnTiles"] = (t, g) => t.Mouse.Tiles((WireConnectGame)g),
        ["PuzzleRoom_FromStairs/MirrorTiles"] = (t, g) => t.Mouse.Tiles((WireConnectGame)g),
        ["PuzzleRoom_FromStairs/Clock"] = (t, g) => t.Mouse.Clock((RotateClockGame)g),
        ["PuzzleRoom_FromStairs/Safe"] = (t, g) => t.Mouse.Safe((RotateLockGame)g),
        ["PuzzleRoom_FromStairs/Clean"] = (t, g) => t.Mouse.Clean((CleanGame)g),
        ["PuzzleRoom_FromStairs/ChooseMap"] = (t, g) => t.Keys.Sigils((ChooseMapGameContent)g),
        ["Workbench_FromPuzzles/Tubes"] = (t, g) => t.Keys.Tubes((MistyHarbour.MiniGames.Tubes.TubeGroupGame)g),
        ["Workbench_FromPuzzles/FlipBook"] = (t, g) => t.Keys.FlipBook((MistyHarbour.MiniGames.Tubes.FlipBookGame)g),
        ["Workbench_FromPuzzles/Ring"] = (t, g) => t.Keys.Ring((MistyHarbour.MiniGames.Ring.CirclePassword)g),
        ["Workbench_FromPuzzles/PinLock"] = (t, g) => t.Keys.Pins((MistyHarbour.MiniGames.PinLock.LockGame)g),
        ["Workbench_FromPuzzles/Jigsaw"] = (t, g) => t.Keys.Jigsaw((MistyHarbour.MiniGames.Pieces.JigsawGame)g),
        ["Workbench_FromPuzzles/Dolls"] = (t, g) => t.Keys.Dolls((MistyHarbour.MiniGames.DropSlots.SlotGame1)g),
        ["Workbench_FromPuzzles/Reorder"] = (t, g) => t.Keys.Reorder((MistyHarbour.MiniGames.Pieces.SlotGame)g),
        ["Workshop/Chest"] = (t, g) => t.Keys.Wheels((CodeLock)g),
        ["Workshop/Keypad"] = (t, g) => t.Keys.Keypad((PasswordGame)g),
        ["Workshop/Radio"] = (t, g) => t.Keys.Radio((RadioGame)g),
        ["Workshop/SliderPanel"] = (t, g) => t.Keys.Sliders((SlideBlockGame)g),
        ["Forest_FromBoathouse/Spiderweb"] = (t, g) => t.Keys.Web((OneStrokeDrawGame)g),
        ["Workbench_FromPuzzles/WormHole"] = (t, g) => t.Keys.WormHole((MistyHarbour.MiniGames.DropSlots.WormHole)g),
        ["Workbench_FromPuzzles/Balance"] = (t, g) => t.Keys.Balance((MistyHarbour.MiniGames.Pieces.BalanceGame)g),
        ["PuzzleRoom_FromStairs/GeneralMap"] = (t, g) => t.Keys.Lamp((GeneralMapGameContent)g),
        // Brought what they ask for, the altar plays its answer by itself; the sandbag is thrown.
        ["Attic_FromPuzzles/Altar"] = (t, g) => { },
        ["Attic_FromPuzzles/PhotoFrame"] = (t, g) => t.Mouse.PhotoFrame((MistyHarbour.MiniGames.Scenes.PhotoFrameGame)g),
        ["Attic_FromPuzzles/Sandbag"] = (t, g) => t.Mouse.ClickWhenReady(((MistyHarbour.MiniGames.Scenes.ShaBaoGame)g).throwBtn!),
    };

    /// <summary>What a puzzle says or does by itself before it can be played: waited for before the solve is watched.</summary>
    private static readonly Dictionary<string, Action<MiniGameGoalTests, GameContent>> Intros = new(StringComparer.Ordinal)
    {

        ["PuzzleRoom_FromStairs/Safe"] = (t, g) => t.world.Host.StepUntil(() => t.world.Teller.Lines.Count == 3, "the three hints", 300),
        ["Workbench_FromPuzzles/WormHole"] = (t, g) => t.world.Host.StepUntil(() => t.world.Teller.Lines.Count == 1, "the intro", 300),
        ["Workshop/Chest"] = (t, g) => t.world.Host.StepUntil(() => ((CodeLock)g).codeItemArr.All(w => w!.ItemEnable), "the wheels after the intro", 600),
    };

    /// <summary>What the run holds before a puzzle's room is entered, where the puzzle needs an earlier one solved.</summary>
    private static readonly Dictionary<string, Action<MistyHarbour.Story.State.PlayerData>> Earlier = new(StringComparer.Ordinal)
    {
        // The panel's second slider shows once the radio has named the keeper's station.
        ["Workshop/SliderPanel"] = store => store.SetFloat(SlideBlockGame.SecondSliderKey, 1f),
        // The lamp lights once the sigils on the stand beside it are in order.
        ["PuzzleRoom_FromStairs/GeneralMap"] = store => store.SetFloat("WMPuzzleChooseOrder", 1f),
        ["Attic_FromPuzzles/Altar"] = store =>
        {
            foreach (var item in new[] { "WMAtticCandle1", "WMAtticCandle2", "WMAtticLighter" })
                store.SetFloat(item, 1f);
        },
        ["Attic_FromPuzzles/Sandbag"] = store => store.SetFloat("WMAtticSandbag", 1f),
    };

    private PuzzleSolver Mouse => new(world.Driver);

    private KeySolver Keys => new(world.Driver);

    public static TheoryData<string> Puzzles()
    {
        var rows = new TheoryData<string>();
        foreach (var id in Solutions.Keys)
            rows.Add(id);
        return rows;
    }

    /// <summary>The table keys the shown labels of the window are bound to.</summary>
    private static HashSet<string> ShownKeys(SceneObject window) =>
        window.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.ActiveInHierarchy && l.Enabled && l.Color.A > 0.3f)
            .Select(l => l.SceneObject.GetComponent<MV.Avg.Localizer_Text>()?.args?.FirstOrDefault()?.key)
            .OfType<string>()
            .Where(Texts.ContainsKey)
            .ToHashSet(StringComparer.Ordinal);

    [Theory]
    [MemberData(nameof(Puzzles))]
    public void A_puzzle_shows_its_clue_while_played_and_says_in_words_and_a_sound_that_it_is_solved(string id)
    {
        var row = Rows.Single(r => r.Id == id);
        // The rooms' world has no sound player of its own; the game's sounds are heard through this one.
        if (MV.Avg.SoundPlayer.instance == null)
            MV.Avg.SoundPlayer.Create();
        if (Earlier.TryGetValue(id, out var earlier))
            earlier(world.Store);
        EnterTheRoomOf(row);
        WalkWorld.Page.AddMapEvent("ShowWindow_" + row.Window);
        var window = Room.SceneObject.FindDescendant("Window_" + row.Window)!.GetComponent<GameContainerWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the window " + row.Window, 600);
        world.Host.Step(2);
        var game = window.gameContent!;
        Assert.Equal(row.Kind, game.GetType().Name);

        if (Intros.TryGetValue(id, out var intro))
            intro(this, game);
        // The keys' line says how to play, not what the answer is: a clue is another line of the window.
        Assert.True(ClueLines(window.SceneObject).Count > 0, row.Window + " shows no clue while it is played");
        var before = ShownKeys(window.SceneObject);
        var spoken = world.Teller.Lines.Count;
        var watch = new SceneObject("SolveWatch").AddComponent<SolveWatch>();
        watch.Said = () => ShownKeys(window.SceneObject).Where(k => !before.Contains(k))
            .Concat(world.Teller.Lines.Skip(spoken).Where(Texts.ContainsKey));

        Solutions[id](this, game);
        world.Host.StepUntil(() => watch.SaidAt >= 0 || !window.SceneObject.ActiveInHierarchy, "the words of " + row.Window, 60 * 8);
        world.Host.Step(31);
        var said = watch.Words;
        // A sound of its own: a clip that starts within half a second of the words and answered no move before.
        var heard = watch.Starts.Where(s => Math.Abs(s.Frame - watch.SaidAt) <= 30)
            .Any(s => !watch.Starts.Any(e => e.Clip == s.Clip && e.Frame < watch.SaidAt - 30));
        Assert.True(said != null, row.Window + " never says in words that it is solved");
        Assert.True(heard, row.Window + " comes right without a sound: it says " + said + " at frame " + watch.SaidAt + ", heard "
            + string.Join(", ", watch.Starts.Select(s => s.Clip + "@" + s.Frame)));
    }

    [Fact]
    public void Every_kind_of_game_in_the_content_is_a_solved_puzzle_here_or_named_with_its_other_end()
    {
        var kinds = MiniGameGoalRowsTests.KindsInContent();
        var solved = Solutions.Keys.Select(id => Rows.Single(r => r.Id == id).Kind).ToHashSet(StringComparer.Ordinal);
        var missing = kinds.Where(k => !solved.Contains(k) && !NoSolution.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "kinds of game neither solved in the table nor named as having no solution: " + string.Join(", ", missing));
        Assert.DoesNotContain(NoSolution.Keys, solved.Contains);
    }

    /// <summary>
    /// Watches a window on every frame the host steps, also while a solver waits: the last words it says that were
    /// not there before, and every one-shot clip that starts.
    /// </summary>
    private sealed class SolveWatch : Component
    {
        private readonly HashSet<string> sounding = new(StringComparer.Ordinal);
        private readonly HashSet<string> heardWords = new(StringComparer.Ordinal);
        private int frame;

        public Func<IEnumerable<string>>? Said { get; set; }

        public string? Words { get; private set; }

        public int SaidAt { get; private set; } = -1;

        public List<(int Frame, string Clip)> Starts { get; } = new();

        protected override void Update()
        {
            frame++;
            // The last new words count: a board may answer its moves in words before it comes right.
            foreach (var words in Said?.Invoke() ?? [])
            {
                if (!heardWords.Add(words))
                    continue;
                Words = words;
                SaidAt = frame;
            }
            var now = AudioSystem.Voices.Where(v => v.IsOneShot).Select(v => v.Clip.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var clip in now.Where(c => !sounding.Contains(c)))
                Starts.Add((frame, clip));
            sounding.Clear();
            sounding.UnionWith(now);
        }
    }
}
