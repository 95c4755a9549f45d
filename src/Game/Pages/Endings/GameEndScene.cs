using System.Collections;
using Loom;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Pages.Endings;

/// <summary>
/// A fixed ending with its own artwork: shows the ending's title, reports its authored ending, unlocks that
/// ending's achievement and waits for retry or back-to-title.
/// </summary>
public sealed class GameEndScene : PageContent, MistyHarbour.Story.Stage.IEndingScreen
{
    public string gameEndId = "";
    /// <summary>The ending's name, shown above the buttons.</summary>
    public Label? txtTitle;
    [TextKey]
    public string titleKey = "";
    public Button? retryBtn;
    public Button? backToStartPageBtn;

    public static Achievement? AchievementOf(string? id) => id switch
    {
        "BloodOnMirror" => Achievement.ACH_17,
        "TerrorTrain" => Achievement.ACH_3,
        "GetIntoJail" => Achievement.ACH_8,
        _ => null,
    };

    /// <summary>The buttons say what they do and which is focused before the screen is first seen.</summary>
    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        EndingScreen.CaptionButtons(retryBtn, backToStartPageBtn);
    }

    public override IEnumerator CorShow()
    {
        yield return base.CorShow();
        ShowTitle();
        EndingScreen.Report(gameEndId, () =>
            TrackingDataSystem.TrackEvent(TrackingDataEventDefine.c2_GameoverCount, p => p["demonessKill"] = 0));
        Log.Info("ACH GameEndScene:" + gameEndId);
        if (AchievementOf(gameEndId) is { } achievement)
            AchievementService.Instance?.TryUnlockAchievement(achievement);
        yield return EndingScreen.CorChoose(flowCtrl, retryBtn, backToStartPageBtn);
    }

    /// <summary>The title label reads the ending's name; an ending without one leaves it empty, logged.</summary>
    private void ShowTitle()
    {
        if (txtTitle == null)
            return;
        if (string.IsNullOrWhiteSpace(titleKey))
        {
            MGLogger.Log("结局没有标题：" + gameEndId);
            txtTitle.ClearLocalize();
            return;
        }
        Localizer_Lum_Text_Extension.Localize(txtTitle, titleKey);
    }
}
