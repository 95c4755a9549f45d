/*
 * Carries out the map events of a walk by acting on the shared WalkGame: its flow control, current
 * map, page stack and state flags. MapEventQueue takes a command off its list, MapEventTable
 * matches it to a row, and the row calls a method here with the text behind its word as the
 * argument. Each command is an iterator, so its body starts only when the queue's coroutine steps
 * it, and the next command waits until it ends. Instant commands end without yielding; the waiting
 * ones raise a flag or counter on the walk around their wait. Once a command ends, the queue
 * applies the story's events and checks whether the walk is finished.
 */
using System.Collections;
using MistyHarbour.Pages;
using MistyHarbour.Core;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// What each row of the map-event table (<see cref="MapEventTable"/>) does in the walk it runs in: the run's
/// state set, the room's windows, figures and effects, the story and the notices played over the room, the
/// phone's chat, the save. A command that waits holds the walk's queue until it ends.
/// </summary>
public sealed class MapEventCommands(WalkGame walk)
{
    /// <summary>
    /// Null without a flow control or player data; the set, add and append commands then change
    /// nothing and log no error.
    /// </summary>
    private PlayerData? Store => walk.flowCtrl?.playerData;

    /// <summary>
    /// An empty iterator for a row that must match but do nothing. Because the row matches, the
    /// command does not fall through to the unhandled row and is not logged as an error.
    /// </summary>
    public static IEnumerator Nothing()
    {
        yield break;
    }

    public IEnumerator CorPlayAvg(MapEventCall call)
    {
        walk.IsShowAvg = true;
        // Set before the story starts, because CorShowAvgContent is given no node of its own.
        walk.flowCtrl!.StoryNodeId = call.Argument;
        MGLogger.Log("play avg:" + call.Argument);
        if (GameManager.inst != null)
            yield return GameManager.inst.CorShowAvgContent();
        MGLogger.Log("play avg finish:" + walk.flowCtrl.StoryNodeId);
        walk.IsShowAvg = false;
        // Runs only after the story has ended and IsShowAvg is down again.
        walk.CheckAvgResult();
    }

    public IEnumerator CorPlayCustomAvg(MapEventCall call)
    {
        walk.IsShowAvg = true;
        MGLogger.Log("play custom avg:" + call.Argument);
        if (GameManager.inst != null)
            yield return GameManager.inst.CorPlayCustomAvgDialogue(call.Argument, null, null);
        MGLogger.Log("play custom avg finish:" + call.Argument);
        walk.IsShowAvg = false;
        walk.CheckAvgResult();
    }

    /// <summary>
    /// Splits at the last "_", so the key may contain some itself: "a_b_3" sets "a_b" to 3.
    /// </summary>
    public IEnumerator RunSetFloat(MapEventCall call)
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

    /// <summary>
    /// Cuts at the first "_", unlike RunSetFloat: "gold_5" adds 5 to "gold", but "a_b_3" leaves
    /// "b_3", which is no number, and nothing is added.
    /// </summary>
    public IEnumerator RunAddFloat(MapEventCall call)
    {
        if (MapEventArgs.TryCutKeyAndNumber(call.Argument, out var key, out var value))
            Store?.AddFloat(key, value);
        else
            BadNumber(call);
        yield break;
    }

    /// <summary>
    /// Only the first "_" separates, so "name_a_b" stores "a_b" under "name". Without any "_" the
    /// text is null and an empty string is stored.
    /// </summary>
    public IEnumerator RunSetString(MapEventCall call)
    {
        var (key, text) = MapEventArgs.CutAtFirst(call.Argument);
        Store?.SetString(key, text ?? "");
        yield break;
    }

    public IEnumerator RunAppendString(MapEventCall call)
    {
        var (key, text) = MapEventArgs.CutAtFirst(call.Argument);
        MGLogger.Log("Append String:" + key + " " + text);
        Store?.AppendString(key, text ?? "");
        yield break;
    }

