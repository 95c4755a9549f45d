namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The line a try again opens with by the old house's ringing telephone: after a catch in the chase the walk opens
/// in the telephone's room as it rings, and the line says it is this telephone and to answer it, as the ring's
/// start in the boy's room said it the first time.
/// </summary>
public static class OldHouseRingingLine
{
    /// <summary>
    /// The story node the room tells as it starts to ring; none when it rings without a word: on the first try, in
    /// a room reached by a door, on a save continued from the title or a slot, or with no line authored.
    /// </summary>
    public static string? Due(OldHouseGamePlay room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var line = room.year1998Data.ringingStoryId;
        return room.flowCtrl is { isTryAgain: true } && room.walkMap?.WalkGame is { IsInOpeningRoom: true } && !string.IsNullOrWhiteSpace(line)
            ? line : null;
    }
}
