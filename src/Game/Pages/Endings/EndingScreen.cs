using System.Collections;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Endings;

/// <summary>What every ending screen shares: the ending report to analytics and the retry-or-title choice.</summary>
public static class EndingScreen
{
    /// <summary>The ending that does not count as a bad one.</summary>
    public const string DemoEndId = AvgEventManager.DemoEndId;

    [TextKey]
    public const string RetryKey = "重新开始";
    [TextKey]
    public const string BackKey = "返回标题";

    /// <summary>The one format of an ending's title, round its bare name ("结局·{0}" in the simplified table).</summary>
    [TextKey]
    public const string TitleFormatKey = "达成结局：{0}";

    /// <summary>"#game_end" with the ending id; every ending but the demo's also adds one to "#BadEndTimes" (between the two, the caller's extra report).</summary>
    public static void Report(string? gameEndId, Action? between = null)
    {
        AnalyticUtil.TrackEvent(AnalyticUtil.GameEnd, (AnalyticUtil.GameEndId, gameEndId));
        between?.Invoke();
        if (gameEndId != DemoEndId)
            AnalyticUtil.UserAdd((AnalyticUtil.BadEndTimes, 1));
    }

    /// <summary>
    /// Arms both buttons and waits for the first click: retry asks the flow to reload the last save, back asks it
    /// to return to the title. A missing button is left out; with neither the screen sends the run to the title.
    /// </summary>
    public static IEnumerator CorChoose(FlowCtrl? flow, Button? retryBtn, Button? backToStartPageBtn)
    {
        CaptionButtons(retryBtn, backToStartPageBtn);
        var buttons = Buttons(retryBtn, backToStartPageBtn);
        Button? chosen = null;
        if (buttons.Count == 0)
            MGLogger.LogError("结局画面没有按钮，回到标题");
        else
            yield return ClickWaits.WaitForAnyBtnClick(buttons, b => chosen = b, true);
        Apply(flow, chosen, retryBtn);
    }

    /// <summary>The screen's buttons that are there, retry first.</summary>
    public static List<Button> Buttons(Button? retryBtn, Button? backToStartPageBtn)
    {
        var buttons = new List<Button>();
        if (retryBtn != null)
            buttons.Add(retryBtn);
        if (backToStartPageBtn != null)
            buttons.Add(backToStartPageBtn);
        return buttons;
    }

    /// <summary>Retry asks the flow to reload the last save; anything else sends the run back to the title.</summary>
    public static void Apply(FlowCtrl? flow, Button? chosen, Button? retryBtn)
    {
        if (flow == null)
            return;
        if (chosen != null && chosen == retryBtn)
            flow.LoadGameAndRestart = true;
        else
            flow.BackToStartPage = true;
    }

    /// <summary>
    /// The two buttons' labels read the localised retry and back texts. Both end the screen, so the screen comes up
    /// with neither focused: the Space or Enter a reader still presses for the line before the ending, however late,
    /// chooses nothing. Tab or an arrow rings one (retry first), and Enter or Space then takes the ringed one.
    /// </summary>
    public static void CaptionButtons(Button? retryBtn, Button? backToStartPageBtn)
    {
        Caption(retryBtn, RetryKey);
        Caption(backToStartPageBtn, BackKey);
        foreach (var button in new[] { retryBtn, backToStartPageBtn })
        {
            if (button == null)
                continue;
            button.LeavesScreen = true;
            button.IsScreenDefault = false;
        }
    }

    /// <summary>The button's label reads the localised key.</summary>
    private static void Caption(Button? button, string key)
    {
        if (button?.SceneObject.GetComponentInChildren<Label>() is { } label)
            Localizer_Lum_Text_Extension.Localize(label, key);
    }
}
