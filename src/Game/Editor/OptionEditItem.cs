/*
 * Binds one row of widgets to one option record, so that a finished edit goes straight into the
 * story data held in memory. SetData attaches the row to an entry and wires the listeners,
 * RefreshView copies the record into the widgets, and the handlers write single fields back. The
 * result list and the click sound are handed to their own components, which store their edits
 * themselves. Handlers look the record up through editData when they run, so they act on the entry
 * given last.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Screen;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>One option of an option node: text, next node id, results, picture, click sound and countdown.</summary>
public sealed class OptionEditItem : Component
{
    public const string PickerTitle = "选择选项的背景";

    public InputField? contentInput;
    public InputField? jumpToInput;
    public ResultListInputField? expressionInputField;
    public AspectCutImage? optionBackground;
    public Button? deleteBtn;
    public Button? changeBackgroundBtn;
    public SoundFileBtn? soundFileBtn;
    public InputField? countDownInput;
    public OptionEditData? editData;

    /// <summary>
    /// A row can be given another entry, so the old listeners go first; otherwise one edit would
    /// run a handler twice and a delete click would also reach the previous entry. Without an
    /// option it returns before wiring or redrawing anything.
    /// </summary>
    public void SetData(OptionEditData? data)
    {
        editData = data;
        expressionInputField?.UnInit();
        contentInput?.OnEndEdit.RemoveAllListeners();
        jumpToInput?.OnEndEdit.RemoveAllListeners();
        deleteBtn?.OnClick.RemoveAllListeners();
        changeBackgroundBtn?.OnClick.RemoveAllListeners();
        countDownInput?.OnEndEdit.RemoveAllListeners();
        if (data?.data == null)
            return;
        contentInput?.OnEndEdit.AddListener(OnContentInputEndEdit);
        jumpToInput?.OnEndEdit.AddListener(OnJumpToInputEndEdit);
        expressionInputField?.Init(data.data.resultData);
        // Passes this same entry object back, because the window finds the option's position by
        // looking the entry up in its list.
        deleteBtn?.OnClick.AddListener(() => data.onClickDelete?.Invoke(data));
        changeBackgroundBtn?.OnClick.AddListener(OnClickChangeBackground);
        if (countDownInput != null)
        {
            countDownInput.ContentType = InputContentType.DecimalNumber;
            countDownInput.OnEndEdit.AddListener(OnCountDownInputEndEdit);
        }
        RefreshView();
    }

    public void RefreshView()
    {
        var option = editData?.data;
        if (option == null)
            return;
        contentInput?.SetTextWithoutNotify(option.text ?? "");
        ShowPicture(AssetUtil.LoadBackground(option.imagePath, null));
        jumpToInput?.SetTextWithoutNotify(option.assignNextStoryNodeId ?? "");
        expressionInputField?.RefreshView();
        // The callback writes the picked name into the option, or an empty string when the sound
        // is cleared.
        soundFileBtn?.SetData("点击\r\n音效", option.clickSound, name => option.clickSound = name);
        countDownInput?.SetTextWithoutNotify(InvariantNumber.FormatGeneral(option.countDownTime));
    }

    public void OnContentInputEndEdit(string text)
    {
        if (editData?.data is { } option)
            option.text = text;
    }

    public void OnJumpToInputEndEdit(string text)
    {
        if (editData?.data is { } option)
            option.assignNextStoryNodeId = text;
    }

    /// <summary>Read with the invariant culture; a text that is not a number leaves the countdown as it was.</summary>
    public void OnCountDownInputEndEdit(string text)
    {
        if (editData?.data is not { } option)
            return;
        if (InvariantNumber.TryParseFloat(text?.Trim(), out var seconds))
            option.countDownTime = seconds;
        else
            Log.Warning("倒计时不是数字，保持原值: " + text);
        // Runs after success and failure alike: " 2.5 " is stored and shown as 2.5, while "abc"
        // brings back the old number.
        countDownInput?.SetTextWithoutNotify(InvariantNumber.FormatGeneral(option.countDownTime));
    }

    public void OnClickChangeBackground()
    {
        if (editData?.data is not { } option)
            return;
        // The option is captured before the picker opens, so the path reaches the option clicked
        // on even if the row has since been given another; the picture is redrawn only if the row
        // still shows it.
        AssetUtil.OpenFileAndSelectPic(AssetUtil.BackgroundPath, (ok, texture, path) =>
        {
            if (!ok)
                return;
            option.imagePath = path;
            if (editData?.data == option)
                ShowPicture(texture);
        }, PickerTitle);
    }

    private void ShowPicture(Loom.Graphics.Texture2D? texture)
    {
        if (optionBackground == null)
            return;
        optionBackground.SetData(texture);
        if (optionBackground.Target != null)
            optionBackground.Target.Color = texture != null ? Color.White : FadeColors.AlphaWhite;
    }
}
