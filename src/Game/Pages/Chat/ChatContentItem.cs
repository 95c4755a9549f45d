using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Toolkit.Text;
using MV.Avg;

namespace MistyHarbour.Pages.Chat;

/// <summary>
/// One message bubble: speaker, time and text. Its background and row grow with the text, which wraps at
/// <see cref="MaxTextWidth"/>.
/// </summary>
public sealed class ChatContentItem : Component
{
    public const string OwnTemplateName = "ChatContentItem1";
    public const string OtherTemplateName = "ChatContentItem2";
    public const float MaxTextWidth = 1000f;

    /// <summary>
    /// The room between the text and each side of its bubble. The bubble's picture is stretched to the text, and its
    /// rounded ends widen with it, so the text keeps well in from both ends at any width.
    /// </summary>
    public const float TextMarginX = 56f;
    public const float BackgroundPaddingX = 2f * TextMarginX;
    public const float BackgroundPaddingY = 30f;
    public const float MinRowHeight = 240f;
    public const float RowPadding = 170f;
    public const float FadeInTime = 1f;

    /// <summary>Seconds the reveal spends on one 16-bit unit of the text.</summary>
    public const float RevealSecondsPerUnit = 0.05f;

    private RectTransform? cachedRect;

    public CanvasGroup? canvasGroup;
    public ContentSizeFitter? textFitter;
    public LayoutElement? textLayoutElement;
    public RectTransform? rectBGContainer;
    public RectTransform? rectContainer;
    public Label? contentText;
    public RectTransform? rectContent;
    public Label? roleName;
    public Label? timeText;
    public Image? roleIcon;

    private ChatContentRenderData? data;
    private int mItemIndex = -1;

    public RectTransform rectTransform => cachedRect ??= (RectTransform)Transform;

    public int ItemIndex => mItemIndex;

    public ChatContentRenderData? Data => data;

    public void Init()
    {
    }

    public void SetItemData(ChatContentRenderData itemData, int index)
    {
        data = itemData;
        mItemIndex = index;
        Fresh();
    }

    /// <summary>Binds the texts and lays the bubble out around the text.</summary>
    public void Fresh()
    {
        if (data == null)
            return;
        if (canvasGroup != null)
        {
            // A row handed out again may have been parked in the middle of its fade.
            canvasGroup.KillTweens();
            canvasGroup.Alpha = 1f;
        }
        if (contentText != null)
        {
            contentText.KillTweens();
            Localizer_Lum_Text_Extension.Localize(contentText, data.desc);
            contentText.ForceMeshUpdate();
            contentText.MaxVisibleCharacters = Label.AllCharacters;
        }
        if (roleName != null)
            Localizer_Lum_Text_Extension.Localize(roleName, data.name);
        if (roleIcon != null)
            roleIcon.Sprite = data.roleSprite;
        if (timeText != null)
            timeText.Text = data.time;
        if (contentText != null && textLayoutElement != null)
            textLayoutElement.PreferredWidth = MathF.Min(contentText.PreferredWidth, MaxTextWidth);
        if (rectContent == null)
            return;
        LayoutRebuilder.ForceRebuild(rectContent.SceneObject);
        var size = rectContent.Rect.Size;
        rectBGContainer?.SetSizeWithCurrentAnchors(Axis.Horizontal, size.X + BackgroundPaddingX);
        rectBGContainer?.SetSizeWithCurrentAnchors(Axis.Vertical, size.Y + BackgroundPaddingY);
        rectContainer?.SetSizeWithCurrentAnchors(Axis.Vertical, MathF.Max(MinRowHeight, size.Y + RowPadding));
    }

    /// <summary>With <paramref name="playInAni"/> the bubble fades in and its text types itself out; else it shows at once.</summary>
    public void PlayInAnimation(bool playInAni)
    {
        if (contentText == null || data == null)
            return;
        contentText.KillTweens();
        if (LocalizationMgr.curDefaultTMPFont != null)
            contentText.Font = LocalizationMgr.curDefaultTMPFont;
        if (playInAni)
        {
            if (canvasGroup != null)
            {
                canvasGroup.KillTweens();
                canvasGroup.Alpha = 0f;
                canvasGroup.FadeTo(1f, FadeInTime);
            }
            var text = LocalizationMgr.GetTextOrEmpty(data.desc);
            DOTextFix(contentText, text, RevealTime(text));
        }
        else
        {
            if (canvasGroup != null)
            {
                canvasGroup.KillTweens();
                canvasGroup.Alpha = 1f;
            }
            Localizer_Lum_Text_Extension.Localize(contentText, data.desc);
            contentText.MaxVisibleCharacters = Label.AllCharacters;
        }
    }

    /// <summary>How long the reveal of a text takes: its length in 16-bit units × <see cref="RevealSecondsPerUnit"/>.</summary>
    public static float RevealTime(string? text) => (text?.Length ?? 0) * RevealSecondsPerUnit;

    /// <summary>Types the content out (its escapes resolved) over the duration; stopping the label's tweens stops it.</summary>
    public static Tweener<int> DOTextFix(Label target, string content, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.DOText(TextUnescape.Apply(content ?? ""), duration);
    }
}
