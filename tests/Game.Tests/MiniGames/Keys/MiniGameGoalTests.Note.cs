using MistyHarbour.MiniGames.Locks;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// The workshop keypad's code is written on the note pinned by it: the keypad's clue sends the player to the note
/// without giving the code away, and once the note has been read it repeats the code where it is typed.
/// </summary>
public sealed partial class MiniGameGoalTests
{
    [Fact]
    public void The_keypad_points_to_the_note_until_it_is_read_and_then_shows_its_code()
    {
        EnterTheRoomOf(Rows.Single(r => r.Id == "Workshop/Keypad"));

        var unread = KeypadClue(out var code);
        Assert.True(unread.Count > 0, "the keypad shows no clue before the note is read");
        Assert.DoesNotContain(unread, line => line.Contains(code, StringComparison.Ordinal));
        Assert.Contains(unread, line => line.Contains("字条", StringComparison.Ordinal));

        UseByWalking("WallNote");
        world.Host.StepUntil(() => world.Teller.Lines.Any(l => l.Contains(code, StringComparison.Ordinal)), "the note's line", 600);
        world.Host.StepUntil(() => WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent && !WalkWorld.Page.IsShowAvg, "the room after the note", 600);

        var read = KeypadClue(out _);
        Assert.Contains(read, line => line.Contains(code, StringComparison.Ordinal));
    }

    /// <summary>Walks to the keypad, opens it, reads its clue lines and closes it again; the code it opens on comes out.</summary>
    private List<string> KeypadClue(out string code)
    {
        UseByWalking("Keypad");
        var window = Room.SceneObject.FindDescendant("Window_Keypad")!.GetComponent<GameContainerWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the keypad", 600);
        world.Host.Step(2);
        code = ((PasswordGame)window.gameContent!).correctPassword;
        var clue = ClueLines(window.SceneObject);
        world.Driver.Click(window.closeBtn!);
        world.Host.StepUntil(() => !Room.OpenedWindows.Contains(window) && WalkWorld.Page.IsGameRunning, "the keypad to close", 600);
        return clue;
    }
}
