using Loom;
using Loom.UI;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>Localised captions of page elements whose texts the page sets itself.</summary>
public static class PageText
{
    /// <summary>Localises the label of an element (the element itself when it is a label, else its first child label).</summary>
    public static void Caption(Component? element, string key)
    {
        var label = element == null ? null : element as Label ?? element.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        label?.Localize(key);
    }
}
