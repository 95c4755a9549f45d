using Loom;
using MistyHarbour.MiniGames;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// The room window that hosts one mini-game: opening it starts the game; the game's finish hands the window's
/// finish commands to the room and, if so authored, closes the window. Closing it before the game has reported
/// reports the play as ended.
/// </summary>
public sealed class GameContainerWindow : WalkGameWindow, IGameContentHost
{
    /// <summary>Map events handed to the room when the game finishes, whatever its result.</summary>
    public string gameFinishContent = "";

    /// <summary>The hosted game; required.</summary>
    public GameContent? gameContent;

    public bool closeWindowAfterGameFinish;

    /// <summary>While set, the game plays its finish and the close button does nothing.</summary>
    public bool IsPlayFinish
    {
        get => isPlayFinish;
        set => isPlayFinish = value;
    }

    /// <summary>A hosted game may play the room's danger itself (hiding from it): then it runs as authored.</summary>
    public override bool StopGameRunning => stopGameRunning;

    public override void Show(Action? onClose, FlowCtrl? flowCtrl, Action<string>? applyContentCallback)
    {
        base.Show(onClose, flowCtrl, applyContentCallback);
        // The keys leave a puzzle by Escape only: Enter or Space on a focused close would drop the play unasked.
        if (closeBtn != null)
            closeBtn.KeyboardFocusable = false;
        if (gameContent == null)
        {
            Core.MGLogger.LogError("GameContainerWindow " + Name + ": 没有设置 gameContent，窗口里没有游戏");
            return;
        }
        gameContent.parent = this;
        gameContent.StartGame(flowCtrl, OnFinishResult);
    }

    /// <summary>The game's finish (also the developer panel's one-click solve): the finish commands, then the close if so authored.</summary>
    public void OnFinishResult(string? result)
    {
        Log.Info("OnFinishResult:" + result);
        ApplyContent(gameFinishContent);
        if (closeWindowAfterGameFinish)
            HideSelf();
    }

    /// <summary>The close button: the window closes unless a finish is playing, and a play that ends this way is reported once.</summary>
    public override void OnCloseBtn()
    {
        base.OnCloseBtn();
        if (SceneObject.ActiveSelf || gameContent == null || gameContent._isTrackedEvent)
            return;
        gameContent.TrackGameEnd();
    }

    public void SetIsPlayFinish(bool value) => isPlayFinish = value;

    public override void CollectLocalizerKeyText(Action<string> handle)
    {
        base.CollectLocalizerKeyText(handle);
        foreach (var piece in gameFinishContent.Split(';'))
        {
            if (piece.StartsWith(CustomAvgPrefix, StringComparison.Ordinal))
                handle?.Invoke(piece[CustomAvgPrefix.Length..]);
        }
    }
}
