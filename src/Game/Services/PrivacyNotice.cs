using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// The privacy notice panel: asked once per install before the title; accepting stores "HasShowPrivacyNotice" = 1,
/// refusing quits. Its links open in the system browser (web addresses only).
/// </summary>
public sealed class PrivacyNotice : Component
{
    public const string HasShowPrivacyNoticeKey = "HasShowPrivacyNotice";
    [TextKey]
    public const string TitleKey = "隐私政策与用户协议";
    [TextKey]
    public const string TextKey = "欢迎来到雾港。开始游戏前，请阅读并同意<link=\"https://mistyharbour.example/privacy\"><color=#7fb2ff>《隐私政策》</color></link>与<link=\"https://mistyharbour.example/terms\"><color=#7fb2ff>《用户协议》</color></link>。";
    [TextKey]
    public const string ConfirmKey = "同意";
    [TextKey]
    public const string CancelKey = "拒绝并退出";
    [TextKey]
    public const string LinkFailedKey = "无法打开浏览器，请手动访问：{0}";

    /// <summary>The line under the text that says a link could not be opened, and where to go instead.</summary>
    public const string LinkFailedName = "LinkFailed";

    /// <summary>The name of the line at the notice's foot where the start screen repeats its language hint, above the cover.</summary>
    public const string LanguageHintName = "LanguageHint";

    public GlyphicLink? glyphicLink;
    public Button? confirmBtn;
    public Button? cancelBtn;

    public static bool HasAccepted => Loom.Storage.Prefs.GetInt(HasShowPrivacyNoticeKey) == 1;

    /// <summary>Completes once the notice was accepted (at once when it was on an earlier start).</summary>
    public async Task ShowNotice()
    {
        if (HasAccepted)
            return;
        var accepted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        confirmBtn?.OnClick.AddListener(() =>
        {
            Loom.Storage.Prefs.SetInt(HasShowPrivacyNoticeKey, 1);
            // Written at once: a game closed without quitting must not ask again.
            PreferenceStore.Save();
            accepted.TrySetResult();
        });
        cancelBtn?.OnClick.AddListener(Application.Quit);
        glyphicLink?.SetOnLinkClick(OpenLink);
        LocaliseTexts(SceneObject);
        SceneObject.SetActive(true);
        await accepted.Task;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// The texts are their own keys; once a language is running they are looked up in its table (without one,
    /// running from the source tree, they stay as authored).
    /// </summary>
    public static void LocaliseTexts(SceneObject panel)
    {
        if (LocalizationMgr.CurLanguage == Language.Unknown)
            return;
        foreach (var label in panel.GetComponentsInChildren<Label>(true))
        {
            if (label.SceneObject.Name is LanguageHintName or LinkFailedName)
                continue;
            if (label.SceneObject.GetComponent<Localizer_Text>() == null)
                label.Localize(label.Text);
        }
    }

    /// <summary>Shows a text key: looked up while a language runs, else the key as authored.</summary>
    public static void SetText(Label label, string key)
    {
        if (LocalizationMgr.CurLanguage == Language.Unknown)
            label.Text = key;
        else
            label.Localize(key);
    }

    /// <summary>
    /// Link ids are content; only web addresses are opened (the opener refuses anything else). When no browser
    /// could be started the notice says so under its text, with the address to visit by hand, and the log notes it.
    /// </summary>
    private void OpenLink(int index, string linkId)
    {
        MGLogger.Log("OpenURL linkId:" + linkId);
        var failed = SceneObject.FindChild(LinkFailedName)?.GetComponent<Label>();
        if (Application.OpenUrl(linkId))
        {
            failed?.SceneObject.SetActive(false);
            return;
        }
        Log.Error("无法打开链接：" + linkId);
        if (failed == null)
            return;
        var format = LocalizationMgr.CurLanguage == Language.Unknown ? LinkFailedKey : LocalizationMgr.TextOr(LinkFailedKey, LinkFailedKey);
        failed.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, linkId);
        failed.SceneObject.SetActive(true);
    }

    /// <summary>Builds the panel, hidden, over the whole of a canvas: an opaque cover, the text and two buttons.</summary>
    public static PrivacyNotice Build(SceneObject canvas)
    {
        var root = SceneObject.CreateUI("PrivacyNotice", canvas);
        root.RectTransform!.StretchToParent();
        // Opaque: nothing of the screen behind shows through the notice's text.
        var cover = root.AddComponent<Image>();
        cover.Color = new Color(0.05f, 0.07f, 0.11f, 1f);
        var notice = root.AddComponent<PrivacyNotice>();

        AddLabel(root, "Title", TitleKey, new Vector2(0, 220), new Vector2(1200, 90), 54);
        var text = AddLabel(root, "Text", TextKey, new Vector2(0, 40), new Vector2(1200, 260), 36);
        text.RichText = true;
        text.WordWrap = true;
        notice.glyphicLink = text.SceneObject.AddComponent<GlyphicLink>();
        notice.confirmBtn = AddButton(root, "ConfirmBtn", ConfirmKey, new Vector2(-220, -220));
        notice.cancelBtn = AddButton(root, "CancelBtn", CancelKey, new Vector2(220, -220));
        // The ring comes up on the acceptance, not on the links above it.
        notice.confirmBtn.IsScreenDefault = true;
        var failed = AddLabel(root, LinkFailedName, "", new Vector2(0, -110), new Vector2(1400, 50), 28);
        failed.Color = new Color(1f, 0.78f, 0.55f, 1f);
        failed.RaycastTarget = false;
        failed.SceneObject.SetActive(false);
        var hint = AddLabel(root, LanguageHintName, "", Vector2.Zero, new Vector2(-160, 60), 30);
        hint.RectTransform.AnchorMin = new Vector2(0, 0.08f);
        hint.RectTransform.AnchorMax = new Vector2(1, 0.08f);
        hint.Color = new Color(0.93f, 0.89f, 0.78f, 1f);
        hint.RaycastTarget = false;
        root.SetActive(false);
        return notice;
    }

    private static Label AddLabel(SceneObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize)
    {
        var item = SceneObject.CreateUI(name, parent);
        item.RectTransform!.SizeDelta = size;
        item.RectTransform.AnchoredPosition = position;
        var label = item.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Text = key;
        return label;
    }

    private static Button AddButton(SceneObject parent, string name, string key, Vector2 position)
    {
        var item = SceneObject.CreateUI(name, parent);
        item.RectTransform!.SizeDelta = new Vector2(360, 100);
        item.RectTransform.AnchoredPosition = position;
        var background = item.AddComponent<Image>();
        background.Color = new Color(0.2f, 0.3f, 0.45f, 1f);
        var button = item.AddComponent<Button>();
        AddLabel(item, "Text", key, Vector2.Zero, new Vector2(360, 100), 36);
        return button;
    }
}
