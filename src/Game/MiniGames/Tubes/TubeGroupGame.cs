using System.Collections;
using Loom;
using Loom.Audio;
using MV.Avg;
using MistyHarbour.Story.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Tubes;

/// <summary>Test tubes tapped up level by level; solved when every tube stands at its target level at once.</summary>
public sealed class TubeGroupGame : GameContent
{
    public List<TubeItem> tubeList = new();
    public AudioClip? finishClip;

    private Routine? play;

    public override string GameName => GameNames.TubeGroupGame;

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
        foreach (var tube in tubeList)
            tube.Init();
        yield return CorUtil.WaitUntil(() => tubeList.TrueForAll(t => t.IsCorrect));
        MGLogger.Log("TubeGroupGame Finish");
        yield return CorFinish(finishClip, -1f);
    }
}
