using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// The map entry a run's store holds for the next walk-map page: string "WalkMapData", a room id and a start
/// point joined by "_", and float "OverrideWalkMapPos", set when the player goes back to where it stood instead.
/// </summary>
public static class WalkMapEntry
{
    public const string WalkMapDataKey = "WalkMapData";
    public const string OverrideWalkMapPosKey = "OverrideWalkMapPos";

    /// <summary>Makes the next walk-map page open the given map at its entry point.</summary>
    public static void Record(PlayerData store, string mapEntry)
    {
        store.SetString(WalkMapDataKey, mapEntry);
        store.SetFloat(OverrideWalkMapPosKey, 0f);
    }

    /// <summary>
    /// Splits walk-map data: exactly two pieces at "_" are a room id and a start point; any other count makes the
    /// whole text the room id with no start point.
    /// </summary>
    public static (string RoomId, string? StartPoint) Parse(string? mapData)
    {
        var text = mapData ?? "";
        var pieces = text.Split('_');
        return pieces.Length == 2 ? (pieces[0], pieces[1]) : (text, null);
    }
}
