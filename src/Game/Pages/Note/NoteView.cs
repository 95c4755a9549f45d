using System.Collections;
using System.Globalization;
using System.Text;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.Toolkit.Motion;
using MV.Avg;
using Vesk.UI;
using LinkRelay = Code.Game.UI.GlyphicLink;

namespace MistyHarbour.Pages.Note;

/// <summary>
/// The notebook: people and clues, one entry at a time, revealed by levels the story raises. The page keeps
/// the highest level it has shown in a stored key, so a level never falls. The heroes always show at least
/// level 1. An empty list hides its tab's entry and greys both arrows. A link in a text names a person or a clue
/// of the notebook by its id; a click on it turns to that entry, in its own tab. A found clue's picture held over
/// the candle shows the clue's hidden line, if it has one, and the line stays found ("NoteClueCandle#" + id).
/// </summary>
public sealed class NoteView : PageView
{
    [TextKey]
    public const string PeopleCaption = "人物";
    [TextKey]
    public const string CluesCaption = "線索";
    /// <summary>The page line under the entry: which entry of how many the tab shows.</summary>
    [TextKey]
    public const string PageCountKey = "note_page_count";

    public const string RoleLevelPrefix = "NoteRoleNum#";
    public const string RoleStoredPrefix = "NoteRoleNumStored#";
    public const string ClueLevelPrefix = "NoteClueNum#";
    public const string ClueStoredPrefix = "NoteClueNumStored#";
    public const string ClueCandlePrefix = "NoteClueCandle#";
    public const string RolePictureFolder = "AvgStory/Role/";
    public const string CluePictureFolder = "UIRes/ItemIcon/";
    public const float ClueIconSize = 400f;
    public static readonly string[] Heroes = ["mo", "yue"];

    public Button? closeBtn;

    protected override Loom.Component? EscapeCloseButton => closeBtn;
    public CustomToggle? roleToggle;
    public CustomToggle? clueToggle;
    public Button? btnLeft;
    public Button? btnRight;
    public Label? txtPageCount;
    public SceneObject? roleView;
    public Image? roleHead;
    public SceneObject? goAlive;
    public SceneObject? goDead;
    public Label? txtRole;
    public SceneObject? clueView;
    public Image? clueIcon;
    public Label? txtClueNum;
    public Label? txtClue;
    public NoteConfigData? noteConfigData;

    /// <summary>The link relays on the person's and the clue's texts.</summary>
    public LinkRelay? roleTextLinks;
    public LinkRelay? clueTextLinks;

    /// <summary>The candle's trigger relay; the clue's picture is dragged over it.</summary>
    public CustomBoxCollider2D? candle;

    [TextKey]
    public readonly List<string> languageKeyList = ["— 人物信息暂未解锁 —", "姓名：", "???", "— 暂未发现线索 —"];

    private readonly DataHolder<bool> breakData = new();
    private readonly AssetUser assetUser = new("RoleNoteView");
    private readonly AssetUser assetItem = new("ItemNoteView");
    private List<NoteRoleData>? roleDataList;
    private List<NoteClueData>? clueDataList;
    private int roleIndex;
    private int clueIndex;
    private System.Numerics.Vector3? headTemplatePosition;

    public bool IsRoleTab => roleToggle?.isOn == true;

    public int RoleIndex => roleIndex;

    public int ClueIndex => clueIndex;

