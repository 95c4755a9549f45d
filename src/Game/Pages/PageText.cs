using Loom;
using Loom.UI;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>Localised captions of page elements whose texts the page sets itself.</summary>
public static class PageText
{
    [TextKey]
    public const string CloseCaption = "关闭-叉";

    [TextKey]
    public const string PreviousPageCaption = "翻页-前";

    [TextKey]
    public const string NextPageCaption = "翻页-后";

    [TextKey]
    public const string ConfirmCaption = "确认框-确定";

    /// <summary>Localises the label of an element (the element itself when it is a label, else its first child label).</summary>
    public static void Caption(Component? element, string key)
    {
        var label = element == null ? null : element as Label ?? element.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        label?.Localize(key);
    }
}
