using System.Collections;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages.Tutorial;

/// <summary>
/// A help card about the controls: its picture and its text, closed by its button. Its next button, where the
/// layout has one, leafs on through the cards (the controls card, then the nine picture cards in turn).
/// </summary>
public sealed class TutorialView : PageView, ILocalizationDataHolder
{
    public const string CurrentCardKey = "curTutorialViewId";
    public const int DefaultCardId = 1;
    public const string PictureFolder = "UIRes/TutorialUIRes/";
    public const string AssetUserName = "NoteView";

    /// <summary>The card of the desktop's controls, which the title's tutorial entry opens.</summary>
    public const int ControlsCardId = 10;

    [TextKey]
    public const string NextCaption = "翻页-后";

    public Button? closeBtn;
    public Button? nextBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;
    public Image? img;
    public Label? txtDesc;

    /// <summary>Where the shown card stands among them all, as "n / N" in leafing order from the controls card.</summary>
    public Label? pageCount;

    private readonly DataHolder<bool> breakData = new();
    private (bool WordWrap, TextAnchor Alignment, System.Numerics.Vector2 Size, System.Numerics.Vector2 Position)? pictureCardLayout;
    private readonly AssetUser assetUser = new(AssetUserName);

    public readonly Dictionary<int, (string Picture, string TextKey)> config = new()
    {
        [1] = ("UI_yidong", "按A/D 进行移动，按住Shift+A/D 加速移动"),
        [2] = ("UI_guancha", "按E进行交互，可放大画面进行观察"),
        [3] = ("UI_duihua", "按E进行交谈，可与角色进行对话"),
        [4] = ("UI_likai", "按E离开当前场景，前往下一区域"),
        [5] = ("UI_beibao", "按E可拿取物品并收入背包，按TAB查看背包，背包内的物品可自动使用"),
        [6] = ("UI_duobi", "按E可进行躲避，安全后再次按E可从躲避处脱出"),
        [7] = ("UI_biqi", "长按S可进行闭气，闭气可减少敌方单位的警觉值"),
        [8] = ("UI_feihuoliang", "闭气期间会减少氧气量，当氧气量归零时，角色死亡"),
        [9] = ("UI_shoushang", "角色收到攻击/精神影响时会损失生命值，当生命值归零时，玩家将会死亡"),
        [ControlsCardId] = ("UI_yidong", "操作说明-键盘与鼠标"),
    };

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        if (txtDesc != null)
            pictureCardLayout = (txtDesc.WordWrap, txtDesc.Alignment, txtDesc.RectTransform.SizeDelta, txtDesc.RectTransform.AnchoredPosition);
        ShowCard(CardId());
        PageText.Caption(closeBtn, PageText.CloseCaption);
        PageText.Caption(nextBtn, NextCaption);
    }

    /// <summary>The card shown now.</summary>
    public int ShownCard { get; private set; }

    /// <summary>The card after one: the controls card leads to the first picture card, the last back to the controls.</summary>
    public static int NextCard(int id) => id == ControlsCardId ? DefaultCardId : id + 1 > ControlsCardId - 1 ? ControlsCardId : id + 1;

    /// <summary>Shows a card: its picture (the controls card is all text) and its text.</summary>
    public void ShowCard(int id)
    {
        ShownCard = id;
        var card = config[id];
        if (id == ControlsCardId)
        {
            ShowAsTextCard();
        }
        else
        {
            ShowAsPictureCard();
            LoadManager.Unload(assetUser);
            var picture = LoadManager.Load<Sprite>(PictureFolder + card.Picture + ".png", assetUser);
            if (img != null && picture != null)
                img.Sprite = picture;
        }
        txtDesc?.Localize(card.TextKey);
        if (pageCount != null)
            pageCount.Text = PageOf(id).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
                + config.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A card's place when leafing from the controls card, counted from 1.</summary>
    public static int PageOf(int id) => id == ControlsCardId ? 1 : id + 1;

    /// <summary>
    /// The card its opener names (a card id as its first argument), else the one the system save names; that store
    /// is a user-editable file, so anything but a known card is logged and shows the first.
    /// </summary>
    public int CardId()
    {
        if (args is [int asked, ..] && config.ContainsKey(asked))
            return asked;
        var stored = SaveLoadManager.GetGlobalStringData(CurrentCardKey, DefaultCardId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (InvariantNumber.TryParseInt(stored?.Trim(), out var id) && config.ContainsKey(id))
            return id;
        MGLogger.LogError("curTutorialViewId 不是已知的卡片，显示第一张：" + stored);
        return DefaultCardId;
    }

    /// <summary>A picture card: the picture above, the description in its authored place.</summary>
    private void ShowAsPictureCard()
    {
        img?.SceneObject.SetActive(true);
        if (txtDesc == null || pictureCardLayout is not { } layout)
            return;
        txtDesc.WordWrap = layout.WordWrap;
        txtDesc.Alignment = layout.Alignment;
        txtDesc.RectTransform.SizeDelta = layout.Size;
        txtDesc.RectTransform.AnchoredPosition = layout.Position;
    }

    /// <summary>The controls card is all text: the description takes the picture's place.</summary>
    private void ShowAsTextCard()
    {
        img?.SceneObject.SetActive(false);
        if (txtDesc == null)
            return;
        txtDesc.WordWrap = true;
        txtDesc.Alignment = TextAnchor.MiddleLeft;
        // Above the page count and the next button along the bottom.
        txtDesc.RectTransform.SizeDelta = new System.Numerics.Vector2(900, 520);
        txtDesc.RectTransform.AnchoredPosition = new System.Numerics.Vector2(0, 350);
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        var buttons = new[] { closeBtn, nextBtn }.OfType<Button>().ToList();
        while (buttons.Count > 0)
        {
            Button? clicked = null;
            yield return ClickWaits.WaitForAnyBtnClick(buttons, b => clicked = b, false, breakData);
            if (clicked == null || clicked != nextBtn)
                break;
            ShowCard(NextCard(ShownCard));
        }
        onFinish?.Invoke();
    }

    public void CollectLocalizerKeyText(Action<string> handle)
    {
        if (handle == null)
            return;
        for (var id = 1; id <= config.Count; id++)
            handle(config[id].TextKey);
    }

    protected override void OnDestroy() => LoadManager.Unload(assetUser);
}
