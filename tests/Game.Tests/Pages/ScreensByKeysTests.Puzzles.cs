/*
 * Presses two pieces of a puzzle by keys and checks after each that focus and ring return to that
 * piece. The data name picks the puzzle: the test enters the room, opens that puzzle's window
 * through a map event and takes the piece list from the game found inside. The random source is
 * seeded before the world is made and given back at the end, because it is shared state.
 */
using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.Tests.MiniGames.Keys;
using MistyHarbour.Tests.Support;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>A puzzle keeps the ring on the piece just pressed, through what the press plays.</summary>
public sealed partial class ScreensByKeysTests
{
    public static TheoryData<string> PressedPieces() => ["flask's tubes", "cabinet's symbols"];

    [Theory]
    [MemberData(nameof(PressedPieces))]
    public void A_puzzle_piece_pressed_by_keys_keeps_the_ring_once_it_answers_again(string name)
    {
        RandomSource.UseSeed(5);
        using var world = new WalkWorld();
        try
        {
            world.Enter("PuzzleRoom_FromStairs");
            world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
            // Any name that does not start with "flask" means the cabinet: "cabinet's symbols"
            // gives Window_Mechanism.
            var game = name.StartsWith("flask", StringComparison.Ordinal) ? "Alchemy" : "Mechanism";
            WalkWorld.Page.AddMapEvent("ShowWindow_" + game);
            var window = WalkWorld.Room.SceneObject.FindDescendant("Window_" + game)!.GetComponent<GameContainerWindow>()!;
            world.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Contains(window), "the window " + game, 300);
            world.Host.Step(2);
            // Two pieces in turn, the cabinet's in its order, so that no wrong answer's line comes between.
            IReadOnlyList<Button> pieces = window.gameContent switch
            {
                AlchemyGame alchemy => alchemy.tubeList,
                TapByOrderGame cabinet => cabinet.orderList,
                _ => throw new InvalidOperationException("no flask or cabinet in " + game),
            };

            for (var press = 0; press < 2; press++)
            {
                var piece = pieces[press];
                new KeySolver(world.Driver).Press(piece);
                world.Host.StepUntil(() => KeyboardFocus.Current.Focused == piece && FocusRing.IsOn(piece), "the ring back on the " + name
                    + " after press " + (press + 1) + "; focused: " + KeyboardFocus.Current.Focused?.SceneObject.Path, 600);
            }
        }
        finally
        {
            // Runs on failure too, or the fixed seed would carry over into tests that follow.
            RandomSource.Use(null);
        }
    }
}
