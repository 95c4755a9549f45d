using Loom;
using Vesk.Debug;
using Vesk.Stage;

namespace MV.Avg;

/// <summary>
/// The hand-over at the end of an attempt: the framework stage added to "Game", the waiters told, the screen
/// removed a moment later; and the queue let go when the screen goes first.
/// </summary>
public sealed partial class ResUpdate
{
    /// <summary>Adds the framework stage to "Game" and removes the screen a moment later.</summary>
    public void OnEndResUpdate()
    {
        if (handOverCount > 0)
            return;
        handOverCount++;
        if (handOverToStage)
            AddStage();
        handedOver?.Invoke(this);
        finished.TrySetResult();
        SceneObject.Destroy(SceneObject, delayDestroyTime);
    }

    private void AddStage()
    {
        var game = World.Find(GAME_OBJECT_NAME);
        if (game == null)
        {
            LogFile.get.LogError("ResUpdate 找不到 " + GAME_OBJECT_NAME);
            return;
        }
        game.AddComponent<GameState>().ManualAwake(serverIp, serverPort);
    }

    protected override void OnDestroy()
    {
        finished.TrySetCanceled();
        if (downloader == null)
            return;
        downloader.whenEachDone -= OnDownloadOne;
        downloader.whenTaskProgress -= OnDownloadOneProgress;
        downloader.MarkDone();
        downloader = null;
    }
}
