using Loom;
using Loom.UI;

namespace MistyHarbour.WalkMap.Figures;

/// <summary>Records whether an on-screen walk button is held: pressed down, and not yet released or left.</summary>
public sealed class WalkCtrlBtn : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    private bool isPress;

    public bool IsPress => isPress;

    public void OnPointerDown(PointerEventData e) => isPress = true;

    public void OnPointerUp(PointerEventData e) => isPress = false;

    public void OnPointerExit(PointerEventData e) => isPress = false;
}
