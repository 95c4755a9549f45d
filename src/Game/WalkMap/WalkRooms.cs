using System.Collections;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room a walk shows and the change from one room to the next behind the fade. The next room is found and
/// loaded before the old one goes; when it cannot be entered the player stays in the room shown before, whose
/// walk-map data is put back. A room entered where saving is allowed becomes the automatic save.
/// </summary>
public sealed class WalkRooms
{
    private readonly WalkGame walk;
    private readonly AssetUser mapUser;

    public WalkRooms(WalkGame walk, AssetUser mapUser)
    {
        this.walk = walk ?? throw new ArgumentNullException(nameof(walk));
        this.mapUser = mapUser ?? throw new ArgumentNullException(nameof(mapUser));
    }

    public WalkMap? Map { get; private set; }

    public string Name { get; private set; } = "";

    public SceneConfigData? Scene { get; private set; }

    public RoomConfigData? Room { get; private set; }

    /// <summary>The room shown is the one the walk opened in (a new walk, a try again or a save continued); no door taken since.</summary>
    public bool IsOpeningRoom { get; private set; }

    /// <summary>Enters the room that "WalkMapData" names; false (logged) when it is not configured or does not load.</summary>
    public bool EnterNamed()
    {
        if (Prepare() is not { } room)
            return false;
        IsOpeningRoom = true;
        Enter(room);
        // The walk opens here, at its entry (or the place a save kept): what is done from now on is kept from here.
        if (walk.Store is { } store && Map?.GetPlayer() is { } player)
            entry = new RoomEntryPlace(player.Visual.PosX, player.Visual.Dir, Progress(store));
        return true;
    }

    /// <summary>Changes rooms behind the fade; a room that cannot be entered leaves the player where they were.</summary>
    public IEnumerator CorChange(string mapData, bool recordGoToMap)
    {
        MGLogger.Log("CorChangeMap:" + mapData);
        var store = walk.Store!;
        var previousData = store.GetString(WalkGameUtil.WalkMapDataKey);
        var previousOverride = store.GetFloat(WalkGameUtil.OverrideWalkMapPosKey);
        if (recordGoToMap)
            WalkGameUtil.RecordGoToMap(store, mapData);
        walk.IsChangeMap = true;
        SoundPlayer.instance?.FadeOutBgm(Time.TimeScale * WalkGame.BgmFadeTime, 0);
        using var ahead = BundleReadAhead.Of(walk.flowCtrl == null ? [] : WalkGame.ComingRoom(walk.flowCtrl));
        var reading = walk.StartRoutine(ahead.Run());
        if (walk.Pages is { } pages)
        {
            yield return pages.CorTransitionIn(true);
            yield return pages.CorAwaitReadAhead(ahead);
        }
        reading.Stop();
        var next = Prepare();
        if (next == null)
        {
            if (Map != null)
            {
                MGLogger.LogError("房间切换失败，留在原房间：" + Name);
                store.SetString(WalkGameUtil.WalkMapDataKey, previousData);
                store.SetFloat(WalkGameUtil.OverrideWalkMapPosKey, previousOverride);
            }
        }
        else
        {
            Leave();
            IsOpeningRoom = false;
            Enter(next);
        }
        ahead.Dispose();
        PlayBgm();
        if (walk.Pages is { } after)
            yield return after.CorTransitionOut(true);
        walk.IsChangeMap = false;
        if (next != null)
            SaveEntry();
    }

    /// <summary>The room's music, faded in, unless the room keeps it silent.</summary>
    public void PlayBgm()
    {
        if (Map is not { bgm: { } clip, keepMuteBgm: false } || SoundPlayer.instance is not { } sound)
            return;
        sound.PlayBgm(clip);
        sound.FadeInBgm(Time.TimeScale * WalkGame.BgmFadeTime, 0);
    }

    /// <summary>The room the store names, its template cloned hidden (<see cref="RoomTemplates.Prepare"/>).</summary>
    private PreparedRoom? Prepare() => RoomTemplates.Prepare(walk.Store?.GetString(WalkGameUtil.WalkMapDataKey), walk.mapContainer, mapUser);

    private void Enter(PreparedRoom room)
    {
        Name = room.RoomId;
        Room = room.Room;
        Scene = room.Scene;
        Map = room.Map;
        Map.Init(walk.mapContainer!, walk.flowCtrl!, room.StartPoint, walk);
        walk.OpenedHideInteractWindowNum = 0;
        walk.OpenedShowInteractWindowNum = 0;
        walk.OpenedStopGameRunningWindowNum = 0;
        walk.OnPlayerDataChanged();
        Map.SceneObject.SetActive(true);
    }

    /// <summary>
    /// A room entered where saving is allowed becomes the automatic save, so that "try again" after a death in
    /// it starts again at its door rather than where the walk began. A room that opens on a scene of its own, or
    /// that may not be saved, keeps the entry of the room before.
    /// </summary>
    private void SaveEntry()
    {
        entry = null;
        if (!walk.IsSavable || walk.Store is not { } store)
            return;
        MGLogger.Log("进入房间，自动存档：" + Name);
        // No one waits on it: its files go to the background writer, so the first frame in the room does not wait
        // for the disk (each file is still written whole and moved into place, and a quit waits for it).
        SaveLoadManager.WriteBehind(() =>
            SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName, false, _ => walk.HandleOnSave()));
        if (Map?.GetPlayer() is { } player)
            entry = new RoomEntryPlace(player.Visual.PosX, player.Visual.Dir, Progress(store));
    }

    /// <summary>Where the player stood when the room's entry was saved, and the room's progress then.</summary>
    private sealed record RoomEntryPlace(float PosX, bool Dir, string Progress);

    private RoomEntryPlace? entry;

    /// <summary>The values of the room's progress keys, as one text to compare.</summary>
    private string Progress(Story.State.PlayerData store) =>
        Map is not { progressKeyList.Count: > 0 } map ? ""
            : string.Join(";", map.progressKeyList.Select(k => store.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Once something more has been done in a room that keeps its progress and it may be saved again: the automatic
    /// save is written again with the player at the room's entry, the progress in it. Nothing when the room's entry
    /// was not saved (trying again then starts where it did before), or nothing has changed since.
    /// </summary>
    public void SaveProgressAtEntry()
    {
        if (entry == null || Map is not { progressKeyList.Count: > 0 } || !walk.IsSavable || walk.Store is not { } store)
            return;
        var progress = Progress(store);
        if (progress == entry.Progress)
            return;
        entry = entry with { Progress = progress };
        MGLogger.Log("房间里有了进展，自动存档（仍从入口开始）：" + Name);
        var place = entry;
        SaveLoadManager.WriteBehind(() =>
            SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName, false, _ =>
            {
                walk.HandleOnSave();
                store.SetFloat(WalkGameUtil.WalkMapPlayerPosKey, place.PosX);
                store.SetBool(WalkGameUtil.WalkMapPlayerDirKey, place.Dir);
            }));
    }

    private void Leave()
    {
        if (Map == null)
            return;
        Map.StopPlayerMoving();
        Map.UnloadModels();
        SceneObject.DestroyImmediate(Map.SceneObject);
        Map = null;
    }
}
