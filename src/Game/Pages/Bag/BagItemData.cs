using Loom.Graphics;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Bag;

/// <summary>One held item as the bag shows it; the name and description are text keys.</summary>
public sealed class BagItemData : SelectableRendererData
{
    public string id = "";
    public string tag = "";
    public Sprite? icon;
    public string name = "";
    public string desc = "";
    public float number;
    public Sprite? detailImage;

    /// <summary>The text key of the words on the detail picture, or empty.</summary>
    public string detailText = "";

    /// <summary>By tag, then id, then name, comparing the texts ordinally so every machine sorts alike.</summary>
    public static int Compare(BagItemData? a, BagItemData? b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        if (a == null)
            return -1;
        if (b == null)
            return 1;
        var byTag = string.CompareOrdinal(a.tag, b.tag);
        if (byTag != 0)
            return byTag;
        var byId = string.CompareOrdinal(a.id, b.id);
        return byId != 0 ? byId : string.CompareOrdinal(a.name, b.name);
    }
}