    public IEnumerator RunShowWindow(MapEventCall call)
    {
        walk.CurMap?.ShowWindow(WalkGame.WindowNamePrefix + call.Argument);
        yield break;
    }

    public IEnumerator RunHideWindow(MapEventCall call)
    {
        walk.CurMap?.HideWindow(WalkGame.WindowNamePrefix + call.Argument);
        yield break;
    }

    public IEnumerator RunHide(bool isHideIn)
    {
        walk.CurMap?.TogglePlayerHideState(isHideIn);
        yield break;
    }

    /// <summary>
    /// "wave_1.5" starts "wave" and holds the queue for 1.5 seconds. The length comes from the
    /// argument, not the animation, and is waited out even when there is no map or player.
    /// </summary>
    public IEnumerator CorPlayPlayerAnimation(MapEventCall call)
    {
        if (!MapEventArgs.TryCutKeyAndNumber(call.Argument, out var name, out var seconds))
        {
            BadNumber(call);
            yield break;
        }
        walk.IsPlayAnimation = true;
        walk.CurMap?.GetPlayer()?.PlayAnimation(name);
        yield return TimedWaits.WaitForSeconds(seconds);
        walk.IsPlayAnimation = false;
    }

    public IEnumerator RunPlayerAnimatorCtrl(MapEventCall call)
    {
        walk.CurMap?.GetPlayer()?.HandleAnimatorCtrl(call.Argument);
        yield break;
    }

    public IEnumerator CorPlayMapEffect(MapEventCall call)
    {
        walk.IsPlayEffect = true;
        // The map gets the whole command, word included, not just the argument.
        if (walk.CurMap != null)
            yield return walk.CurMap.CorPlayMapEffect(call.Command, walk.flowCtrl);
        walk.IsPlayEffect = false;
    }

    /// <summary>
    /// ShowNotice(call) only creates the iterator here; its body first runs inside CorWithNotice,
    /// after IsShowNotice is raised. The other notice commands work the same way.
    /// </summary>
    public IEnumerator CorPlayNotice(MapEventCall call) => CorWithNotice(ShowNotice(call));

    public IEnumerator CorPlayGetItemNotice(MapEventCall call) => CorWithNotice(ShowGetItemNotice(call));

    /// <summary>Unlocks the map; the notice needs the scene's record, so an unknown scene is logged and shows none.</summary>
    public IEnumerator CorPlayMapUnlockNotice(MapEventCall call) => CorWithNotice(ShowMapUnlockNotice(call));

    public IEnumerator CorPlayAddContactNotice(MapEventCall call) => CorWithNotice(ShowAddContactNotice(call));

    /// <summary>
    /// Runs a notice step with the walk marked as showing a notice, so the room holds still under it. The step's
    /// own yields pass straight through, so it takes the frames it would take on its own.
    /// </summary>
    private IEnumerator CorWithNotice(IEnumerator notice)
    {
        walk.IsShowNotice = true;
        while (notice.MoveNext())
            yield return notice.Current;
        walk.IsShowNotice = false;
    }

    private IEnumerator ShowNotice(MapEventCall call)
    {
        if (walk.Pages is { } pages)
            yield return pages.CorShowNotice(walk.flowCtrl!, call.Argument);
    }

    private IEnumerator ShowGetItemNotice(MapEventCall call)
    {
        // Must be set before the page is appended: the page gets the flow control and an empty
        // argument list, so the reward travels in RewardData.
        walk.flowCtrl!.RewardData = call.Argument;
        if (walk.Pages is { } pages)
            yield return pages.CorAppendPageView(PageViewData.CommonRewardView, walk.flowCtrl, []);
    }

    private IEnumerator ShowMapUnlockNotice(MapEventCall call)
    {
        // Written before the scene is looked up, so the unlock stands even when no notice can be
        // shown.
        Store?.SetBool("UnlockMap_" + call.Argument, true);
        if (GameManager.inst?.mapConfigData?.mapConfigDataHub.GetSceneConfigData(call.Argument) == null)
            MGLogger.LogError("解锁通知找不到地图场景：" + call.Argument);
        else if (walk.Pages is { } pages)
            yield return pages.CorShowMapUnlockNotice(walk.flowCtrl!, call.Argument);
    }

