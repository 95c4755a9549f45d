using Loom;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the puzzle room (the desktop's "--puzzle-demo" option, never on the player's way): once
/// the title is up, the walk map opens in the puzzle room, and with a window's name that window opens with its
/// game. It runs on a store of its own; nothing is saved for the player.
/// </summary>
public static class PuzzleRoomDemo
{
    public const string OptionName = "--puzzle-demo";
    public const string RoomOnly = "room";
    public const string RoomEntry = "PuzzleRoom_FromStairs";

    /// <summary>The workbench behind the puzzle room, looked at alone with this word or through one of its windows.</summary>
    public const string WorkbenchOnly = "workbench";
    public const string WorkbenchEntry = "Workbench_FromPuzzles";

    public const string RoomTemplate = "WalkMap/Lighthouse/PuzzleRoom.prefab";
    public const string WorkbenchTemplate = "WalkMap/Lighthouse/Workbench.prefab";

    private static readonly Lazy<IReadOnlyList<string>> RoomWindows = new(() => RoomTemplateWindows.Read(RoomTemplate));
    private static readonly Lazy<IReadOnlyList<string>> BenchWindows = new(() => RoomTemplateWindows.Read(WorkbenchTemplate));

    /// <summary>The windows of the room, by the names their stands open, as the room's template holds them.</summary>
    public static IReadOnlyList<string> Windows => RoomWindows.Value;

    /// <summary>The windows of the workbench, by the names their stands open, as its template holds them.</summary>
    public static IReadOnlyList<string> WorkbenchWindows => BenchWindows.Value;

    /// <summary>The look named by the option's word: a room alone, or one of its windows; none for a word it does not know.</summary>
    public static string? ParseView(string? word) =>
        word == null || word == RoomOnly ? RoomOnly
        : string.Equals(word, WorkbenchOnly, StringComparison.OrdinalIgnoreCase) ? WorkbenchOnly
        : Windows.Concat(WorkbenchWindows).FirstOrDefault(w => string.Equals(w, word, StringComparison.OrdinalIgnoreCase));

    /// <summary>The room entry a look starts at.</summary>
    public static string EntryOf(string view) => view == WorkbenchOnly || WorkbenchWindows.Contains(view) ? WorkbenchEntry : RoomEntry;

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("PuzzleRoomDemo", (pages, runner) =>
        {
            var flow = new FlowCtrl { playerData = RoomLook.HeroStore() };
            Log.Info("puzzle room demo: " + view);
            return view == RoomOnly || view == WorkbenchOnly
                ? RoomLook.Enter(pages, runner, flow, EntryOf(view))
                : RoomLook.Enter(pages, runner, flow, EntryOf(view), RoomLook.OpenWindow(view));
        });
}
