using System.Collections;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Waits for clicks on buttons, run inline by the caller (<c>yield return</c>), one step per frame; the buttons are
/// armed as <see cref="ClickArming"/> describes. A wait abandoned with its routine leaves its buttons armed until
/// their next click, arming or destruction.
/// </summary>
public static class ClickWaits
{
    /// <summary>Waits for a click on the button, or until the break holder holds (the wait's listener then stays armed).</summary>
    public static IEnumerator WaitForBtnClick(Button button, DataHolder<bool>? breakHolder = null)
    {
        var clicked = new DataHolder<bool>();
        ListenToBtnClick(button, clicked, true);
        while (!clicked.data && !(breakHolder != null && breakHolder.data))
            yield return null;
    }

    /// <summary>
    /// Waits for the first click on any of the buttons, then reports it (none after a break by the holder).
    /// After a break the buttons stay armed and enabled.
    /// </summary>
    public static IEnumerator WaitForAnyBtnClick(IReadOnlyList<Button> buttons, Action<Button?>? resultCallback,
        bool setEnableFalse, DataHolder<bool>? breakHolder = null)
    {
        var slot = new DataHolder<Button?>();
        ListenAnyBtnClick(buttons, b => slot.data = b, setEnableFalse);
        while (slot.data == null && !(breakHolder != null && breakHolder.data))
            yield return null;
        resultCallback?.Invoke(slot.data);
    }

    /// <summary>The any-button wait over list items, reporting the clicked item.</summary>
    public static IEnumerator WaitForAnyBtnClick<T>(IReadOnlyList<T> holders, Action<T?>? resultCallback,
        bool setEnableFalse, DataHolder<bool>? breakHolder = null) where T : class, IButtonHolder
    {
        var slot = new DataHolder<T?>();
        ListenAnyBtnClick(holders, h => slot.data = h, setEnableFalse);
        while (slot.data == null && !(breakHolder != null && breakHolder.data))
            yield return null;
        resultCallback?.Invoke(slot.data);
    }

    /// <summary>The any-button wait over custom buttons, armed through their click events.</summary>
    public static IEnumerator WaitForAnyCustomBtnClick<T>(IReadOnlyList<T> buttons, Action<T?>? resultCallback,
        bool setEnableFalse, DataHolder<bool>? breakHolder = null) where T : ICustomButton
    {
        var slot = new DataHolder<T?>();
        ListenAnyCustomBtnClick(buttons, b => slot.data = b, setEnableFalse);
        while (slot.data == null && !(breakHolder != null && breakHolder.data))
            yield return null;
        resultCallback?.Invoke(slot.data);
    }

    /// <summary>
    /// Arms the button: a click sets the holder and, with <paramref name="removeListenerAfterClick"/>, disarms
    /// the button; without it later clicks set the holder again.
    /// </summary>
    public static void ListenToBtnClick(Button button, DataHolder<bool> holder, bool removeListenerAfterClick) =>
        ClickArming.ArmOne(button.OnClick, () => holder.data = true, removeListenerAfterClick);

    /// <summary>Enables and arms every button; the first click disarms them all, optionally disables them, then reports it.</summary>
    public static void ListenAnyBtnClick(IReadOnlyList<Button> buttons, Action<Button>? resultCallback, bool setEnableFalse) =>
        ClickArming.ArmAny(buttons, b => b.OnClick, b => b, resultCallback, setEnableFalse, nameof(ListenAnyBtnClick));

    public static void ListenAnyBtnClick<T>(IReadOnlyList<T> holders, Action<T>? resultCallback, bool setEnableFalse)
        where T : class, IButtonHolder =>
        ClickArming.ArmAny(holders, h => h.Button.OnClick, h => h.Button, resultCallback, setEnableFalse, nameof(ListenAnyBtnClick));

    public static void ListenAnyCustomBtnClick<T>(IReadOnlyList<T> buttons, Action<T>? resultCallback, bool setEnableFalse)
        where T : ICustomButton =>
        ClickArming.ArmAny(buttons, b => b.onClick, b => b, resultCallback, setEnableFalse, nameof(ListenAnyCustomBtnClick));
}
