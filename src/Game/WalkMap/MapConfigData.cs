using Loom.Content;

namespace MistyHarbour.WalkMap;

/// <summary>The walk-map configuration asset: every map scene and every room of the game.</summary>
public sealed class MapConfigData : DataAsset
{
    /// <summary>Where the asset sits in the content.</summary>
    public const string AssetPath = "WalkMap/MapConfigData.asset";

    public MapConfigDataHub mapConfigDataHub = new();
}
