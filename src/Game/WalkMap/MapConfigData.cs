using Loom.Content;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.WalkMap;

/// <summary>The walk-map configuration asset: every map scene and every room of the game.</summary>
public sealed class MapConfigData : DataAsset, IMapDirectory
{
    /// <summary>Where the asset sits in the content.</summary>
    public const string AssetPath = "WalkMap/MapConfigData.asset";

    public MapConfigDataHub mapConfigDataHub = new();

    public string[] GetAllSceneId() => mapConfigDataHub.GetAllSceneId();

    public SceneConfigData? GetSceneConfigData(string? sceneId) => mapConfigDataHub.GetSceneConfigData(sceneId);

    public SceneConfigData? GetSceneConfigDataByRoomId(string? roomId) => mapConfigDataHub.GetSceneConfigDataByRoomId(roomId);

    public string GetRoomPlaceName(string? roomId) => mapConfigDataHub.GetRoomConfigData(roomId)?.placeName ?? "";
}
