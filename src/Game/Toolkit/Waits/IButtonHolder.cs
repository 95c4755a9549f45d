using Loom.UI;

namespace MistyHarbour.Toolkit.Waits;

/// <summary>A list item that offers one button to the click waits.</summary>
public interface IButtonHolder
{
    Button Button { get; }
}
