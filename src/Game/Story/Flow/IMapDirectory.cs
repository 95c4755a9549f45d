namespace MistyHarbour.Story.Flow;

/// <summary>
/// What the story flow, the pages and the services ask of the game's map scenes and rooms. The walk map's
/// configuration answers it; the main controller holds it while the game runs.
/// </summary>
public interface IMapDirectory
{
    /// <summary>The ids of all map scenes in list order; empty when there are none.</summary>
    string[] GetAllSceneId();

    /// <summary>The map scene of that id; none for an unknown one.</summary>
    SceneConfigData? GetSceneConfigData(string? sceneId);

    /// <summary>The map scene a room belongs to; none for an unknown room or scene.</summary>
    SceneConfigData? GetSceneConfigDataByRoomId(string? roomId);

    /// <summary>The text key of a room's own name; empty for an unknown room or one named by its map alone.</summary>
    string GetRoomPlaceName(string? roomId);
}
