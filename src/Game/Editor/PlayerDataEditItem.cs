using Loom;
using Loom.UI;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Editor;

/// <summary>One entry of the player-data panel: key, value (a number for a float entry) and delete.</summary>
public sealed class PlayerDataEditItem : Component
{
    public InputField? keyInput;
    public InputField? valueInput;
    public Button? deleteBtn;
    public PlayerDataEditData? data;

    public void SetData(PlayerDataEditData entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        data = entry;
        keyInput?.OnEndEdit.RemoveAllListeners();
        valueInput?.OnEndEdit.RemoveAllListeners();
        deleteBtn?.OnClick.RemoveAllListeners();
        keyInput?.SetTextWithoutNotify(entry.key);
        keyInput?.OnEndEdit.AddListener(OnEndEditKey);
        if (valueInput != null)
        {
            valueInput.ContentType = entry.isFloat ? InputContentType.DecimalNumber : InputContentType.Standard;
            valueInput.SetTextWithoutNotify(entry.isFloat ? InvariantNumber.FormatGeneral(entry.floatValue) : entry.strValue);
            valueInput.OnEndEdit.AddListener(OnEndEditValue);
        }
        deleteBtn?.OnClick.AddListener(() => entry.onClickDelete?.Invoke(entry));
    }

    public void OnEndEditKey(string text)
    {
        if (data != null)
            data.key = text ?? "";
    }

    /// <summary>A float entry reads the text with the invariant culture; a text that is not a number leaves the value.</summary>
    public void OnEndEditValue(string text)
    {
        if (data == null)
            return;
        if (!data.isFloat)
        {
            data.strValue = text ?? "";
            return;
        }
        if (InvariantNumber.TryParseFloat(text?.Trim(), out var value))
            data.floatValue = value;
        else
            Log.Warning("不是数字，保持原值: " + text);
        valueInput?.SetTextWithoutNotify(InvariantNumber.FormatGeneral(data.floatValue));
    }
}
