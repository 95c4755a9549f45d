using System.Collections;
using Loom;
using Loom.Media.Sequencer;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Endings;

/// <summary>A fixed ending played as a track sequence; the buttons and their keys line appear a little after the sequence stops.</summary>
public sealed class GameEndTimelineScene : PageContent, MistyHarbour.Story.Stage.IEndingScreen
{
    public string gameEndId = "";
    public SequencePlayer? playableDirector;
    public Button? retryBtn;
    public Button? backToStartPageBtn;
    public float extraWaitTime = 3f;
    /// <summary>The line saying how the buttons are chosen by keys; it comes and goes with them.</summary>
    public Label? keysLine;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        SetButtonsShown(false);
        EndingScreen.CaptionButtons(retryBtn, backToStartPageBtn);
        yield return base.CorInitView(flow);
    }

    public override IEnumerator CorShow()
    {
        if (playableDirector?.Asset != null)
            yield return SequenceWait.CorPlay(playableDirector);
        else
            MGLogger.LogError("GameEndTimelineScene " + Name + " 没有时间轴");
        EndingScreen.Report(gameEndId);
        Log.Info("ACH gameEndId " + gameEndId);
        if (gameEndId == "KilledByKnife")
            AchievementService.Instance?.TryUnlockAchievement(Achievement.ACH_14);
        yield return TimedWaits.WaitForSeconds(extraWaitTime);
        SetButtonsShown(true);
        yield return EndingScreen.CorChoose(flowCtrl, retryBtn, backToStartPageBtn);
    }

    private void SetButtonsShown(bool shown)
    {
        retryBtn?.SceneObject.SetActive(shown);
        backToStartPageBtn?.SceneObject.SetActive(shown);
        keysLine?.SceneObject.SetActive(shown);
    }
}
