using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Segments;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The rooms a walk enters, by the walk-map data the store holds: each looked up in the map configuration before
/// any address is built from it (save files and story text can name anything; only configured rooms are ever
/// loaded), its template loaded for the walk and cloned hidden under the map container.
/// </summary>
public static class RoomTemplates
{
    /// <summary>The room <paramref name="mapData"/> names, cloned into <paramref name="container"/>; null (logged) when it is not configured or does not load.</summary>
    public static PreparedRoom? Prepare(string? mapData, RectTransform? container, AssetUser owner)
    {
        var (roomId, startPoint) = WalkGameUtil.ParseMapData(mapData);
        var hub = GameManager.inst?.mapConfigData?.mapConfigDataHub;
        var room = hub?.GetRoomConfigData(roomId);
        var scene = hub?.GetSceneConfigData(room?.sceneId);
        if (room == null || scene == null || container == null)
        {
            MGLogger.LogError("加载地图失败 mapName=" + roomId);
            return null;
        }
        var address = Address(scene, roomId);
        var template = LoadManager.Load<Template>(address, owner);
        var clone = template?.Instantiate(container.SceneObject);
        var map = clone?.GetComponent<WalkMap>();
        if (map == null)
        {
            if (clone != null)
                SceneObject.DestroyImmediate(clone);
            MGLogger.LogError("加载地图失败 mapName=" + roomId);
            return null;
        }
        clone!.SetActive(false);
        return new PreparedRoom(map, roomId, startPoint, scene, room);
    }

    /// <summary>The template address of a configured room.</summary>
    public static string Address(SceneConfigData scene, string roomId) =>
        WalkGame.WalkMapFolderPath + "/" + scene.sceneFolderPath + "/" + roomId + PageViewData.TemplateExtension;

    /// <summary>
    /// What entering the room the store names builds, when it is configured: its template, the player's figure
    /// and the monster a room sets out (read for every room, since which rooms have one is told by the room's
    /// template only once it is built). Read ahead while the page before it or the change's fade is on screen.
    /// </summary>
    public static IEnumerable<string> Coming(FlowCtrl flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        var (roomId, _) = WalkGameUtil.ParseMapData(flow.playerData?.GetString(WalkGameUtil.WalkMapDataKey));
        var hub = GameManager.inst?.mapConfigData?.mapConfigDataHub;
        var room = hub?.GetRoomConfigData(roomId);
        if (room == null || hub?.GetSceneConfigData(room.sceneId) is not { } scene)
            yield break;
        yield return Address(scene, roomId);
        if (RoleManager.GetCurRole.modelPath is { Length: > 0 } figure)
            yield return figure;
        yield return WalkMap.MonsterPath;
    }
}
