using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MV.Avg;

namespace MistyHarbour.WalkMap;

public sealed partial class WalkGame
{
    public const float BgmFadeTime = 0.5f;
    public const float QuickFinishSeconds = 600f;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        var store = flow.playerData ?? throw new InvalidOperationException("the walk map needs a run");
        Unsubscribe();
        store.OnDataChange += OnPlayerDataChanged;
        subscribed = store;
        store.SetBool(WalkGameFinishKey, false);
        mapEventList.Clear();
        playerStateDisplayer?.RefreshView(flow);
        playerStateDisplayer?.SceneObject.SetActive(true);
        InitMap();
        if (bagBtn != null)
        {
            bagBtn.OnClick.SetOnlyListener(OnClick_BagBtn);
            // The pointer's way to the bag: keys open it with Tab while walking, so the focus never lands on it
            // while a scene plays over the room or a window is open, and Space after a line never opens it.
            bagBtn.KeyboardFocusable = false;
        }
        isWalkGameFinish = false;
        IsShowAvg = false;
        OpenedHideInteractWindowNum = 0;
        OpenedStopGameRunningWindowNum = 0;
        IsChangeMap = true;
        San.RecordSanCache(store);
        San.CheckSanDisplayLevel(store, out _, out var level);
        lowSanDisplayer?.InitView(level);
        guideView?.Init(flow, GuideKey);
        Lines.Keep();
    }

    /// <summary>Enters the room that "WalkMapData" names; false (logged) when it is not configured or does not load.</summary>
    private bool InitMap()
    {
        if (PrepareRoom() is not { } room)
            return false;
        EnterRoom(room);
        return true;
    }

    /// <summary>The room the store names, its template cloned hidden (<see cref="RoomTemplates.Prepare"/>).</summary>
    private PreparedRoom? PrepareRoom() => RoomTemplates.Prepare(Store?.GetString(WalkGameUtil.WalkMapDataKey), mapContainer, mapUser);

    /// <summary>The template of the room the store names, read ahead as the walk opens (<see cref="RoomTemplates.Coming"/>).</summary>
    public static IEnumerable<string> ComingRoom(FlowCtrl flow) => RoomTemplates.Coming(flow);

    private void EnterRoom(PreparedRoom room)
    {
        curMapName = room.RoomId;
        roomConfigData = room.Room;
        sceneConfigData = room.Scene;
        curMap = room.Map;
        curMap.Init(mapContainer!, flowCtrl!, room.StartPoint, this);
        OpenedHideInteractWindowNum = 0;
        OpenedShowInteractWindowNum = 0;
        OpenedStopGameRunningWindowNum = 0;
        OnPlayerDataChanged();
        curMap.SceneObject.SetActive(true);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var started = Time.RealtimeSinceStartup;
        AnalyticUtil.TrackEvent(AnalyticUtil.StartWalkGame, (AnalyticUtil.MapName, sceneConfigData?.mapName), (AnalyticUtil.MapId, sceneConfigData?.sceneId));
        PlayRoomBgm();
        if (guideView != null)
            yield return guideView.CorShow();
        IsChangeMap = false;
        while (!isWalkGameFinish)
        {
            if (isOpenBag)
            {
                isOpenBag = false;
                OpenedStopGameRunningWindowNum++;
                if (Pages is { } pages && flowCtrl != null)
                    yield return pages.CorAppendPageView(PageViewData.BagView, flowCtrl, []);
                OpenedStopGameRunningWindowNum--;
            }
            yield return CorHandleMapEventList();
            if (IsApplyContent)
                IsApplyContent = false;
            if (!isWalkGameFinish)
                yield return null;
        }
        lowSanDisplayer?.HideAllEffect();
        guideView?.MarkDone();
        var playTime = (float)(Time.RealtimeSinceStartup - started);
        var store = Store;
        if (store != null)
        {
            if (playTime < QuickFinishSeconds && store.GetBool("FinishQingZiGongYuSuccess"))
                UnlockAchievement(Achievement.ACH_10);
            if (store.GetBool("WMC3S1R3Card1") && store.GetBool("WMC3S1R3Card2") && store.GetBool("WMC3S1R3Card3"))
                UnlockAchievement(Achievement.ACH_31);
        }
        AnalyticUtil.TrackEvent(AnalyticUtil.FinishWalkGame, (AnalyticUtil.MapName, sceneConfigData?.mapName),
            (AnalyticUtil.MapId, sceneConfigData?.sceneId), (AnalyticUtil.PlayTime, playTime));
        onFinish?.Invoke();
    }

    private static void UnlockAchievement(Achievement achievement) => AchievementService.Instance?.TryUnlockAchievement(achievement);

    private void PlayRoomBgm()
    {
        if (curMap is not { bgm: { } clip, keepMuteBgm: false } || SoundPlayer.instance is not { } sound)
            return;
        sound.PlayBgm(clip);
        sound.FadeInBgm(Time.TimeScale * BgmFadeTime, 0);
    }

    /// <summary>The room re-reads its conditions; the sanity overlay follows the player's sanity.</summary>
    public void OnPlayerDataChanged()
    {
        if (curMap == null)
            return;
        curMap.OnPlayerDataChanged();
        if (curMap.GetPlayer() != null)
            CheckPlayerSan();
    }

    public void CheckPlayerSan()
    {
        if (Store is not { } store)
            return;
        San.CheckSanDisplayLevel(store, out _, out var level);
        lowSanDisplayer?.RefreshBloodEffect(level);
    }

    /// <summary>
    /// Changes rooms behind the fade. The new room is found and loaded before the old one goes; when it cannot be
    /// entered the player stays in the room shown before, whose walk-map data is put back.
    /// </summary>
    public IEnumerator CorChangeMap(string mapData, bool recordGoToMap)
    {
        MGLogger.Log("CorChangeMap:" + mapData);
        var store = Store!;
        var previousData = store.GetString(WalkGameUtil.WalkMapDataKey);
        var previousOverride = store.GetFloat(WalkGameUtil.OverrideWalkMapPosKey);
        if (recordGoToMap)
            WalkGameUtil.RecordGoToMap(store, mapData);
        IsChangeMap = true;
        SoundPlayer.instance?.FadeOutBgm(Time.TimeScale * BgmFadeTime, 0);
        using var ahead = BundleReadAhead.Of(flowCtrl == null ? [] : ComingRoom(flowCtrl));
        var reading = StartRoutine(ahead.Run());
        if (Pages is { } pages)
        {
            yield return pages.CorTransitionIn(true);
            yield return pages.CorAwaitReadAhead(ahead);
        }
        reading.Stop();
        var next = PrepareRoom();
        if (next == null)
        {
            if (curMap != null)
            {
                MGLogger.LogError("房间切换失败，留在原房间：" + curMapName);
                store.SetString(WalkGameUtil.WalkMapDataKey, previousData);
                store.SetFloat(WalkGameUtil.OverrideWalkMapPosKey, previousOverride);
            }
        }
        else
        {
            LeaveRoom();
            EnterRoom(next);
        }
        ahead.Dispose();
        PlayRoomBgm();
        if (Pages is { } after)
            yield return after.CorTransitionOut(true);
        IsChangeMap = false;
        if (next != null)
            SaveRoomEntry();
    }

    /// <summary>
    /// A room entered where saving is allowed becomes the automatic save, so that "try again" after a death in
    /// it starts again at its door rather than where the walk began. A room that opens on a scene of its own, or
    /// that may not be saved, keeps the entry of the room before.
    /// </summary>
    private void SaveRoomEntry()
    {
        if (!IsSavable || Store is not { } store)
            return;
        MGLogger.Log("进入房间，自动存档：" + curMapName);
        SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName, false, _ => HandleOnSave());
    }

    private void LeaveRoom()
    {
        if (curMap == null)
            return;
        curMap.StopPlayerMoving();
        curMap.UnloadModels();
        SceneObject.DestroyImmediate(curMap.SceneObject);
        curMap = null;
    }

    /// <summary>The room's own name, else the map's name as the map chooser shows it.</summary>
    public override string SavePlaceName =>
        roomConfigData is { placeName: { Length: > 0 } room } && !string.IsNullOrWhiteSpace(room) ? room : sceneConfigData?.mapName ?? "";

    /// <summary>Before a save: the room and the player's place, so that loading it enters the same place.</summary>
    public override void HandleOnSave()
    {
        base.HandleOnSave();
        MGLogger.Log("走图中保存，添加当前地图+人物位置信息");
        if (Store is { } store && curMap?.GetPlayer() is { } player)
            WalkGameUtil.RecordWalkMapPlayerState(store, curMapName, player);
    }

    public override void OnExit()
    {
        hasExited = true;
        ReleaseKeys();
        deathCancellation?.Cancel();
        if (sceneConfigData is { sceneType: SceneType.OneTimeMap })
            OneTimeMapItems.Clear(flowCtrl, curMap);
        Unsubscribe();
        Lines.Release();
        mapEventList.Clear();
        if (GameManager.inst != null)
            GameManager.inst.EnableInput = true;
        base.OnExit();
    }

    private void Unsubscribe()
    {
        if (subscribed != null)
            subscribed.OnDataChange -= OnPlayerDataChanged;
        subscribed = null;
    }

    protected override void OnDestroy()
    {
        KeyboardFocus.Current.Release(this);
        // A page torn down without its exit (the stack destroyed with the game) lets go of the run's store too.
        Unsubscribe();
        deathCancellation?.Cancel();
        deathCancellation?.Dispose();
        deathCancellation = null;
        LoadManager.Unload(mapUser);
    }
}
