using System.Collections;
using Loom;
using Loom.Audio;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Waits;
using MV.Avg;

namespace MistyHarbour.Pages.Endings;

/// <summary>
/// The scripted jump-scare ending: a quiet wait, the ghost rushes in with a scream, fades to grey, then the end
/// group and the two buttons come up, taking input only from then on. It counts the demoness kill but makes no ending report.
/// </summary>
public sealed class RedGhostEnd : PageContent, MistyHarbour.Story.Stage.IEndingScreen
{
    public static readonly Color GhostGrey = new(0.3f, 0.3f, 0.3f, 1f);

    public Button? retryBtn;
    public Button? backToStartPageBtn;
    public Image? redGhost;
    public AudioClip? scream;
    public CanvasGroup? endGroup;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        EndingScreen.CaptionButtons(retryBtn, backToStartPageBtn);
        Arm(false);
        if (redGhost != null)
        {
            redGhost.Color = FadeColors.AlphaWhite;
            redGhost.SceneObject.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    public override IEnumerator CorShow()
    {
        AchievementService.Instance?.TryUnlockAchievement(Achievement.ACH_28);
        TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_GameoverCount, p => p["demonessKill"] = 1);
        yield return base.CorShow();
        yield return CorUtil.WaitTime(5f);
        if (redGhost != null)
        {
            Fades.FadeTo(redGhost, 1f, 0.3f);
            redGhost.SceneObject.Transform.ScaleTo(1.5f, 0.3f).WithEase(Ease.OutExpo);
        }
        SoundPlayer.instance?.PlaySound(scream);
        yield return CorUtil.WaitTime(0.3f);
        redGhost?.SceneObject.Transform.ScaleTo(1f, 2f).WithEase(Ease.OutQuad);
        yield return CorUtil.WaitTime(2f);
        if (redGhost != null)
            Tweens.To(() => redGhost.Color, c => redGhost.Color = c, GhostGrey, 2f);
        yield return CorUtil.WaitTime(2f);
        if (endGroup != null)
            Tweens.To(() => endGroup.Alpha, a => endGroup.Alpha = a, 1f, 1f);
        yield return CorUtil.WaitTime(1f);
        Arm(true);
        Button? chosen = null;
        yield return CorUtil.WaitForAnyBtnClick(EndingScreen.Buttons(retryBtn, backToStartPageBtn), b => chosen = b, true);
        EndingScreen.Apply(flowCtrl, chosen, retryBtn);
    }

    /// <summary>
    /// The end group's buttons take clicks and keys only once they are seen: during the scare a click where they
    /// stand or Enter reaches neither, and nothing there holds the keyboard's ring.
    /// </summary>
    private void Arm(bool armed)
    {
        if (endGroup == null)
            return;
        endGroup.Interactable = armed;
        endGroup.BlocksRaycasts = armed;
    }

    /// <summary>Developer hook: plays the scare on its own; only while the developer console is in the game.</summary>
    public void TestStart()
    {
        if (DeveloperConsole.HooksAllowed())
            StartRoutine(CorShow());
    }
}