    private PlayerData Store => flowCtrl!.playerData!;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        breakData.data = false;
        if (roleHead != null)
            headTemplatePosition = roleHead.Transform.LocalPosition;
        if (roleToggle != null)
            roleToggle.onValueChanged = OnToggleMenu;
        if (clueToggle != null)
            clueToggle.onValueChanged = OnToggleMenu;
        btnLeft?.OnClick.AddListener(OnClickLeft);
        btnRight?.OnClick.AddListener(OnClickRight);
        roleTextLinks?.SetOnLinkClick(index => TurnToLinked(txtRole, index));
        clueTextLinks?.SetOnLinkClick(index => TurnToLinked(txtClue, index));
        candle?.onTriggerEnter2D = OnCandleReached;
        PageText.Caption(roleToggle, PeopleCaption);
        PageText.Caption(clueToggle, CluesCaption);
        PageText.Caption(closeBtn, PageText.CloseCaption);
        if (roleToggle != null)
            roleToggle.isOn = true;
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (closeBtn != null)
            yield return ClickWaits.WaitForBtnClick(closeBtn, breakData);
        onFinish?.Invoke();
    }

    /// <summary>Shows the tab that is now current; its list is taken and its first entry shown the first time only.</summary>
    public void OnToggleMenu(bool isOn)
    {
        var people = IsRoleTab;
        roleView?.SetActive(people);
        clueView?.SetActive(!people);
        if (people && roleDataList == null)
        {
            roleDataList = noteConfigData?.NoteConfigDataHub.NoteRoleDataList ?? [];
            roleIndex = 0;
            RefreshRoleView();
        }
        else if (!people && clueDataList == null)
        {
            clueDataList = noteConfigData?.NoteConfigDataHub.NoteClueDataList ?? [];
            clueIndex = 0;
            RefreshClueView();
        }
        UpdateControllBtn();
    }

    public void UpdateControllBtn()
    {
        var (index, count) = IsRoleTab ? (roleIndex, roleDataList?.Count ?? 0) : (clueIndex, clueDataList?.Count ?? 0);
        SetPageButton(btnLeft, count > 0 && index > 0);
        SetPageButton(btnRight, count > 0 && index < count - 1);
        if (txtPageCount == null)
            return;
        if (count == 0)
        {
            txtPageCount.ClearLocalize();
            txtPageCount.Text = "";
        }
        else
        {
            txtPageCount.Localize(PageCountKey, (index + 1).ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnClickLeft() => Move(-1);

    public void OnClickRight() => Move(1);

    private void Move(int step)
    {
        if (IsRoleTab)
        {
            roleIndex = Math.Clamp(roleIndex + step, 0, Math.Max(0, (roleDataList?.Count ?? 0) - 1));
            RefreshRoleView();
        }
        else
        {
            clueIndex = Math.Clamp(clueIndex + step, 0, Math.Max(0, (clueDataList?.Count ?? 0) - 1));
            RefreshClueView();
        }
        UpdateControllBtn();
    }

    public void RefreshRoleView()
    {
        var entry = roleDataList != null && roleIndex < roleDataList.Count ? roleDataList[roleIndex] : null;
        SetContentShown(roleView, entry != null);
        if (entry == null)
            return;
        ShowRoleHead(entry);
        var level = RaiseStored(RoleLevelPrefix, RoleStoredPrefix, entry.Id, Heroes.Contains(entry.Id) ? 1f : 0f);
        var count = (int)level;
        var details = entry.detailIntroArray ?? [];
        var localizer = Begin(txtRole);
        var format = new StringBuilder();
        if (count != 0)
        {
            var dead = entry.deadIndex != 0 && count >= entry.deadIndex;
            localizer?.AddLocalArgs(entry.baseIntro);
            Tint(roleHead, Color.White, dead);
            format.Append("{0}");
            goAlive?.SetActive(!dead);
            goDead?.SetActive(dead);
        }
        else
        {
            localizer?.AddLocalArgs(languageKeyList[1]);
            Tint(roleHead, Color.Black, false);
            format.Append("{0} ???");
            goAlive?.SetActive(false);
            goDead?.SetActive(false);
        }
        for (var i = 0; i < details.Length; i++)
        {
            localizer?.AddLocalArgs(i < count ? details[i] : languageKeyList[0]);
            AppendPlaceholder(format, i + 1);
        }
        Finish(localizer, format);
    }

    public void RefreshClueView()
    {
        var entry = clueDataList != null && clueIndex < clueDataList.Count ? clueDataList[clueIndex] : null;
        SetContentShown(clueView, entry != null);
        if (entry == null)
            return;
        if (clueIcon != null)
        {
            clueIcon.Sprite = LoadManager.Load<Sprite>(CluePictureFolder + entry.iconPath, assetItem);
            ElementPlacement.AutoSetNativeSize(clueIcon, ClueIconSize, ClueIconSize);
        }
        Store.SetFloat(ClueStoredPrefix + entry.Id, ClueRecord.Level(Store, entry));
        var found = ClueRecord.IsFound(Store, entry);
        var details = entry.detailIntroArray ?? [];
        var n = details.Length.ToString(CultureInfo.InvariantCulture);
        txtClueNum?.Text = entry.clueNum < 2 ? "" : (found ? n : "0") + " / " + n;
        var localizer = Begin(txtClue);
        localizer?.AddLocalArgs(found ? entry.baseIntro : languageKeyList[2]);
        Tint(clueIcon, found ? Color.White : Color.Black, false);
        var format = new StringBuilder("{0}");
        for (var i = 0; i < details.Length; i++)
        {
            localizer?.AddLocalArgs(found ? details[i] : languageKeyList[3]);
            AppendPlaceholder(format, i + 1);
        }
        if (found && !string.IsNullOrEmpty(entry.candleIntro) && Store.GetFloat(ClueCandlePrefix + entry.Id) > 0f)
        {
            localizer?.AddLocalArgs(entry.candleIntro);
            AppendPlaceholder(format, details.Length + 1);
        }
        Finish(localizer, format);
    }

    /// <summary>The clue's picture over the candle: a found clue's hidden line is found for good and shown.</summary>
    private void OnCandleReached(CustomBoxCollider2D relay, SceneObject other)
    {
        if (clueIcon == null || other != clueIcon.SceneObject || IsRoleTab || clueDataList == null || clueIndex >= clueDataList.Count)
            return;
        var entry = clueDataList[clueIndex];
        if (string.IsNullOrEmpty(entry.candleIntro) || !ClueRecord.IsFound(Store, entry) || Store.GetFloat(ClueCandlePrefix + entry.Id) > 0f)
            return;
        Store.SetFloat(ClueCandlePrefix + entry.Id, 1f);
        RefreshClueView();
    }

    /// <summary>The link of that index in the text names the entry to turn to: a person first, else a clue.</summary>
    private void TurnToLinked(Label? text, int index)
    {
        if (text == null || index < 0 || index >= text.Links.Count)
            return;
        var id = text.Links[index].Id;
        var hub = noteConfigData?.NoteConfigDataHub;
        var person = hub?.NoteRoleDataList.FindIndex(r => r?.Id == id) ?? -1;
        var clue = person < 0 ? hub?.NoteClueDataList.FindIndex(c => c?.Id == id) ?? -1 : -1;
        if (person < 0 && clue < 0)
        {
            MGLogger.LogError("笔记里的链接没有对应的条目：" + id);
            return;
        }
        if (person >= 0)
        {
            roleDataList ??= hub!.NoteRoleDataList;
            roleIndex = person;
            if (roleToggle != null && !IsRoleTab)
                roleToggle.isOn = true;
            RefreshRoleView();
        }
        else
        {
            clueDataList ??= hub!.NoteClueDataList;
            clueIndex = clue;
            if (clueToggle != null && IsRoleTab)
                clueToggle.isOn = true;
            RefreshClueView();
        }
        UpdateControllBtn();
    }

    /// <summary>
    /// The level to show: the higher of the story's level and the stored high (at least <paramref name="floor"/>),
    /// written back as the stored high. A value that is no number counts as 0.
    /// </summary>
    private float RaiseStored(string levelPrefix, string storedPrefix, string id, float floor)
    {
        var level = Math.Max(Finite(Store.GetFloat(levelPrefix + id, 0f)), Finite(Store.GetFloat(storedPrefix + id, 0f)));
        level = Math.Max(level, floor);
        Store.SetFloat(storedPrefix + id, level);
        return level;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    /// <summary>The portrait at its own size and its authored place; a place that is not three numbers keeps the template's and is logged.</summary>
    private void ShowRoleHead(NoteRoleData entry)
    {
        if (roleHead == null)
            return;
        roleHead.Sprite = LoadManager.Load<Sprite>(RolePictureFolder + entry.iconPath, assetUser);
        roleHead.SetNativeSize();
        if (VectorText.TryToVector3(entry.iconPos, out var position))
        {
            roleHead.Transform.LocalPosition = position;
        }
        else
        {
            MGLogger.LogError("笔记人物图片位置有误，保留原位置：" + entry.Id + " iconPos=" + entry.iconPos);
            if (headTemplatePosition is { } templatePosition)
                roleHead.Transform.LocalPosition = templatePosition;
        }
    }

    private static Localizer_Lum_Text? Begin(Label? label)
    {
        if (label == null)
            return null;
        Localizer_Lum_Text_Extension.ClearLocalize(label);
        return Localizer_Lum_Text_Extension.LocalizeWithoutRefresh(label);
    }

    /// <summary>Two line breaks, written as the escape the label's formatting turns into breaks, then the placeholder.</summary>
    private static void AppendPlaceholder(StringBuilder format, int index) =>
        format.Append("\\n\\n{").Append(index.ToString(CultureInfo.InvariantCulture)).Append('}');

    private static void Finish(Localizer_Lum_Text? localizer, StringBuilder format)
    {
        if (localizer == null)
            return;
        localizer.SetFormatStr(format.ToString());
        localizer.Refresh();
    }

    private static void Tint(Image? image, Color colour, bool grey)
    {
        if (image == null)
            return;
        image.Color = colour;
        image.SetupGrayStyle(grey);
    }

    /// <summary>A page arrow with no entry that way is greyed and faded like the other pages' arrows, and takes no press.</summary>
    private static void SetPageButton(Button? button, bool on)
    {
        PageButtons.Set(button, on);
        if (button?.SceneObject.GetComponent<Image>() is { } image)
            image.SetupGrayStyle(!on, true);
    }

    /// <summary>The tab's content shows only while it has an entry; its children carry the entry.</summary>
    private static void SetContentShown(SceneObject? view, bool shown)
    {
        if (view == null)
            return;
        foreach (var child in view.Children)
            child.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        LoadManager.Unload(assetUser);
        LoadManager.Unload(assetItem);
    }
}
