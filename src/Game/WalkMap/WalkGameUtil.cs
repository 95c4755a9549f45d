using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap;

/// <summary>Store operations of the walk map that the story flow also uses.</summary>
public static class WalkGameUtil
{
    public const string WalkMapDataKey = "WalkMapData";
    public const string OverrideWalkMapPosKey = "OverrideWalkMapPos";

    /// <summary>Makes the next walk-map page open the given map at its entry point.</summary>
    public static void RecordGoToMap(PlayerData store, string mapEntry)
    {
        store.SetString(WalkMapDataKey, mapEntry);
        store.SetFloat(OverrideWalkMapPosKey, 0f);
    }
}
