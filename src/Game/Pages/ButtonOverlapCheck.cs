using Loom;
using Loom.UI;
using Vesk.UI;
using MistyHarbour.Toolkit.Buttons;

namespace MistyHarbour.Pages;

/// <summary>
/// The check of a laid-out page that no two of its buttons share a click area: two controls the pointer can
/// press whose rectangles overlap make a click on one land on the other. A pair passes when one of the two is
/// marked <see cref="DeliberateOverlap"/>. Controls that lie above every page (the page stack's save button)
/// are checked against the page's as well.
/// </summary>
public static class ButtonOverlapCheck
{
    /// <summary>Overlaps smaller than this many units each way are edges that touch, not a shared area.</summary>
    public const float Tolerance = 1f;

    /// <summary>One fault per overlapping pair, naming both controls' paths.</summary>
    public static IReadOnlyList<string> Check(SceneObject page, IEnumerable<SceneObject>? above = null)
    {
        var controls = Controls(page).Concat((above ?? []).SelectMany(Controls)).Distinct().ToList();
        var faults = new List<string>();
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (a.IsChildOf(b) || b.IsChildOf(a) || Deliberate(a) || Deliberate(b))
                    continue;
                var ra = a.RectTransform!.WorldRect;
                var rb = b.RectTransform!.WorldRect;
                var width = Math.Min(ra.XMax, rb.XMax) - Math.Max(ra.XMin, rb.XMin);
                var height = Math.Min(ra.YMax, rb.YMax) - Math.Max(ra.YMin, rb.YMin);
                if (width > Tolerance && height > Tolerance)
                    faults.Add(Named(a, page) + " and " + Named(b, page) + ": 两个按钮的点击区域重叠（" + width.ToString("0", System.Globalization.CultureInfo.InvariantCulture) +
                        "×" + height.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "）；若有意重叠，请给其中一个加 DeliberateOverlap");
            }
        }
        return faults;
    }

    /// <summary>
    /// The hidden panels of a shown object that hold a control (a backlog, a window, a popup laid out inside the
    /// page): objects switched off whose parent is shown. Each is checked shown, on its own, in turn.
    /// </summary>
    public static IEnumerable<SceneObject> HiddenPanels(SceneObject root) =>
        root.GetComponentsInChildren<Component>(true)
            .Where(IsControl)
            .Select(c => OuterHidden(c.SceneObject, root))
            .OfType<SceneObject>()
            .Distinct();

    /// <summary>The outermost switched-off object between the control and the root, when its parent is shown.</summary>
    private static SceneObject? OuterHidden(SceneObject control, SceneObject root)
    {
        SceneObject? hidden = null;
        for (var o = control; o != null && o != root; o = o.Parent)
        {
            if (!o.ActiveSelf)
                hidden = o;
        }
        return hidden is { Parent.ActiveInHierarchy: true } ? hidden : null;
    }

    /// <summary>The shown controls the pointer can press: active, with a graphic that takes the pointer.</summary>
    public static IEnumerable<SceneObject> Controls(SceneObject root) =>
        root.GetComponentsInChildren<Component>()
            .Where(IsControl)
            .Select(c => c.SceneObject)
            .Distinct()
            .Where(o => o.ActiveInHierarchy && o.RectTransform != null && o.GetComponent<Graphic>() is { RaycastTarget: true, IsActiveAndEnabled: true });

    /// <summary>A component the pointer presses: a button of any kind, a button held to act (a long click) included.</summary>
    public static bool IsControl(Component component) =>
        component is Selectable or ICustomButton or CustomButton or MistyHarbour.Pages.Popups.MaskButton or LongClickButton;

    /// <summary>A control's path from the page's own object (or from the top, for one above the page).</summary>
    internal static string Named(SceneObject control, SceneObject page)
    {
        var prefix = page.Parent == null ? "" : page.Parent.Path + "/";
        return control.Path.StartsWith(prefix, StringComparison.Ordinal) && control.IsChildOf(page) ? control.Path[prefix.Length..] : control.Path;
    }

    private static bool Deliberate(SceneObject control) => control.GetComponent<DeliberateOverlap>() != null;
}
