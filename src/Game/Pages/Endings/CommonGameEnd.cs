using System.Collections;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Pages.Endings;

/// <summary>
/// The ending screen shared by the endings of the title table: reports the ending the flow names, titles the
/// screen "达成结局：" with that ending's localised title and waits for retry or back-to-title. An id outside the
/// table (the demo's own ending too) gets an empty title; the screen reports and offers both buttons all the same.
/// </summary>
public sealed class CommonGameEnd : PageContent, MistyHarbour.Story.Stage.IEndingScreen
{
    public string gameEndId = "";
    public Label? txtTitle;
    public Button? retryBtn;
    public Button? backToStartPageBtn;
    [TextKey]
    public string formatTitleStr = EndingScreen.TitleFormatKey;

    /// <summary>The screen's picture: each ending shows its own, "Pictures/Endings/end_" + its id + ".png".</summary>
    public Image? backdrop;

    public const string PictureFolder = "Pictures/Endings/end_";

    private readonly AssetUser pictureUser = new("CommonGameEnd_Picture");

    [TextKey]
    public readonly Dictionary<string, string> titleDic = new(StringComparer.Ordinal)
    {
        ["Trespassing"] = "非法闯入",
        ["Sinking"] = "尸沉大海",
        ["SaveCat"] = "黑暗童话",
        ["SafeUseElectricity"] = "安全用电",
        ["AccidentalDeath"] = "意外身亡",
        ["BuriedForest"] = "埋骨山林",
        ["FallOffACliff"] = "坠落悬崖",
        ["OtherEnd"] = "另一个结局",
        ["YiNanPing"] = "意难平",
        ["MindBroken"] = "精神崩溃",
        ["Suffocated"] = "无声窒息",
    };

    /// <summary>The title key of an ending; empty for an id the table does not hold.</summary>
    public string TitleOf(string? id) => id != null && titleDic.TryGetValue(id, out var title) ? title : "";

    /// <summary>
    /// The buttons say what they do, and neither takes the keyboard by itself, and the ending's own picture stands
    /// in its frame, before the screen is first seen: the fade in shows this ending and no other.
    /// </summary>
    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        EndingScreen.CaptionButtons(retryBtn, backToStartPageBtn);
        ShowPicture(flow?.CommonGameEndID ?? "");
    }

    public override IEnumerator CorShow()
    {
        yield return base.CorShow();
        gameEndId = flowCtrl?.CommonGameEndID ?? "";
        EndingScreen.Report(gameEndId);
        Log.Info("ACH GameEndScene:" + gameEndId);
        var title = TitleOf(gameEndId);
        if (title.Length == 0)
            MGLogger.Log("结局没有标题：" + gameEndId);
        if (txtTitle != null)
            Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(txtTitle, formatTitleStr).AddLocalArgs(title).Refresh();
        yield return EndingScreen.CorChoose(flowCtrl, retryBtn, backToStartPageBtn);
    }

    /// <summary>
    /// The ending's own picture on the backdrop, drawn as painted; an ending without one leaves the template's dark
    /// frame, logged, never another ending's picture.
    /// </summary>
    private void ShowPicture(string id)
    {
        if (backdrop == null)
            return;
        var picture = id.Length == 0 ? null : LoadManager.Load<Sprite>(PictureFolder + id + ".png", pictureUser);
        if (picture == null)
        {
            MGLogger.Log("结局没有自己的图片，沿用默认背景：" + id);
            return;
        }
        backdrop.Sprite = picture;
        backdrop.Color = Color.White;
    }

    protected override void OnDestroy() => LoadManager.Unload(pictureUser);
}
