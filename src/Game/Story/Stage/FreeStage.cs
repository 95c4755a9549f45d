using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.Story.Stage;

/// <summary>The home and day cycle: left by going to a certain map or when a condition holds.</summary>
public sealed class FreeStage : StageBase
{
    public enum ExitTriggerType
    {
        GoToMap = 0,
        Condition = 1,
    }

    /// <summary>One exit: a map entry name (GoToMap) or a condition (Condition, blank means always).</summary>
    public sealed class JumpCondition
    {
        public ExitTriggerType triggerType;
        public string stringValue = "";
        public StageBase? target;
        public string info = "";
    }

    /// <summary>One line the home page shows while its condition holds (blank means always): where the days lead.</summary>
    public sealed class HomeHint
    {
        public string condition = "";
        [TextKey]
        public string text = "";

        /// <summary>The home's button the line points to ("phone", "bag", "note", "clue"), focused as the home comes up; blank for none.</summary>
        public string focus = "";
    }

    public string info = "";
    /// <summary>The home page's hints, the first that holds is shown.</summary>
    public List<HomeHint> homeHintList = new();
    public List<StageCtrlData> initDataList = new();
    public List<StageCtrlData> finishDataList = new();
    public List<JumpCondition> jumpConditionList = new();

    public override IEnumerable<StageBase?> JumpTargets => jumpConditionList.Select(j => j.target);

    /// <summary>The target of the first GoToMap exit named exactly like the map; none otherwise.</summary>
    public StageBase? CheckGoToMapTrigger(string mapName, PlayerData store)
    {
        foreach (var exit in jumpConditionList)
        {
            if (exit.triggerType == ExitTriggerType.GoToMap && exit.stringValue == mapName)
                return exit.target;
        }
        return null;
    }

    /// <summary>The target of the first Condition exit that is blank or holds; none otherwise.</summary>
    public StageBase? CheckJumpCondition(PlayerData store)
    {
        foreach (var exit in jumpConditionList)
        {
            if (exit.triggerType != ExitTriggerType.Condition)
                continue;
            if (string.IsNullOrWhiteSpace(exit.stringValue) || store.Eval(exit.stringValue))
                return exit.target;
        }
        return null;
    }

    /// <summary>
    /// The text key of the first home hint that is blank or holds; none when no hint holds. A condition that
    /// fails to evaluate counts as not holding (the store logs why).
    /// </summary>
    public string? HomeHintOf(PlayerData store) => ShownHomeHint(store)?.text;

    /// <summary>The first home hint that is blank or holds, as <see cref="HomeHintOf"/> reads it; none when no hint holds.</summary>
    public HomeHint? ShownHomeHint(PlayerData store)
    {
        ArgumentNullException.ThrowIfNull(store);
        foreach (var hint in homeHintList)
        {
            if (hint == null || string.IsNullOrWhiteSpace(hint.text))
                continue;
            if (string.IsNullOrWhiteSpace(hint.condition) || (store.TryEval(hint.condition, out var holds) && holds))
                return hint;
        }
        return null;
    }

    public override void FastGo(FlowCtrl flowCtrl)
    {
        Loom.Log.Info("FastGo " + Name);
        StageCtrlData.ApplyAll(initDataList, flowCtrl);
        StageCtrlData.ApplyAll(finishDataList, flowCtrl);
    }
}
