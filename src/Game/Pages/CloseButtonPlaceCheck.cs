using System.Globalization;
using Loom;
using Loom.UI;

namespace MistyHarbour.Pages;

/// <summary>
/// The check of a laid-out page that each of its close buttons stands inside the panels it lies on, clear of
/// their borders: a close button over a panel it does not lie wholly inside sits on that panel's edge, half on
/// the frame, as the player reads a button that belongs to neither. Inside means within the panel's inner rect
/// (a framed picture's rim taken off) with <see cref="Margin"/> to spare on every side, and clear of the rim where
/// it bends round a picture's corner.
/// </summary>
public static class CloseButtonPlaceCheck
{
    /// <summary>The names a page gives its close buttons.</summary>
    public static readonly IReadOnlyList<string> CloseNames = ["CloseBtn", "Close", "CloseDetailBtn"];

    /// <summary>The share of its height that a panel picture's rim takes (the page art's panel: 4 of 160).</summary>
    public const float RimShare = 4f / 160f;

    /// <summary>The share of its height that a panel picture's corner radius takes (the page art's panel: 22 of 160).</summary>
    public const float CornerShare = 22f / 160f;

    /// <summary>The least room between a close button and its panel's inner edge.</summary>
    public const float Margin = 12f;

    /// <summary>Overlaps smaller than this many units each way are edges that touch, not a button on a panel.</summary>
    public const float Tolerance = 1f;

    /// <summary>Graphics fainter than this are not panels: they catch clicks or dim the screen.</summary>
    private const float InvisibleAlpha = 0.05f;

    /// <summary>One fault per close button and panel whose border it sits on, naming both; grounds over the whole page are no panels.</summary>
    public static IReadOnlyList<string> Check(SceneObject page)
    {
        ArgumentNullException.ThrowIfNull(page);
        var screen = page.RectTransform?.WorldRect;
        var panels = page.GetComponentsInChildren<Graphic>()
            .Where(g => g is Image or RawImage && g.IsActiveAndEnabled && g.SceneObject.RectTransform != null && g.DrawnColor.A >= InvisibleAlpha)
            .Where(g => screen is not { } whole || !Covers(g.SceneObject.RectTransform!.WorldRect, whole))
            .ToList();
        var faults = new List<string>();
        foreach (var button in ButtonOverlapCheck.Controls(page).Where(c => CloseNames.Contains(c.Name)))
        {
            var at = button.RectTransform!.WorldRect;
            foreach (var panel in panels)
            {
                var holder = panel.SceneObject;
                if (holder == button || holder.IsChildOf(button))
                    continue;
                var area = holder.RectTransform!.WorldRect;
                if (!Overlaps(at, area))
                    continue;
                var inner = Inner(panel, area);
                if (!Inside(at, inner) || !ClearOfCorners(at, panel, area))
                    faults.Add(ButtonOverlapCheck.Named(button, page) + " on " + ButtonOverlapCheck.Named(holder, page) + ": 关闭按钮 " + Text(at)
                        + " 压在面板的边框上（面板内框 " + Text(inner) + "）；把它放进内框并留出边距，或移到面板之外");
            }
        }
        return faults;
    }

    /// <summary>What lies inside a panel's border: a picture's rim taken off, a flat colour's whole rect.</summary>
    public static Rect Inner(Graphic panel, Rect area)
    {
        var rim = panel is Image { ActiveSprite: not null } or RawImage { Texture: not null } ? area.Height * RimShare : 0f;
        return new Rect(area.X + rim, area.Y + rim, area.Width - 2 * rim, area.Height - 2 * rim);
    }

    /// <summary>
    /// Whether a button keeps off the rim where it bends round the corners of a framed picture. The picture is
    /// stretched over its rect, so its corners are ellipses there; a flat colour has none.
    /// </summary>
    public static bool ClearOfCorners(Rect button, Graphic panel, Rect area)
    {
        if (panel is not Image { ActiveSprite: { } sprite } || sprite.Rect.Height <= 0f)
            return true;
        var rim = area.Height * RimShare;
        var radiusY = area.Height * CornerShare;
        var radiusX = radiusY * sprite.Rect.Height / sprite.Rect.Width * area.Width / area.Height;
        var (innerX, innerY) = (radiusX - rim, radiusY - rim);
        if (innerX <= 0f || innerY <= 0f)
            return true;
        var (left, right) = (area.XMin + radiusX, area.XMax - radiusX);
        var (bottom, top) = (area.YMin + radiusY, area.YMax - radiusY);
        foreach (var (x, y) in new[] { (button.XMin, button.YMin), (button.XMax, button.YMin), (button.XMin, button.YMax), (button.XMax, button.YMax) })
        {
            // Only a corner of the button beyond a bend's centre both ways lies in the bend.
            var dx = x < left ? left - x : x > right ? x - right : 0f;
            var dy = y < bottom ? bottom - y : y > top ? y - top : 0f;
            if (dx <= 0f || dy <= 0f)
                continue;
            if (MathF.Sqrt((dx / innerX) * (dx / innerX) + (dy / innerY) * (dy / innerY)) * Math.Min(innerX, innerY) > Math.Min(innerX, innerY) + Tolerance)
                return false;
        }
        return true;
    }

    /// <summary>A ground laid over the whole page has no border on the screen to sit on.</summary>
    private static bool Covers(Rect ground, Rect page) =>
        ground.XMin <= page.XMin + Tolerance && ground.YMin <= page.YMin + Tolerance && ground.XMax >= page.XMax - Tolerance && ground.YMax >= page.YMax - Tolerance;

    private static bool Overlaps(Rect a, Rect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.XMin, b.XMin) > Tolerance && Math.Min(a.YMax, b.YMax) - Math.Max(a.YMin, b.YMin) > Tolerance;

    private static bool Inside(Rect button, Rect inner) =>
        button.XMin >= inner.XMin + Margin - Tolerance && button.XMax <= inner.XMax - Margin + Tolerance
        && button.YMin >= inner.YMin + Margin - Tolerance && button.YMax <= inner.YMax - Margin + Tolerance;

    private static string Text(Rect r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.XMin:0},{r.YMin:0})-({r.XMax:0},{r.YMax:0})");
}
