using MistyHarbour.Story.Stage;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// What the running game shares with the story flow: the game-content asset, the flow state and the screen the
/// flow shows its pages on (the page stack, as the flow's <see cref="IStageHost"/>).
/// The main controller fills it when the game starts; outside the running game it is empty.
/// </summary>
public static class GameSession
{
    static GameSession() => Loom.EngineState.Register(typeof(GameSession), End);

    public static DataDefine? dataDefine;
    public static FlowCtrl? flowCtrl;
    public static IStageHost? uiManager;

    public static bool IsRunning => dataDefine != null && flowCtrl != null && uiManager != null;

    /// <summary>Takes the content, mending what a run can mend of its stage graph, and starts with a fresh flow state.</summary>
    public static void Begin(DataDefine content, IStageHost pages) => Begin(content, pages, new FlowCtrl());

    /// <summary>The same with the main controller's own flow state, which it keeps for every run.</summary>
    public static void Begin(DataDefine content, IStageHost pages, FlowCtrl flow)
    {
        StageGraphCheck.Repair(content);
        dataDefine = content;
        uiManager = pages;
        flowCtrl = flow;
    }

    public static void End()
    {
        dataDefine = null;
        flowCtrl = null;
        uiManager = null;
    }

    /// <summary>Where the walk map puts the player when it opens next.</summary>
    public static void SetPlayerPosition(string position)
    {
        Loom.Log.Info("SetPlayerPosition:" + position);
        Require().playerData!.SetString(FlowKeys.PlayerPosition, position);
    }

    internal static FlowCtrl Require() => flowCtrl ?? throw new InvalidOperationException("the game is not running");
}
