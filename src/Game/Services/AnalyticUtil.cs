using Loom;

namespace MV.Avg;

/// <summary>
/// The store-analytics facade: events and user counters sent through the store layer, and only after the store
/// login has taken its user (<see cref="OnInitFinish"/>); before that every call does nothing.
/// </summary>
public static class AnalyticUtil
{
    static AnalyticUtil() => EngineState.Register(typeof(AnalyticUtil), () => IsInit = false);

    public const string StartNewGame = "#start_new_game";
    public const string LoadGame = "#load_game";
    public const string QuitGame = "#quit_game";
    public const string AvgOptionSelect = "#avg_option_select";
    public const string GameEnd = "#game_end";
    public const string StartWalkGame = "#start_walk_game";
    public const string FinishWalkGame = "#finish_walk_game";
    public const string ToggleHideStateInWalkGame = "#toggle_hide_state";
    public const string GetHurt = "#get_hurt";
    public const string DieInWalkGame = "#die_in_walk_game";
    public const string FinishStage = "#finish_stage";
    public const string FinishStageScene = "#finish_stage_scene";
    public const string RealtimeSinceStartup = "#realtime_since_startup";
    public const string StoryNodeIndex = "#story_node_index";
    public const string OptionIndex = "#optionIndex";
    public const string OptionQuestion = "#option_question";
    public const string OptionText = "#option_text";
    public const string GameEndId = "#GameEndId";
    public const string MapName = "#MapName";
    public const string MapId = "#MapId";
    public const string PlayTime = "#PlayTime";
    public const string IsHideIn = "#isHideIn";
    public const string CurSan = "#CurSan";
    public const string Damage = "#Damage";
    public const string StageName = "#StageName";
    public const string PrologueStageIndex = "#PrologueStageIndex";
    public const string StageSceneName = "#StageSceneName";
    public const string TotalPlayTime = "#TotalPlayTime";
    public const string StartNewGameTimes = "#StartNewGameTimes";
    public const string LoadGameTimes = "#LoadGameTimes";
    public const string BadEndTimes = "#BadEndTimes";

    public static bool IsInit { get; private set; }

    /// <summary>An event carrying only the seconds since the application started.</summary>
    public static void TrackEvent(string eventName)
    {
        if (IsInit)
            TokkoSDKHelper.TrackEvent(eventName, ToDic((RealtimeSinceStartup, (float)Time.RealtimeSinceStartup)));
    }

    public static void TrackEvent(string eventName, params (string Name, object? Value)[] pairs)
    {
        if (IsInit)
            TokkoSDKHelper.TrackEvent(eventName, ToDic(pairs));
    }

    public static void UserInit(params (string Name, object? Value)[] pairs)
    {
        if (IsInit)
            TokkoSDKHelper.UserInitialize(ToDic(pairs));
    }

    public static void UserUpdate(params (string Name, object? Value)[] pairs)
    {
        if (IsInit)
            TokkoSDKHelper.UserUpdate(ToDic(pairs));
    }

    public static void UserAdd(params (string Name, object? Value)[] pairs)
    {
        if (IsInit)
            TokkoSDKHelper.UserAdd(ToDic(pairs));
    }

    /// <summary>The store login has its user: from now on the store analytics may send.</summary>
    public static void OnInitFinish() => IsInit = true;

    /// <summary>The pairs as a map, in order; a later pair of the same name replaces the earlier one.</summary>
    public static Dictionary<string, object?> ToDic(params (string Name, object? Value)[] pairs)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, value) in pairs)
            map[name] = value;
        return map;
    }
}
