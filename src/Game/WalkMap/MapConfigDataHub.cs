using MistyHarbour.Core;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.WalkMap;

/// <summary>The map scenes and rooms of the configuration, by id, in the order of their lists.</summary>
public sealed class MapConfigDataHub
{
    public List<SceneConfigData> sceneConfigDataList = new();
    public List<RoomConfigData> roomConfigDataList = new();

    private Dictionary<string, SceneConfigData>? sceneConfigDataDic;
    private Dictionary<string, RoomConfigData>? roomConfigDataDic;
    private readonly List<string> sceneIds = new();
    private readonly List<string> roomIds = new();

    /// <summary>Builds both tables from the lists; a repeated id keeps its first record and is logged.</summary>
    public void Init()
    {
        sceneConfigDataDic = Index(sceneConfigDataList, s => s.sceneId, sceneIds, "map scene");
        roomConfigDataDic = Index(roomConfigDataList, r => r.roomId, roomIds, "map room");
    }

    private static Dictionary<string, T> Index<T>(List<T> list, Func<T, string> id, List<string> order, string what)
    {
        var table = new Dictionary<string, T>(StringComparer.Ordinal);
        order.Clear();
        foreach (var record in list)
        {
            if (record == null)
                continue;
            var key = id(record) ?? "";
            if (table.TryAdd(key, record))
                order.Add(key);
            else
                MGLogger.LogError(what + " id repeated, the first is kept: " + key);
        }
        return table;
    }

    private void EnsureInit()
    {
        if (sceneConfigDataDic == null || roomConfigDataDic == null)
            Init();
    }

    /// <summary>The scene of an id, or none.</summary>
    public SceneConfigData? GetSceneConfigData(string? sceneId)
    {
        EnsureInit();
        return sceneId == null ? null : sceneConfigDataDic!.GetValueOrDefault(sceneId);
    }

    /// <summary>The room of an id, or none.</summary>
    public RoomConfigData? GetRoomConfigData(string? roomId)
    {
        EnsureInit();
        return roomId == null ? null : roomConfigDataDic!.GetValueOrDefault(roomId);
    }

    /// <summary>The scene the room belongs to, or none when the room or its scene is not configured.</summary>
    public SceneConfigData? GetSceneConfigDataByRoomId(string? roomId) => GetSceneConfigData(GetRoomConfigData(roomId)?.sceneId);

    /// <summary>The ids of all map scenes in list order; empty when there are none.</summary>
    public string[] GetAllSceneId()
    {
        EnsureInit();
        return sceneIds.ToArray();
    }

    /// <summary>The ids of all rooms in list order.</summary>
    public string[] GetAllRoomId()
    {
        EnsureInit();
        return roomIds.ToArray();
    }
}
