using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MV.Avg;

namespace MistyHarbour.Pages.Drama;

/// <summary>
/// The page that plays the numbered cutscene the run's float "CurDramaId" names. It cannot be skipped: it ends
/// one frame after the cutscene's sequence stops, with the background music it paused resumed. A missing
/// cutscene ends the page at once. A video still decoding holds the start, the page under its cover (a busy machine
/// delays the cutscene, never plays it without its film), up to <see cref="DramaManager.DecodeTimeout"/> seconds,
/// after which it starts without the film; videos that stopped without getting ready delay it by at most
/// <see cref="DramaManager.PrepareTimeout"/> seconds. When the page goes
/// before the sequence stops, the cutscene is torn down with it.
/// </summary>
public sealed class DramaView : PageView
{
    private bool pausedMusic;
    private SceneObject? ownDrama;

    /// <summary>
    /// The cutscene the flow names, read ahead with its sequence and films while the page before it is on screen,
    /// so that the page's first frame finds them decoded.
    /// </summary>
    public static IEnumerable<string> ComingDrama(FlowCtrl flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        if (flow.playerData != null)
            yield return DramaManager.DramaAddress(DramaId(flow));
    }

    private static int DramaId(FlowCtrl flow) => (int)(flow.playerData?.GetFloat(FlowKeys.CurDramaId) ?? 0f);

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (!DramaManager.LoadDrama(DramaId(flow), SceneObject))
            yield break;
        ownDrama = DramaManager.dramaGo;
        var waited = 0f;
        var held = 0f;
        while (!DramaManager.isPlaying && DramaManager.IsLoaded)
        {
            if (waited >= DramaManager.PrepareTimeout)
            {
                DramaManager.PlayUnprepared();
                yield break;
            }
            if (held >= DramaManager.DecodeTimeout)
            {
                DramaManager.PlayUndecoded();
                yield break;
            }
            yield return null;
            held += Time.UnscaledDeltaTime;
            if (!DramaManager.IsVideoPreparing)
                waited += Time.UnscaledDeltaTime;
        }
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (SoundPlayer.instance != null)
        {
            SoundPlayer.instance.PauseBgm();
            pausedMusic = true;
        }
        while (DramaManager.isPlaying)
            yield return null;
        ResumeMusic();
        onFinish?.Invoke();
    }

    public override void OnExit()
    {
        base.OnExit();
        TearDown();
    }

    protected override void OnDestroy() => TearDown();

    private void TearDown()
    {
        // Only this page's own cutscene: a later drama page may already have loaded the next one.
        if (ownDrama != null && DramaManager.dramaGo == ownDrama)
            DramaManager.TearDown();
        ownDrama = null;
        ResumeMusic();
    }

    private void ResumeMusic()
    {
        if (!pausedMusic)
            return;
        pausedMusic = false;
        SoundPlayer.instance?.ResumeBgm();
    }
}
