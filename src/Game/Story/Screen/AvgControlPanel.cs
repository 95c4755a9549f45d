using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Story.Player;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// The story's control panel: skip (lines read before), auto (lines advance by themselves) and read (the
/// backlog). The skip and auto images always show the mode that is really on, also after the flags were
/// switched off elsewhere.
/// </summary>
public sealed class AvgControlPanel : Component
{
    public Button? skipBtn;
    public CanvasGroup? skipBtnCanvasGroup;
    public Button? readBtn;
    public Button? autoBtn;
    public Sprite? skipSprite;
    public Sprite? skipSelectedSprite;
    public Sprite? autoSprite;
    public Sprite? autoSelectedSprite;
    public Image? skipImage;
    public Image? autoImage;

    private Action? readAction;

    public void Init(Action? onRead)
    {
        readAction = onRead;
        skipBtn?.OnClick.SetOnlyListener(OnSkipClick);
        autoBtn?.OnClick.SetOnlyListener(OnAutoClick);
        readBtn?.OnClick.SetOnlyListener(OnReadClick);
        RefreshImages();
    }

    /// <summary>Makes skip usable exactly when the line was read before; the button fades when it is not.</summary>
    public void ToggleSkipBtnEnable(bool enable)
    {
        if (skipBtn != null)
            skipBtn.Interactable = enable;
        if (skipBtnCanvasGroup != null)
            skipBtnCanvasGroup.Alpha = enable ? 1f : 0.5f;
        RefreshImages();
    }

    /// <summary>Shows the skip and auto modes as the play flags hold them now.</summary>
    public void RefreshImages()
    {
        if (skipImage != null)
            skipImage.Sprite = AvgPlayer.SkipReadedAvgContent ? skipSelectedSprite : skipSprite;
        if (autoImage != null)
            autoImage.Sprite = AvgPlayer.AutoPlay ? autoSelectedSprite : autoSprite;
    }

    private void OnSkipClick()
    {
        AvgPlayer.SkipReadedAvgContent = !AvgPlayer.SkipReadedAvgContent;
        RefreshImages();
        SceneClickReport.Raise("skip");
    }

    private void OnAutoClick()
    {
        AvgPlayer.AutoPlay = !AvgPlayer.AutoPlay;
        RefreshImages();
        SceneClickReport.Raise("auto");
    }

    private void OnReadClick()
    {
        SceneClickReport.Raise("read");
        readAction?.Invoke();
        RefreshImages();
    }
}
