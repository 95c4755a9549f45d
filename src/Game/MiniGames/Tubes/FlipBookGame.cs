using System.Collections;
using Loom;
using Loom.Audio;
using MV.Avg;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Tubes;

/// <summary>Picture pages flipped on by taps; solved when every page shows its target picture at once.</summary>
public sealed class FlipBookGame : GameContent
{
    public List<FlipBookPage> bookList = new();
    public AudioClip? finishClip;

    private Routine? play;

    public override string GameName => GameNames.FlipBookGame;

    public override void StartGame(FlowCtrl? flowCtrl, Action<string?>? onFinish)
    {
        base.StartGame(flowCtrl, onFinish);
        StopRoutine(play);
        play = StartRoutine(CorPlay());
    }

    /// <summary>A development start with no flow and no host.</summary>
    public void TestStart() => StartGame(null, null);

    private IEnumerator CorPlay()
    {
        foreach (var page in bookList)
            page.Init();
        yield return CorUtil.WaitUntil(() => bookList.TrueForAll(p => p.IsCorrect));
        MGLogger.Log("FlipBookGame finish");
        yield return CorFinish(finishClip, -1f);
    }
}
