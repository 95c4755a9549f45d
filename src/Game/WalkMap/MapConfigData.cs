using Loom.Content;

namespace MistyHarbour.WalkMap;

/// <summary>The walk-map configuration asset.</summary>
public sealed class MapConfigData : DataAsset
{
    public MapConfigDataHub mapConfigDataHub = new();
}

/// <summary>One map scene of the configuration.</summary>
public sealed class MapSceneConfig
{
    public string id = "";

    /// <summary>The map's name as a text key (localised before it is shown).</summary>
    public string mapName = "";
}

/// <summary>The map scenes of the configuration, by id, in the order of its scene list.</summary>
public sealed class MapConfigDataHub
{
    public List<MapSceneConfig> sceneList = new();

    private Dictionary<string, MapSceneConfig>? sceneTable;
    private readonly List<string> sceneIds = new();

    /// <summary>Builds the scene table from the list; a repeated id keeps its first scene and is logged.</summary>
    public void Init()
    {
        sceneTable = new Dictionary<string, MapSceneConfig>(StringComparer.Ordinal);
        sceneIds.Clear();
        foreach (var scene in sceneList)
        {
            if (scene == null)
                continue;
            if (sceneTable.TryAdd(scene.id, scene))
                sceneIds.Add(scene.id);
            else
                Loom.Log.Error("map scene id repeated, the first is kept: " + scene.id);
        }
    }

    public MapSceneConfig? FindScene(string id)
    {
        if (sceneTable == null)
            Init();
        return sceneTable!.GetValueOrDefault(id);
    }

    /// <summary>The scene of an id, or none.</summary>
    public MapSceneConfig? GetSceneConfigData(string id) => FindScene(id);

    /// <summary>The ids of all map scenes in list order; empty when there are none.</summary>
    public string[] GetAllSceneId()
    {
        if (sceneTable == null)
            Init();
        return sceneIds.ToArray();
    }
}
