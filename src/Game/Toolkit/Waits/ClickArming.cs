using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Waits;

/// <summary>
/// Takes over click events for the waits. Arming a click event removes its run-time listeners (those added
/// from code, whoever added them, earlier arming included) and adds the wait's own; calls wired in the scene
/// or template stay and still run on every click. After the first click of an armed wait the event has no
/// run-time listeners left. Layouts that are waited on should therefore wire no clicks in the scene.
/// </summary>
internal static class ClickArming
{
    /// <summary>Arms one click event: the click runs <paramref name="onClick"/> and, when asked, disarms the event.</summary>
    public static void ArmOne(UIEvent clickEvent, Action onClick, bool disarmAfterClick)
    {
        clickEvent.SetOnlyListener(() =>
        {
            if (disarmAfterClick)
                clickEvent.RemoveAllListeners();
            onClick();
        });
    }

    /// <summary>
    /// Enables and arms every item in order; the first click disarms them all (disabling each when
    /// <paramref name="setEnableFalse"/>) and then reports the clicked item.
    /// </summary>
    public static void ArmAny<T>(IReadOnlyList<T> items, Func<T, UIEvent> clickEvent, Func<T, Component> component,
        Action<T>? resultCallback, bool setEnableFalse, string what)
    {
        if (items.Count == 0)
            Log.Warning(what + ": no buttons to wait on, the wait can only end by its break flag");
        foreach (var item in items)
        {
            component(item).Enabled = true;
            var clicked = item;
            var e = clickEvent(item);
            e.SetOnlyListener(() =>
            {
                foreach (var other in items)
                {
                    clickEvent(other).RemoveAllListeners();
                    if (setEnableFalse)
                        component(other).Enabled = false;
                }
                resultCallback?.Invoke(clicked);
            });
        }
    }
}
