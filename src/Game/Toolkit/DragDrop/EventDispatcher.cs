using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.DragDrop;

/// <summary>Two scene-wired events the games fire to show and hide the decorations of a dragged element.</summary>
public class EventDispatcher : Component
{
    public string id = "";
    public UIEvent showOn = new();
    public UIEvent showOff = new();

    public void ShowOn() => showOn.Invoke();

    public void ShowOff() => showOff.Invoke();
}
