using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Segments;

/// <summary>
/// Turns the story events a segment queued (string "AvgEvent", names joined by ";") into fixed player-state
/// changes, walk-map commands and achievements, then empties the queue.
/// </summary>
public static class AvgEventManager
{
    public const string AvgEventKey = "AvgEvent";

    /// <summary>The ending id of the trial's end; the one ending that does not count as a bad one.</summary>
    public const string DemoEndId = "DemoEnd";

    private const string WalkGameFinish = GameManager.WalkGameFinishKey;

    private static readonly Dictionary<string, Action<PlayerData>> Events = new(StringComparer.Ordinal)
    {
        ["健一郎手机剧情"] = store =>
        {
            store.AppendString(GameManager.WalkMapEventKey, "PlayAddContactNotice_健一郎");
            store.SetBool(WalkGameFinish, true);
            store.SetFloat("C1L4_Result", 1);
        },
        ["冲进暗室"] = store =>
        {
            store.SetBool("MapFinishState_C1S1", true);
            store.SetFloat("C1冲进暗室", 1);
            store.SetBool(WalkGameFinish, true);
        },
        ["从占卜师处获取手机"] = store =>
        {
            store.SetBool("MapFinishState_C1S3", true);
            store.SetFloat("C2L3_拿到月手机", 1);
            store.SetBool(WalkGameFinish, true);
        },
        // The end of the trial: reported to the store analytics (sent only once the store login has its user).
        ["试玩结束"] = _ => AnalyticUtil.TrackEvent(AnalyticUtil.GameEnd, (AnalyticUtil.GameEndId, DemoEndId)),
        ["完成结局-终于幻境"] = store =>
        {
            store.SetFloat("C3L1_完成病院地图", 0);
            store.SetBool(WalkGameFinish, true);
            Unlock(Achievement.ACH_12);
        },
        ["完成结局-螳螂捕蝉"] = store => Ending(store, 1, Achievement.ACH_15),
        ["完成结局-打草惊蛇"] = store => Ending(store, 2, Achievement.ACH_16),
        ["完成结局-入土为安"] = store => Ending(store, 3, Achievement.ACH_13),
        ["完成结局-刀下亡魂"] = store => Ending(store, 4, Achievement.ACH_14),
        ["执行招魂仪式"] = store =>
        {
            store.SetFloat("C3L5_Result", 0);
            store.SetBool("FinishQingZiGongYuSuccess", true);
            store.SetBool(WalkGameFinish, true);
        },
        ["完成结局-大梦一场"] = _ => Unlock(Achievement.ACH_29),
    };

    /// <summary>The event names this manager knows.</summary>
    public static IReadOnlyCollection<string> KnownEvents => Events.Keys;

    /// <summary>
    /// Applies the queued events in order (blank names skipped, unknown ones logged and skipped) and empties the
    /// queue, whether or not its names were known.
    /// </summary>
    public static void ApplyAvgEvent(PlayerData store)
    {
        var queue = store.GetString(AvgEventKey, "");
        MGLogger.Log("ApplyAvgEvent:" + queue);
        foreach (var name in queue.Split(';'))
        {
            if (string.IsNullOrWhiteSpace(name))
                continue;
            Loom.Log.Info("ACH Handle Avg Event:" + name);
            if (Events.TryGetValue(name, out var apply))
                apply(store);
            else
                MGLogger.LogError("未知Avg事件：" + name);
        }
        store.SetString(AvgEventKey, "");
    }

    private static void Ending(PlayerData store, float result, Achievement achievement)
    {
        store.SetFloat("C3L5_Result", result);
        store.SetBool(WalkGameFinish, true);
        Unlock(achievement);
    }

    private static void Unlock(Achievement achievement) => AchievementService.Instance?.TryUnlockAchievement(achievement);
}