    private IEnumerator ShowAddContactNotice(MapEventCall call)
    {
        if (walk.Pages is { } pages)
            yield return pages.CorShowAddContactNotice(walk.flowCtrl!, call.Argument);
    }

    public IEnumerator CorWaitForTime(MapEventCall call)
    {
        if (!InvariantNumber.TryParseFloat(call.Argument, out var seconds))
        {
            BadNumber(call);
            yield break;
        }
        walk.IsPlayEffect = true;
        yield return TimedWaits.WaitForSeconds(seconds);
        walk.IsPlayEffect = false;
    }

    /// <summary>The chat page covers the room: the room stops under it, as under the bag.</summary>
    public IEnumerator CorWatchPhone(MapEventCall call)
    {
        walk.flowCtrl!.PhoneOwner = call.Argument;
        // A counter rather than a flag, so closing this page does not release a stop that another
        // window still holds. The finally block takes the count back even if the page throws.
        walk.OpenedStopGameRunningWindowNum++;
        try
        {
            if (walk.Pages is { } pages)
                yield return pages.CorAppendPageView(PageViewData.ChatView, walk.flowCtrl, []);
        }
        finally
        {
            walk.OpenedStopGameRunningWindowNum--;
        }
    }

    /// <summary>
    /// Without player data no save is tried, and it is logged as a failure like a save that returns
    /// false.
    /// </summary>
    public IEnumerator RunSaveProgress()
    {
        MGLogger.Log("走图中保存");
        // The "saved" tip only for a save that was written and is the one "continue" resumes.
        if (Store is { } store && SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName, false, _ => walk.HandleOnSave()))
            walk.autoSaveTip?.RewindAndPlay();
        else
            MGLogger.LogError("走图中保存失败，不提示已保存");
        yield break;
    }

    public IEnumerator RunSetWalkSpeed(MapEventCall call)
    {
        // The second parse tells the two failures apart: a bad number is logged, while a good
        // number without a player is passed over silently.
        if (InvariantNumber.TryParseFloat(call.Argument, out var speed) && walk.CurMap?.GetPlayer() is { } player)
            player.MoveSpeed = speed;
        else if (!InvariantNumber.TryParseFloat(call.Argument, out _))
            MGLogger.LogError("SetWalkSpeed Error:" + call.Command);
        yield break;
    }

    public static IEnumerator RunStageAchievement(MapEventCall call)
    {
        MGLogger.Log("ACH stageScene " + call.Command);
        // Looked up by the whole command, as the whitelist's keys include the word: "GetACH_5"
        // unlocks, while an unlisted "GetACH_6" unlocks nothing and logs no error.
        if (MapEventArgs.StageAchievements.TryGetValue(call.Command, out var achievement))
            AchievementService.Instance?.TryUnlockAchievement(achievement);
        yield break;
    }

    public IEnumerator RunSetCurRole(MapEventCall call)
    {
        // The role is switched first, so the head is refreshed from the new state.
        RoleManager.SwitchRole(walk.flowCtrl!, call.Argument);
        walk.playerStateDisplayer?.RefreshRoleHead(walk.flowCtrl!);
        yield break;
    }

    /// <summary>
    /// Takes a number or a name: "GetAch_5" and "GetAch_ACH_5" unlock the same achievement, while
    /// "GetAch_51" is only logged.
    /// </summary>
    public static IEnumerator RunAchievement(MapEventCall call)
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

    public static IEnumerator RunUnhandled(MapEventCall call)
    {
        MGLogger.LogError("Unhandled Event:" + call.Command);
        yield break;
    }

    /// <summary>
    /// Logs the whole command; the callers then end without acting, and the queue moves on to the
    /// next command.
    /// </summary>
    private static void BadNumber(MapEventCall call) => MGLogger.LogError("地图事件的数字无效，不执行：" + call.Command);
}
