using MistyHarbour.Toolkit;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The map-event command table. Rows are tested in order and the first match runs, so the order is part of the
/// meaning ("EnterMapNoRecord_" never starts with "EnterMap_", the last row takes whatever is left). No command
/// names a file, a shell or the network: every row acts on the run's state, the room or the page stack.
/// </summary>
public static class MapEventTable
{
    public static readonly IReadOnlyList<MapEventRow> Rows =
    [
        new(WalkGame.EnterMapEventPrefix, false, (p, c) => p.CorChangeMap(c.Argument, true), CheckRoom),
        new(WalkGame.EnterMapNoRecordEventPrefix, false, (p, c) => p.CorChangeMap(c.Argument, false)),
        new("Avg_", false, (p, c) => p.Commands.CorPlayAvg(c), CheckStoryNode),
        new("CustomAvg_", false, (p, c) => p.Commands.CorPlayCustomAvg(c)),
        new(WalkGame.SetFloatEventPrefix, false, (p, c) => p.Commands.RunSetFloat(c), NumberCheck(c => MapEventArgs.TrySplitKeyAndLastNumber(c.Argument, out _, out _))),
        new(WalkGame.AddFloatEventPrefix, false, (p, c) => p.Commands.RunAddFloat(c), NumberCheck(c => MapEventArgs.TryCutKeyAndNumber(c.Argument, out _, out _))),
        new(WalkGame.SetStringEventPrefix, false, (p, c) => p.Commands.RunSetString(c)),
        new(WalkGame.AppendStringEventPrefix, false, (p, c) => p.Commands.RunAppendString(c)),
        new(WalkGame.ShowWindowEventPrefix, false, (p, c) => p.Commands.RunShowWindow(c)),
        new(WalkGame.HideWindowEventPrefix, false, (p, c) => p.Commands.RunHideWindow(c)),
        new(WalkGame.HideInEventPrefix, true, (p, _) => p.Commands.RunHide(true)),
        new(WalkGame.ComeOutEventPrefix, true, (p, _) => p.Commands.RunHide(false)),
        new(WalkGame.PlayPlayerAnimationPrefix, false, (p, c) => p.Commands.CorPlayPlayerAnimation(c), NumberCheck(c => MapEventArgs.TryCutKeyAndNumber(c.Argument, out _, out _))),
        new(WalkGame.PlayerAnimatorCtrlPrefix, false, (p, c) => p.Commands.RunPlayerAnimatorCtrl(c)),
        new(WalkGame.PlayMapEffectEventPrefix, false, (p, c) => p.Commands.CorPlayMapEffect(c)),
        new("PlayNotice_", false, (p, c) => p.Commands.CorPlayNotice(c)),
        new("PlayGetItemNotice_", false, (p, c) => p.Commands.CorPlayGetItemNotice(c)),
        new("PlayMapUnlockNotice_", false, (p, c) => p.Commands.CorPlayMapUnlockNotice(c), CheckScene),
        new("PlayAddContactNotice_", false, (p, c) => p.Commands.CorPlayAddContactNotice(c)),
        new(WalkGame.WaitForTimePrefix, false, (p, c) => p.Commands.CorWaitForTime(c), NumberCheck(c => InvariantNumber.TryParseFloat(c.Argument, out _))),
        new("WatchPhone_", false, (p, c) => p.Commands.CorWatchPhone(c)),
        new("SaveProgress", true, (p, _) => p.Commands.RunSaveProgress()),
        new("SetWalkSpeed_", false, (p, c) => p.Commands.RunSetWalkSpeed(c), NumberCheck(c => InvariantNumber.TryParseFloat(c.Argument, out _))),
        new("GetACH_", false, (_, c) => MapEventCommands.RunStageAchievement(c)),
        new("SetCurRole_", false, (p, c) => p.Commands.RunSetCurRole(c)),
        new("GetAch_", false, (_, c) => MapEventCommands.RunAchievement(c), (c, index) => MapEventArgs.TryParseAchievement(c.Argument, out _) ? null : "it names no achievement"),
        new("ShowTutorialPrefix_", false, (_, _) => MapEventCommands.Nothing()),
        new("", false, (_, c) => MapEventCommands.RunUnhandled(c), (_, _) => "no command matches"),
    ];

    /// <summary>The number (from 1) of the last row, which takes every command no other row matches.</summary>
    public static int UnhandledRowNumber => Rows.Count;

    /// <summary>The first row that matches, with the command's argument (the text behind the row's word).</summary>
    public static (MapEventRow Row, MapEventCall Call) Match(string command)
    {
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            if (row.Matches(command))
                return (row, new MapEventCall(command, command[row.Word.Length..], i + 1));
        }
        throw new InvalidOperationException("the table's last row matches everything");
    }

    /// <summary>
    /// The content build's check of one map-event text: every non-blank piece must match a row, carry the
    /// numbers its row reads, and name only configured rooms and scenes and existing story nodes.
    /// </summary>
    public static IReadOnlyList<string> Check(string? mapEvents, IMapEventContentIndex index)
    {
        var faults = new List<string>();
        foreach (var piece in (mapEvents ?? "").Split(';'))
        {
            if (string.IsNullOrWhiteSpace(piece))
                continue;
            var (row, call) = Match(piece);
            if (row.Check(call, index) is { } fault)
                faults.Add("\"" + piece + "\": " + fault);
        }
        return faults;
    }

    private static Func<MapEventCall, IMapEventContentIndex, string?> NumberCheck(Func<MapEventCall, bool> parses) =>
        (call, _) => parses(call) ? null : "its number does not read";

    private static string? CheckRoom(MapEventCall call, IMapEventContentIndex index)
    {
        var (roomId, _) = WalkGameUtil.ParseMapData(call.Argument);
        return index.HasRoom(roomId) ? null : "the room " + roomId + " is not configured";
    }

    private static string? CheckScene(MapEventCall call, IMapEventContentIndex index) =>
        index.HasScene(call.Argument) ? null : "the map scene " + call.Argument + " is not configured";

    private static string? CheckStoryNode(MapEventCall call, IMapEventContentIndex index) =>
        index.HasStoryNode(call.Argument) ? null : "the story has no node " + call.Argument;
}
