using System.Collections;
using Loom;
using Loom.Media.Sequencer;
using Loom.UI;
using MistyHarbour.Story.Core;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Waits of pages, the story screen and games: routines run inline by the caller (<c>yield return</c>), one
/// step per frame from the frame they start in; a wait whose end already holds ends without costing a frame.
/// Click waits arm buttons as <see cref="ClickArming"/> describes. A wait abandoned with its routine leaves its
/// buttons armed until their next click, arming or destruction.
/// </summary>
public static partial class MiniGameUtil
{
    /// <summary>
    /// The time the frame takes off a wait: the frame time (already scaled by the global time scale) times the
    /// global time scale once more, so at scale s a wait passes s × s times as fast as real time, and at scale
    /// 0 it ends only by its flags.
    /// </summary>
    public static float WaitStep => Time.DeltaTime * Time.TimeScale;

    /// <summary>Waits <paramref name="time"/> seconds, or until the finish holder holds or <see cref="s_isStop"/> is set.</summary>
    public static IEnumerator WaitForSeconds(float time, DataHolder<bool>? finishHolder = null)
    {
        while (true)
        {
            if (!(time > 0))
                yield break;
            if ((finishHolder != null && finishHolder.data) || s_isStop)
                yield break;
            time -= WaitStep;
            yield return null;
        }
    }

    /// <summary>
    /// The awaited form of <see cref="WaitForSeconds"/>: completes once <paramref name="seconds"/> of game time
    /// (the wait step of every frame from the next check on) have passed; cancelled with the token, so a wait
    /// tied to a component's life ends with it.
    /// </summary>
    public static Task WaitForSecondsAsync(float seconds, CancellationToken cancellation = default)
    {
        var remaining = seconds;
        var first = true;
        return LoopTasks.WaitUntil(() =>
        {
            if (first)
            {
                // The check made when the wait is created is not a frame of its own.
                first = false;
                return !(remaining > 0);
            }
            remaining -= WaitStep;
            return !(remaining > 0);
        }, cancellation);
    }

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

    /// <summary>Plays an authored sequence and runs <paramref name="onUpdate"/> each step until the sequence stops.</summary>
    public static IEnumerator CorPlay(SequencePlayer sequence, Action? onUpdate = null)
    {
        var finished = false;
        void OnStopped(SequencePlayer _) => finished = true;
        sequence.Stopped += OnStopped;
        try
        {
            sequence.Play();
            while (!finished)
            {
                onUpdate?.Invoke();
                yield return null;
            }
        }
        finally
        {
            sequence.Stopped -= OnStopped;
        }
    }
}
