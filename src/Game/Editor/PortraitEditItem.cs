/*
 * Edits one portrait record in place. Init binds the slot to a record and wires its buttons and
 * toggles, each handler changes one field and calls RefreshView, and RefreshView redraws picture
 * and toggles from the record. ResetData unbinds the slot, and with no record the handlers and
 * RefreshView do nothing.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Screen;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>
/// One portrait slot of a node: the picture (mirrored when reversed), pick (a picture or a figure template of the
/// role folder) and clear, the reverse and player toggles.
/// </summary>
public sealed class PortraitEditItem : Component
{
    public const string PickerTitle = "选择立绘";

    public PortraitData? data;
    public AspectCutImage? portrait;
    public Button? selectBtn;
    public Button? deleteBtn;
    public Toggle? reverseToggle;
    public Toggle? isPlayerToggle;
    public SceneObject? isPlayerToggleObj;

    /// <summary>
    /// Only unbinds: the picture and toggles keep their last look until a record is shown again.
    /// </summary>
    public void ResetData()
    {
        data = null;
        selectBtn?.OnClick.RemoveAllListeners();
        deleteBtn?.OnClick.RemoveAllListeners();
        reverseToggle?.OnValueChanged.RemoveAllListeners();
        isPlayerToggle?.OnValueChanged.RemoveAllListeners();
    }

    /// <summary>
    /// Resetting first keeps a repeated Init from stacking listeners, which would run each handler
    /// more than once per click.
    /// </summary>
    public void Init(PortraitData? portraitData)
    {
        ResetData();
        data = portraitData;
        selectBtn?.OnClick.AddListener(OnClickSelect);
        deleteBtn?.OnClick.AddListener(OnClickDelete);
        reverseToggle?.OnValueChanged.AddListener(OnReverseValue);
        isPlayerToggle?.OnValueChanged.AddListener(OnPlayerValue);
        RefreshView();
    }

    public void RefreshView()
    {
        if (data == null)
            return;
        // Set without notifying, because the toggle handlers call RefreshView themselves and would
        // otherwise be triggered by the redraw.
        reverseToggle?.SetIsOnWithoutNotify(data.reverse);
        isPlayerToggle?.SetIsOnWithoutNotify(data.isPlayer);
        if (portrait != null)
        {
            // An animated portrait is a layout, not a picture: the slot shows none.
            var texture = data.IsDynamic() ? null : AssetUtil.LoadPortrait(data.path, null);
            portrait.SetData(texture);
            portrait.SetHorizontalDirection(data.reverse);
            if (portrait.Target != null)
                portrait.Target.Color = texture != null ? Color.White : MistyHarbour.Toolkit.FadeColors.AlphaWhite;
        }
        isPlayerToggleObj?.SetActive(data.isPlayer);
    }

    public void OnClickSelect()
    {
        if (data == null)
            return;
        // Kept so that the picked path goes into the record the picker was opened for, even if the
        // slot has been bound to another meanwhile; the view is redrawn only if that record is
        // still shown.
        var record = data;
        AssetUtil.OpenFileAndSelectPortrait((ok, texture, path) =>
        {
            if (!ok)
                return;
            record.path = path;
            Log.Info("立绘: " + path);
            if (record == data)
                RefreshView();
        }, PickerTitle);
    }

    public void OnClickDelete()
    {
        if (data == null)
            return;
        // Clears the picture only; the reverse and player settings stay as they were.
        data.path = "";
        RefreshView();
    }

    public void OnReverseValue(bool on)
    {
        if (data == null)
            return;
        // The toggle's own state is preferred, and the argument counts only when no toggle is
        // assigned.
        data.reverse = reverseToggle?.IsOn ?? on;
        RefreshView();
    }

    public void OnPlayerValue(bool on)
    {
        if (data == null)
            return;
        data.isPlayer = on;
        RefreshView();
    }
}
