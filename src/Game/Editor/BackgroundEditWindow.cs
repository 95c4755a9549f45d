/*
 * Edits a node's background and foreground records in place and previews both pictures. Init must
 * run first for each node: it takes the two records, rewires the controls to them and loads the
 * previews. After that a pick or a clear writes the record's path and then refreshes the matching
 * view.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Screen;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>The background and foreground of one node: pick either, clear the foreground, one transition for both.</summary>
public sealed class BackgroundEditWindow : Component
{
    public Button? changeBackgroundBtn;
    public EnumDropDown? backgroundCtrlDropdown;
    public Button? changeForegroundBtn;
    public Button? clearForegroundBtn;
    public AspectCutImage? backgroundView;
    public AspectCutImage? foregroundView;

    private BackgroundData backgroundData = new();
    private BackgroundData foregroundData = new();

    public BackgroundData Background => backgroundData;

    public BackgroundData Foreground => foregroundData;

    public void Init(BackgroundData? background, BackgroundData? foreground)
    {
        // A null record is replaced by a new one that the caller does not hold, so edits to it are
        // reached only through Background and Foreground.
        backgroundData = background ?? new BackgroundData();
        foregroundData = foreground ?? new BackgroundData();
        // Init can run again for another node; listeners left from the previous run would go on
        // writing to that node's records.
        changeBackgroundBtn?.OnClick.RemoveAllListeners();
        changeForegroundBtn?.OnClick.RemoveAllListeners();
        clearForegroundBtn?.OnClick.RemoveAllListeners();
        backgroundCtrlDropdown?.RemoveAllListeners();
        // The callbacks capture these locals, not the fields, so a file pick that ends after a
        // later Init still writes to the record it was opened for.
        var back = backgroundData;
        var front = foregroundData;
        // The dropdown reads the background's ctrl only; a differing foreground value stays until
        // a choice overwrites both.
        backgroundCtrlDropdown?.Init<BackgroundCtrl>(EnumHelper.ToText, () => back.ctrl, value =>
        {
            back.ctrl = value;
            front.ctrl = value;
        });
        changeBackgroundBtn?.OnClick.AddListener(() => Pick(back, "选择背景", isForeground: false));
        changeForegroundBtn?.OnClick.AddListener(() => Pick(front, "选择前景", isForeground: true));
        clearForegroundBtn?.OnClick.AddListener(ClearForeground);
        ShowBackground(AssetUtil.LoadBackground(back.path, null));
        ShowForeground(LoadForeground(front));
    }

    public void ClearForeground()
    {
        // BlankPath marks "no foreground"; LoadForeground recognises it and skips loading.
        foregroundData.path = BackgroundData.BlankPath;
        ShowForeground(null);
    }

    private void Pick(BackgroundData record, string title, bool isForeground) =>
        AssetUtil.OpenFileAndSelectPic(AssetUtil.BackgroundPath, (ok, texture, path) =>
        {
            // Without a successful pick, both the record and the preview stay as they were.
            if (!ok)
                return;
            record.path = path;
            if (isForeground)
                ShowForeground(texture);
            else
                ShowBackground(texture);
        }, title);

    private static Loom.Graphics.Texture2D? LoadForeground(BackgroundData front) =>
        string.Equals(front.path, BackgroundData.BlankPath, StringComparison.Ordinal) ? null : AssetUtil.LoadBackground(front.path, null);

    private void ShowBackground(Loom.Graphics.Texture2D? texture)
    {
        if (backgroundView == null)
            return;
        backgroundView.SetData(texture);
        // The tint is set both ways because the view is reused: after an empty preview, the next
        // picture needs white again to show its own colours.
        if (backgroundView.Target != null)
            backgroundView.Target.Color = texture != null ? Color.White : FadeColors.AlphaWhite;
    }

    private void ShowForeground(Loom.Graphics.Texture2D? texture)
    {
        if (foregroundView == null)
            return;
        foregroundView.SetData(texture);
        if (foregroundView.Target != null)
            foregroundView.Target.Color = texture != null ? Color.White : FadeColors.AlphaWhite;
    }
}
