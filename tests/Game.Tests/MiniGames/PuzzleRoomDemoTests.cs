/*
 * Tests how PuzzleRoomDemo turns a word into a view and a view into the room entry it starts from.
 * Its window lists are also compared with the shipped room templates, so a window renamed in the
 * content but not in the lists fails here.
 */
using MistyHarbour.Looks;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

public sealed class PuzzleRoomDemoTests
{
    /// <summary>
    /// Case is ignored and the declared spelling comes back, so "turntiles" gives "TurnTiles". No
    /// word means the room, and an unknown word gives null.
    /// </summary>
    [Theory]
    [InlineData(null, "room")]
    [InlineData("room", "room")]
    [InlineData("Safe", "Safe")]
    [InlineData("turntiles", "TurnTiles")]
    [InlineData("Lamp", null)]
    [InlineData("Workbench", "workbench")]
    [InlineData("pinlock", "PinLock")]
    public void The_option_names_the_room_or_one_of_its_windows(string? word, string? expected)
    {
        Assert.Equal(expected, PuzzleRoomDemo.ParseView(word));
    }

    [Fact]
    public void Every_window_of_the_look_is_a_window_of_the_room()
    {
        var room = File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "WalkMap", "Lighthouse", "PuzzleRoom.prefab"));
        // The template is searched as plain text. The closing quote keeps a longer window name
        // from counting as a match.
        Assert.All(PuzzleRoomDemo.Windows, w => Assert.Contains("\"Window_" + w + "\"", room, StringComparison.Ordinal));
    }

    /// <summary>
    /// A room's own name and a window inside it must lead to the same entry, as "workbench" and
    /// "Tubes" do.
    /// </summary>
    [Theory]
    [InlineData("room", PuzzleRoomDemo.RoomEntry)]
    [InlineData("Safe", PuzzleRoomDemo.RoomEntry)]
    [InlineData("workbench", PuzzleRoomDemo.WorkbenchEntry)]
    [InlineData("Tubes", PuzzleRoomDemo.WorkbenchEntry)]
    public void A_look_starts_in_the_room_of_its_window(string view, string entry) => Assert.Equal(entry, PuzzleRoomDemo.EntryOf(view));

    [Fact]
    public void Every_window_of_the_workbench_look_is_a_window_of_the_workbench()
    {
        var room = File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "WalkMap", "Lighthouse", "Workbench.prefab"));
        Assert.All(PuzzleRoomDemo.WorkbenchWindows, w => Assert.Contains("\"Window_" + w + "\"", room, StringComparison.Ordinal));
    }
}
