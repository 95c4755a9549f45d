using System.Collections;
using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Bag;

/// <summary>
/// Announces an item just got, named by the flow's reward text, with its icon, name (and count) and
/// description. OK closes and is the keyboard's first focus; the check button opens the bag on the item and closes once the bag is closed. A
/// reward naming no known item still shows the page, empty, so its buttons can close it.
/// </summary>
public sealed class CommonRewardView : PageView
{
    [TextKey]
    public const string CheckCaption = "奖励-查看";

    public const string CountSeparator = " × ";

    public Button? btnOk;

    protected override Loom.Component? EscapeCloseButton => btnOk;
    public Button? btnCheck;
    public Image? imgIcon;
    public Label? txtName;
    public Label? txtDesc;
    public AudioClip? showAudioClip;

    public override IEnumerator CorShow(Action? onFinish)
    {
        var flow = flowCtrl!;
        var rewardData = flow.RewardData;
        Log.Info("RewardData:" + rewardData);
        if (showAudioClip != null)
            SoundPlayer.instance?.PlaySound(showAudioClip);
        var reward = RewardText.Parse(rewardData, id => ItemCatalogue.Find(id) != null);
        Show(reward);
        SceneObject.SetActive(true);
        // OK closes the notice and is where Enter lands, although Escape leaves by it too.
        if (btnOk != null)
            btnOk.IsScreenDefault = true;
        PageText.Caption(btnOk, PageText.ConfirmCaption);
        PageText.Caption(btnCheck, CheckCaption);

        var buttons = new[] { btnOk, btnCheck }.OfType<Button>().ToList();
        Button? clicked = null;
        if (buttons.Count > 0)
            yield return ClickWaits.WaitForAnyBtnClick(buttons, b => clicked = b, true);
        SceneObject.SetActive(false);
        if (clicked != null && clicked == btnCheck && SceneObject.GetComponentInParent<UIManager>() is { } pages)
        {
            flow.itemId = reward.ItemId;
            yield return pages.CorAppendPageView(PageViewData.BagView, flow, []);
        }
        onFinish?.Invoke();
    }

    private void Show(RewardText reward)
    {
        var item = ItemCatalogue.Find(reward.ItemId);
        if (item == null)
        {
            MGLogger.LogError("找不到物品数据 itemId=" + reward.ItemId);
            if (imgIcon != null)
            {
                imgIcon.Sprite = null;
                imgIcon.Color = FadeColors.AlphaWhite;
            }
            txtName?.ClearLocalize();
            txtDesc?.ClearLocalize();
            return;
        }
        if (imgIcon != null)
        {
            imgIcon.Sprite = item.Icon;
            imgIcon.Color = Color.White;
        }
        // Bound to their keys, so a change of language reaches the open reward: the name with its count after it.
        if (txtName != null)
        {
            txtName.ClearLocalize();
            txtName.LocalizeWithoutRefresh(item.itemName)
                .SetFormatStr(reward.Count is { } count ? "{0}" + CountSeparator + InvariantNumber.FormatGeneral(count) : null)
                .Refresh();
        }
        txtDesc?.Localize(item.description);
    }

}
