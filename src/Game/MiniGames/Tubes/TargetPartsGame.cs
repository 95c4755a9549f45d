using System.Collections;
using Loom;
using Loom.Audio;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.MiniGames.Tubes;

/// <summary>A part that the player steps towards its target state (a tube's level, a page's picture).</summary>
public interface ITargetPart
{
    bool IsCorrect { get; }

    /// <summary>Puts the part at its authored start and binds its tap.</summary>
    void Init();
}

/// <summary>
/// A game of parts stepped by taps, solved once every part stands at its target at the same time; a new start
/// replaces the running play.
/// </summary>
public abstract class TargetPartsGame<TPart> : GameContent
    where TPart : ITargetPart
{
    public AudioClip? finishClip;

    private Routine? play;

    /// <summary>The authored parts, in their list's order.</summary>
    protected abstract List<TPart> Parts { get; }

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
        foreach (var part in Parts)
            part.Init();
        yield return CorUtil.WaitUntil(() => Parts.TrueForAll(p => p.IsCorrect));
        MGLogger.Log(GetType().Name + " finish");
        yield return CorFinish(finishClip, -1f);
    }
}
