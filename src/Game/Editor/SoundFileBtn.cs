using Loom;
using Loom.UI;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>A sound of a node: its caption, the chosen file's name, a button that picks one and one that clears it.</summary>
public sealed class SoundFileBtn : Component
{
    public const string PickerTitle = "选择BGM";

    public Label? label;
    public Label? fileName;
    public Button? btn;
    public Button? deleteBtn;
    public Action<string>? setFileNameCallback;

    protected override void Awake()
    {
        btn?.OnClick.AddListener(OnBtnClick);
        deleteBtn?.OnClick.AddListener(OnDeleteBtnClick);
    }

    public void SetData(string caption, string? file, Action<string>? callback)
    {
        if (label != null)
            label.Text = caption;
        if (fileName != null)
            fileName.Text = file ?? "";
        setFileNameCallback = callback;
    }

    /// <summary>Every sound button's picker carries the same title.</summary>
    public void OnBtnClick() =>
        AssetUtil.OpenFileAndSelectSound(AssetUtil.SoundPath, (ok, path) =>
        {
            if (!ok)
                return;
            if (fileName != null)
                fileName.Text = path;
            setFileNameCallback?.Invoke(path);
        }, PickerTitle);

    public void OnDeleteBtnClick()
    {
        if (fileName != null)
            fileName.Text = "";
        setFileNameCallback?.Invoke("");
    }
}
