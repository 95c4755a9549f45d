using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>Store operations of the walk map; the map entry itself is the story flow's <see cref="WalkMapEntry"/>.</summary>
public static class WalkGameUtil
{
    public const string WalkMapDataKey = WalkMapEntry.WalkMapDataKey;
    public const string OverrideWalkMapPosKey = WalkMapEntry.OverrideWalkMapPosKey;
    public const string WalkMapPlayerPosKey = "WalkMapPlayerPos";
    public const string WalkMapPlayerDirKey = "WalkMapPlayerDir";

    /// <summary>Makes the next walk-map page open the given map at its entry point.</summary>
    public static void RecordGoToMap(PlayerData store, string mapEntry) => WalkMapEntry.Record(store, mapEntry);

    /// <summary>Makes the next room entry put the player back where it stands now, facing the same way.</summary>
    public static void RecordWalkMapPlayerState(PlayerData store, string mapName, Player player)
    {
        store.SetString(WalkMapDataKey, mapName);
        store.SetFloat(OverrideWalkMapPosKey, 1f);
        store.SetFloat(WalkMapPlayerPosKey, player.Visual.PosX);
        store.SetBool(WalkMapPlayerDirKey, player.Visual.Dir);
    }

    /// <summary>
    /// Splits walk-map data: exactly two pieces at "_" are a room id and a start point; any other count makes the
    /// whole text the room id with no start point.
    /// </summary>
    public static (string RoomId, string? StartPoint) ParseMapData(string? mapData) => WalkMapEntry.Parse(mapData);
}
