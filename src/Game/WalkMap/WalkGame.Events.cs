using System.Collections;
using System.Globalization;
using MistyHarbour.Pages;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap;

public sealed partial class WalkGame
{
    /// <summary>Appends the ";"-separated pieces, empty ones included, to the end of the queue.</summary>
    public void AddMapEvent(string? mapEvent)
    {
        if (hasExited)
        {
            MGLogger.LogError("走图页面已结束，不再接收事件：" + mapEvent);
            return;
        }
        MGLogger.Log("OnMapEvent: " + mapEvent);
        mapEventList.AddRange((mapEvent ?? "").Split(';'));
    }

    /// <summary>Works through the queue one command at a time; a waiting command holds the queue until it ends.</summary>
    public IEnumerator CorHandleMapEventList()
    {
        isHandlingMapEvent = true;
        try
        {
            while (mapEventList.Count > 0 && !hasExited)
                yield return CorHandleFirstMapEvent();
        }
        finally
        {
            isHandlingMapEvent = false;
        }
    }

    /// <summary>A command is being worked through.</summary>
    public bool IsHandlingMapEvent => isHandlingMapEvent;

    private IEnumerator CorHandleFirstMapEvent()
    {
        MGLogger.Log("CorHandleMapEventList:\r\n" + string.Join("\r\n", mapEventList));
        var command = mapEventList[0];
        mapEventList.RemoveAt(0);
        if (string.IsNullOrWhiteSpace(command))
            yield break;
        MGLogger.Log("handle map event:" + command);
        var (row, call) = MapEventTable.Match(command);
        yield return row.Run(this, call);
        if (Store is { } store)
            AvgEventManager.ApplyAvgEvent(store);
        CheckWalkGameFinish();
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "Finish map event [{0}]", mapEventList.Count) + command);
    }

    private bool isHandlingMapEvent;

    private void CheckWalkGameFinish()
    {
        if (Store is not { } store || !store.GetBool(WalkGameFinishKey))
            return;
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "isWalkGameFinish={0}", true));
        isWalkGameFinish = true;
    }

    /// <summary>After a story command: the commands its results left in "WalkMapEvent" join the end of the queue.</summary>
    private void CheckAvgResult()
    {
        if (Store is not { } store)
            return;
        var events = store.GetString(WalkMapEventKey);
        MGLogger.Log("walkMapEventData=" + events);
        if (!string.IsNullOrEmpty(events))
            AddMapEvent(events);
        store.SetString(WalkMapEventKey, "");
        CheckWalkGameFinish();
    }

    internal static IEnumerator Nothing()
    {
        yield break;
    }

    internal IEnumerator CorPlayAvg(MapEventCall call)
    {
        IsShowAvg = true;
        flowCtrl!.StoryNodeId = call.Argument;
        MGLogger.Log("play avg:" + call.Argument);
        if (GameManager.inst != null)
            yield return GameManager.inst.CorShowAvgContent();
        MGLogger.Log("play avg finish:" + flowCtrl.StoryNodeId);
        IsShowAvg = false;
        CheckAvgResult();
    }

    internal IEnumerator CorPlayCustomAvg(MapEventCall call)
    {
        IsShowAvg = true;
        MGLogger.Log("play custom avg:" + call.Argument);
        if (GameManager.inst != null)
            yield return GameManager.inst.CorPlayCustomAvgDialogue(call.Argument, null, null);
        MGLogger.Log("play custom avg finish:" + call.Argument);
        IsShowAvg = false;
        CheckAvgResult();
    }

    internal IEnumerator RunSetFloat(MapEventCall call)
    {
        if (MapEventArgs.TrySplitKeyAndLastNumber(call.Argument, out var key, out var value))
        {
            MGLogger.Log("floatValue=" + InvariantNumber.FormatGeneral(value) + " " + key);
            Store?.SetFloat(key, value);
        }
        else
        {
            BadNumber(call);
        }
        yield break;
    }

    internal IEnumerator RunAddFloat(MapEventCall call)
    {
        if (MapEventArgs.TryCutKeyAndNumber(call.Argument, out var key, out var value))
            Store?.AddFloat(key, value);
        else
            BadNumber(call);
        yield break;
    }

    internal IEnumerator RunSetString(MapEventCall call)
    {
        var (key, text) = MapEventArgs.CutAtFirst(call.Argument);
        Store?.SetString(key, text ?? "");
        yield break;
    }

    internal IEnumerator RunAppendString(MapEventCall call)
    {
        var (key, text) = MapEventArgs.CutAtFirst(call.Argument);
        MGLogger.Log("Append String:" + key + " " + text);
        Store?.AppendString(key, text ?? "");
        yield break;
    }

    internal IEnumerator RunShowWindow(MapEventCall call)
    {
        curMap?.ShowWindow(WindowNamePrefix + call.Argument);
        yield break;
    }

    internal IEnumerator RunHideWindow(MapEventCall call)
    {
        curMap?.HideWindow(WindowNamePrefix + call.Argument);
        yield break;
    }

    internal IEnumerator RunHide(bool isHideIn)
    {
        curMap?.TogglePlayerHideState(isHideIn);
        yield break;
    }

    internal IEnumerator CorPlayPlayerAnimation(MapEventCall call)
    {
        if (!MapEventArgs.TryCutKeyAndNumber(call.Argument, out var name, out var seconds))
        {
            BadNumber(call);
            yield break;
        }
        IsPlayAnimation = true;
        curMap?.GetPlayer()?.PlayAnimation(name);
        yield return MiniGameUtil.WaitForSeconds(seconds);
        IsPlayAnimation = false;
    }

    internal IEnumerator RunPlayerAnimatorCtrl(MapEventCall call)
    {
        curMap?.GetPlayer()?.HandleAnimatorCtrl(call.Argument);
        yield break;
    }

    internal IEnumerator CorPlayMapEffect(MapEventCall call)
    {
        IsPlayEffect = true;
        if (curMap != null)
            yield return curMap.CorPlayMapEffect(call.Command, flowCtrl);
        IsPlayEffect = false;
    }

    internal IEnumerator CorPlayNotice(MapEventCall call)
    {
        IsShowNotice = true;
        if (Pages is { } pages)
            yield return pages.CorShowNotice(flowCtrl!, call.Argument);
        IsShowNotice = false;
    }

    internal IEnumerator CorPlayGetItemNotice(MapEventCall call)
    {
        IsShowNotice = true;
        flowCtrl!.RewardData = call.Argument;
        if (Pages is { } pages)
            yield return pages.CorAppendPageView(PageViewData.CommonRewardView, flowCtrl, []);
        IsShowNotice = false;
    }

    /// <summary>Unlocks the map; the notice needs the scene's record, so an unknown scene is logged and shows none.</summary>
    internal IEnumerator CorPlayMapUnlockNotice(MapEventCall call)
    {
        IsShowNotice = true;
        Store?.SetBool("UnlockMap_" + call.Argument, true);
        if (GameManager.inst?.mapConfigData?.mapConfigDataHub.GetSceneConfigData(call.Argument) == null)
            MGLogger.LogError("解锁通知找不到地图场景：" + call.Argument);
        else if (Pages is { } pages)
            yield return pages.CorShowMapUnlockNotice(flowCtrl!, call.Argument);
        IsShowNotice = false;
    }

    internal IEnumerator CorPlayAddContactNotice(MapEventCall call)
    {
        IsShowNotice = true;
        if (Pages is { } pages)
            yield return pages.CorShowAddContactNotice(flowCtrl!, call.Argument);
        IsShowNotice = false;
    }

    internal IEnumerator CorWaitForTime(MapEventCall call)
    {
        if (!InvariantNumber.TryParseFloat(call.Argument, out var seconds))
        {
            BadNumber(call);
            yield break;
        }
        IsPlayEffect = true;
        yield return MiniGameUtil.WaitForSeconds(seconds);
        IsPlayEffect = false;
    }

    /// <summary>The chat page covers the room: the room stops under it, as under the bag.</summary>
    internal IEnumerator CorWatchPhone(MapEventCall call)
    {
        flowCtrl!.PhoneOwner = call.Argument;
        OpenedStopGameRunningWindowNum++;
        try
        {
            if (Pages is { } pages)
                yield return pages.CorAppendPageView(PageViewData.ChatView, flowCtrl, []);
        }
        finally
        {
            OpenedStopGameRunningWindowNum--;
        }
    }

    internal IEnumerator RunSaveProgress()
    {
        MGLogger.Log("走图中保存");
        if (Store is { } store)
            SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName, false, _ => HandleOnSave());
        autoSaveTip?.RewindAndPlay();
        yield break;
    }

    internal IEnumerator RunSetWalkSpeed(MapEventCall call)
    {
        if (InvariantNumber.TryParseFloat(call.Argument, out var speed) && curMap?.GetPlayer() is { } player)
            player.MoveSpeed = speed;
        else if (!InvariantNumber.TryParseFloat(call.Argument, out _))
            MGLogger.LogError("SetWalkSpeed Error:" + call.Command);
        yield break;
    }

    internal static IEnumerator RunStageAchievement(MapEventCall call)
    {
        MGLogger.Log("ACH stageScene " + call.Command);
        if (MapEventArgs.StageAchievements.TryGetValue(call.Command, out var achievement))
            AchievementService.Instance?.TryUnlockAchievement(achievement);
        yield break;
    }

    internal IEnumerator RunSetCurRole(MapEventCall call)
    {
        RoleManager.SwitchRole(flowCtrl!, call.Argument);
        playerStateDisplayer?.RefreshRoleHead(flowCtrl!);
        yield break;
    }

    internal static IEnumerator RunAchievement(MapEventCall call)
    {
        if (MapEventArgs.TryParseAchievement(call.Argument, out var achievement))
        {
            MGLogger.Log("获得成就 " + call.Argument + " " + achievement);
            AchievementService.Instance?.TryUnlockAchievement(achievement);
        }
        else
        {
            MGLogger.LogError("成就解析失败：" + call.Argument);
        }
        yield break;
    }

    internal static IEnumerator RunUnhandled(MapEventCall call)
    {
        MGLogger.LogError("Unhandled Event:" + call.Command);
        yield break;
    }

    private static void BadNumber(MapEventCall call) => MGLogger.LogError("地图事件的数字无效，不执行：" + call.Command);

    /// <summary>Developer hook: queues a map event; only while the developer console is in the game.</summary>
    public void TestAddMapEvent(string eventName)
    {
        if (DeveloperHooksAllowed())
            AddMapEvent(eventName);
    }

    /// <summary>Developer hook: hurts the player; only while the developer console is in the game.</summary>
    public void TestHurt(int value)
    {
        if (DeveloperHooksAllowed())
            ChangePlayerSan(-value);
    }

    private static bool DeveloperHooksAllowed() => DeveloperConsole.HooksAllowed();
}
