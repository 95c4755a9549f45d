namespace MistyHarbour.Story.Flow;

/// <summary>
/// What the story flow, the pages and the services ask of the game's map scenes and rooms. The walk map's
/// configuration answers it; the main controller holds it while the game runs.
/// </summary>
public interface IMapDirectory
{
    /// <summary>The ids of all map scenes in list order; empty when there are none.</summary>
    string[] GetAllSceneId();

    /// <summary>The map-name key of a map scene; none for an unknown scene.</summary>
    string? MapNameOf(string sceneId);

    /// <summary>The scene of a room when that scene is played once; none for other and unknown rooms.</summary>
    string? OneTimeMapSceneOf(string roomId);
}
