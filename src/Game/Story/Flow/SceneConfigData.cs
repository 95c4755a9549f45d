using MV.Avg;

namespace MistyHarbour.Story.Flow;

/// <summary>One map (a scene of rooms) of the configuration.</summary>
public sealed class SceneConfigData
{
    /// <summary>The scene's id: the folder of its room templates and the suffix of its map keys.</summary>
    public string sceneId = "";

    public SceneType sceneType;

    /// <summary>The walk-map data with which the map chooser enters the scene.</summary>
    public string enterPointRoomName = "";

    /// <summary>The map's name as a text key (localised before it is shown).</summary>
    [TextKey]
    public string mapName = "";

    /// <summary>Text keys the map chooser shows.</summary>
    [TextKey]
    public string areaName = "";

    [TextKey]
    public string areaInfo = "";

    /// <summary>The folder of the scene's room templates under the walk-map folder.</summary>
    public string sceneFolderPath => sceneId;
}
