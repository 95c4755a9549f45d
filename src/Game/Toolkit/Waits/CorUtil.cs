using System.Collections;
using Loom.UI;
using MistyHarbour.Core;

namespace MistyHarbour.Toolkit.Waits;

/// <summary>
/// Waits steered by a caller-owned <see cref="CorCtrl"/> (pause and break), for scripted rooms, puzzles and
/// drags. Like the <see cref="TimedWaits"/> and <see cref="ClickWaits"/> they step once per frame and end without a
/// frame when their end already holds.
/// </summary>
public static class CorUtil
{
    /// <summary>Waits until the condition holds (tested every step, also while paused) or the control breaks.</summary>
    public static IEnumerator WaitUntil(Func<bool> condition, CorCtrl? ctrl = null)
    {
        while (!condition() && !(ctrl != null && ctrl.IsBreak))
            yield return null;
    }

    /// <summary>Asks (a popup, a notice: anything that calls back once answered) and waits until the answer came.</summary>
    public static IEnumerator WaitForAnswer(Action<Action> ask)
    {
        ArgumentNullException.ThrowIfNull(ask);
        var answered = false;
        ask(() => answered = true);
        while (!answered)
            yield return null;
    }

    /// <summary>Waits a time that does not pass while the control is paused, or until it breaks.</summary>
    public static IEnumerator WaitTime(float time, CorCtrl? ctrl = null)
    {
        while (true)
        {
            if (!(time > 0))
                yield break;
            if (ctrl != null && ctrl.IsBreak)
                yield break;
            if (ctrl == null || !ctrl.IsPause)
                time -= TimedWaits.WaitStep;
            yield return null;
        }
    }

    /// <summary>Waits for a click on the button, or until the control breaks (the wait's listener then stays armed).</summary>
    public static IEnumerator WaitForBtnClick(Button button, CorCtrl? ctrl = null)
    {
        var clicked = new DataHolder<bool>();
        ClickWaits.ListenToBtnClick(button, clicked, true);
        yield return WaitUntil(() => clicked.data, ctrl);
    }

    /// <summary>Waits for the first click on any of the buttons and reports it (none after a break).</summary>
    public static IEnumerator WaitForAnyBtnClick(IReadOnlyList<Button> buttons, Action<Button?>? resultCallback,
        bool setEnableFalse, CorCtrl? ctrl = null)
    {
        var slot = new DataHolder<Button?>();
        ClickWaits.ListenAnyBtnClick(buttons, b => slot.data = b, setEnableFalse);
        yield return WaitUntil(() => slot.data != null, ctrl);
        resultCallback?.Invoke(slot.data);
    }

    /// <summary>The any-button wait over list items, reporting the clicked item.</summary>
    public static IEnumerator WaitForAnyBtnClick<T>(IReadOnlyList<T> holders, Action<T?>? resultCallback,
        bool setEnableFalse, CorCtrl? ctrl = null) where T : class, IButtonHolder
    {
        var slot = new DataHolder<T?>();
        ClickWaits.ListenAnyBtnClick(holders, h => slot.data = h, setEnableFalse);
        yield return WaitUntil(() => slot.data != null, ctrl);
        resultCallback?.Invoke(slot.data);
    }
}
