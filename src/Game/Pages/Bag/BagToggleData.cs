using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Bag;

/// <summary>One tab of the bag: its title key and the item tag it lists.</summary>
public sealed class BagToggleData : SelectableRendererData
{
    public string name = "";
    public string tag = "";
}
