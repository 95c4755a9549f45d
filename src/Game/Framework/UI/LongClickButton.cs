using Loom;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// Tells a click from a long click by how long it was held in game time; where the release happens does not
/// matter. Held for <see cref="LONG_PRESS_TIME"/> or longer it is a long click.
/// </summary>
public class LongClickButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float LONG_PRESS_TIME = 1.0f;

    // Frame times are not exact in binary: a hold within this much of the limit has reached it.
    private const float HoldTolerance = 1e-4f;

    public Action? onClick;
    public Action? onLongClick;
    public bool isPressed;
    public float pressTime;

    public virtual void OnPointerDown(PointerEventData e)
    {
        isPressed = true;
        pressTime = Time.TimeSinceStart;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPressed = false;
        if (Time.TimeSinceStart - pressTime < LONG_PRESS_TIME - HoldTolerance)
            onClick?.Invoke();
        else
            onLongClick?.Invoke();
    }
}
