using Loom;
using Loom.UI;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// Every board of the road's rooms that is played by keys, opened while a reader taps Space on from the moment
/// before it comes up until a second after: no piece and no button of it acts on those taps; the first Tab shows
/// the ring, and Enter then acts on the ringed piece.
/// </summary>
public sealed partial class MiniGameGoalTests
{
    private readonly HashSet<KeyboardPiece> watched = new();
    private int acted;

    /// <summary>The timing games, whose own beat is Space: they are no board that asks.</summary>
    private static readonly string[] BeatGames = ["DrumGame", "DrumGame2", "FishGame"];

    public static TheoryData<string> Boards()
    {
        var rows = new TheoryData<string>();
        foreach (var row in Rows.Where(r => r.Shape == Shape.Keys && r.Root == null && r.BringUp == null && !r.OpensItself
            && !BeatGames.Contains(r.Kind)))
            rows.Add(row.Id);
        return rows;
    }

    private void Acted() => acted++;

    /// <summary>Counts what the board's pieces and buttons do, however the board arms them again.</summary>
    private void Watch(SceneObject board)
    {
        foreach (var piece in board.GetComponentsInChildren<KeyboardPiece>(true))
        {
            if (!watched.Add(piece))
                continue;
            var submitted = piece.Submitted;
            var stepped = piece.Stepped;
            piece.Submitted = () =>
            {
                Acted();
                submitted?.Invoke();
            };
            piece.Stepped = direction =>
            {
                var used = stepped?.Invoke(direction) ?? false;
                if (used)
                    Acted();
                return used;
            };
        }
        foreach (var button in board.GetComponentsInChildren<Button>(true))
        {
            button.OnClick.RemoveListener(Acted);
            button.OnClick.AddListener(Acted);
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Space_tapped_through_a_board_s_arrival_acts_on_nothing_until_the_ring_is_shown(string id)
    {
        var row = Rows.Single(r => r.Id == id);
        EnterTheRoomOf(row);
        var window = Room.SceneObject.FindDescendant("Window_" + row.Window)!.GetComponent<WalkGameWindow>()!;

        // Taps from a moment before the board is asked for until a second after it came up (and took the focus,
        // when it gives it to a piece by itself).
        var openedAt = -1;
        var focusedAt = -1;
        for (var frame = 0; openedAt < 0 || frame < Math.Max(openedAt + 90, focusedAt + 60); frame++)
        {
            Assert.True(frame < 60 * 20, row.Window + " never opened");
            if (frame == 20)
                WalkWorld.Page.AddMapEvent("ShowWindow_" + row.Window);
            if (Room.OpenedWindows.Contains(window))
            {
                Watch(window.SceneObject);
                if (openedAt < 0)
                    openedAt = frame;
            }
            if (focusedAt < 0 && KeyboardFocus.Current.Focused is { } focused && focused.SceneObject.IsChildOf(window.SceneObject))
                focusedAt = frame;
            if (frame % 4 == 0)
                world.Driver.PressKey(Key.Space);
            else
                world.Host.Step();
        }
        Assert.True(window.SceneObject.ActiveInHierarchy, row.Window + " closed under the taps");
        Assert.Equal(0, acted);

        world.Driver.PressKey(Key.Tab);
        Watch(window.SceneObject);
        Assert.True(MistyHarbour.Tests.Support.FocusRing.IsWithin(window.SceneObject), row.Window + ": the first Tab shows no ring on the board");
        world.Driver.PressKey(Key.Enter);
        Assert.True(acted > 0, row.Window + ": Enter on the ringed piece did nothing");
    }
}
