using System.Numerics;
using Loom;
using Loom.UI;
using Vesk.Debug;

namespace MV.Avg;

/// <summary>
/// The hot-update screen's error tip: its message for the fault, "确定", and the offline start beside it when
/// one is offered; shown until the player answers.
/// </summary>
public sealed class UpdateTip(RectTransform? group, Label? msg, Button? btnConfirm, Label? confirmText, Button? btnOffline, Label? offlineText,
    Func<bool> gone)
{
    /// <summary>The tip being shown, <see cref="EErrorCode.None"/> while none is.</summary>
    public EErrorCode Shown { get; private set; }

    /// <summary>How many tips have been shown.</summary>
    public int ShownCount { get; private set; }

    public void Hide() => group?.SceneObject.SetActive(false);

    /// <summary>Names the confirm button "确定".</summary>
    public void NameConfirm()
    {
        if (confirmText != null)
            confirmText.Text = ResUpdate.ERROR_CONFIRM;
    }

    /// <summary>
    /// Shows the tip and waits until it is answered: "确定", or the offline start when offered (true). The
    /// buttons stand side by side while both show.
    /// </summary>
    public async Task<bool> ShowAndWait(EErrorCode errorCode, bool offerOffline)
    {
        if (msg != null)
        {
            msg.Text = errorCode switch
            {
                EErrorCode.CannotConnectResServer => ResUpdate.ERROR_RES_SERVER,
                EErrorCode.VersionNotMacth => ResUpdate.ERROR_VERION,
                _ => ResUpdate.ERROR_NET,
            };
        }
        Shown = errorCode;
        ShownCount++;
        var pressed = false;
        var offline = false;
        group?.SceneObject.SetActive(true);
        btnConfirm?.OnClick.AddListener(() => pressed = true);
        if (btnConfirm == null)
            LogFile.get.LogError("[ResUpdate] 缺少确定按钮, 无法重试");
        var withOffline = offerOffline && btnOffline != null;
        if (btnOffline != null)
        {
            btnOffline.SceneObject.SetActive(withOffline);
            if (withOffline)
                btnOffline.OnClick.AddListener(() => offline = true);
        }
        if (offlineText != null)
            offlineText.Text = ResUpdate.OFFLINE_START;
        PlaceButtons(withOffline);
        await LoopTasks.WaitUntil(() => pressed || offline || gone());
        if (gone())
            return false;
        btnConfirm?.OnClick.RemoveAllListeners();
        btnOffline?.OnClick.RemoveAllListeners();
        btnOffline?.SceneObject.SetActive(false);
        group?.SceneObject.SetActive(false);
        Shown = EErrorCode.None;
        return offline && !pressed;
    }

    private void PlaceButtons(bool both)
    {
        const float apart = 170f;
        if (btnConfirm?.SceneObject.RectTransform is { } confirm)
            confirm.AnchoredPosition = new Vector2(both ? -apart : 0f, confirm.AnchoredPosition.Y);
        if (both && btnOffline?.SceneObject.RectTransform is { } start)
            start.AnchoredPosition = new Vector2(apart, start.AnchoredPosition.Y);
    }
}
