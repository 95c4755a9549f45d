/*
 * Turns a sprite into quads or triangles for a UI rect, and answers which points of that rect take
 * the pointer. The properties only store how to draw; OnPopulateMesh reads them together with the
 * active sprite and hands over to the sliced, tiled or filled builder, or adds one plain quad.
 * Radial fills take a further step: RadialSector turns method, origin and direction into a centre
 * and angles, and RadialFill cuts that sector out of the rect. The pointer test shares DrawRect
 * with the mesh, so both agree on where an aspect-preserving picture lies.
 */
using System.Numerics;
using Loom.Graphics;
using Loom.Rendering;

namespace Loom.UI;

/// <summary>
/// Simple is also the fallback: a sliced image whose sprite has no border is drawn as one stretched
/// quad.
/// </summary>
public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>
/// Horizontal and Vertical crop a quad from one side; the radial ones sweep a sector of 90, 180 or
/// 360 degrees round a corner, an edge's middle or the centre.
/// </summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial90: the corner 0 bottom
/// left, 1 top left, 2 top right, 3 bottom right. Radial180: the edge 0 bottom, 1 left, 2 top, 3 right.
/// Radial360: the direction 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public static class FillOrigin
{
    /// <summary>
    /// Both pairs share the values 0 and 1, so a number has a meaning only together with the fill
    /// method. The radial methods read 0 to 3 directly.
    /// </summary>
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
}

/// <summary>A sprite drawn simple, nine-sliced, tiled or filled. One sprite pixel is one UI unit.</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    /// <summary>
    /// Stays within 0 to 1 through the property's clamp, which lets the mesh code use it as a plain
    /// share of the rect or sweep.
    /// </summary>
    private float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value)
                return;
            sprite = value;
            // The preferred size comes from the sprite, so a new one can change the layout; the
            // check above spares a rebuild when the same sprite is set again.
            LayoutRebuilder.MarkDirty(SceneObject);
        }
    }

    /// <summary>Drawn instead of the sprite's texture when set (a texture swapped at run time).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>
    /// The override wins while set, for the texture, the mesh, the preferred size and the pointer
    /// test alike.
    /// </summary>
    public Sprite? ActiveSprite => OverrideSprite ?? sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>
    /// A horizontal or vertical fill starts at the far side only for exactly 1, and at the near
    /// side for other values; radial fills wrap the number into 0 to 3.
    /// </summary>
    public int FillOrigin { get; set; }

    /// <summary>
    /// Read by radial fills below a full amount; horizontal and vertical ones take their direction
    /// from the origin alone.
    /// </summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sliced images draw their centre part only when set.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>
    /// Sprite pixels per UI unit for a sliced image's borders: 2 draws the corners at half size, 0.5 at double.
    /// Values of 0 or less count as 1.
    /// </summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Simple and filled images keep the sprite's aspect inside the rect.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Pixels with alpha below this do not take the pointer (0: the whole rect does).</summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    public override Texture2D? MainTexture => ActiveSprite?.Texture;

    /// <summary>
    /// A plain or sliced (centre filled) image over its whole rect, opaque in colour and in its picture. A type
    /// built on this one draws a mesh of its own, so it answers for itself (no, unless it says otherwise).
    /// </summary>
    protected internal override bool PaintsRectOpaquely =>
        GetType() == typeof(Image) && Material == null && DrawnColor.A >= 1f && !PreserveAspect
        && (Type == ImageType.Simple || (Type == ImageType.Sliced && FillCenter))
        && (ActiveSprite is not { } s || s.Texture.IsOpaque);

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s == null)
            return;
        var rt = RectTransform;
        // Anchors brought to one point make SizeDelta the size itself rather than a difference
        // from the stretch between them.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Rect.Size;
    }

    // ---------------------------------------------------------------- layout

    public float MinWidth => 0;
    public float MinHeight => 0;
    /// <summary>
    /// In sprite pixels, one to a UI unit, and 0 without a sprite.
    /// </summary>
    public float PreferredWidth => ActiveSprite?.Rect.Width ?? 0;
    public float PreferredHeight => ActiveSprite?.Rect.Height ?? 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    // ---------------------------------------------------------------- mesh

    protected internal override void OnPopulateMesh(MeshBuilder mesh)
    {
        var s = ActiveSprite;
        if (s == null)
        {
            base.OnPopulateMesh(mesh);
            return;
        }
        var rect = RectTransform.Rect;
        var uv = s.UvRect;
        switch (Type)
        {
            // Without a border this case does not match and the default one draws the sprite
            // simple.
            case ImageType.Sliced when s.HasBorder:
                Sliced(mesh, rect, s);
                break;
            case ImageType.Tiled:
                Tiled(mesh, rect, s);
                break;
            case ImageType.Filled:
                // Filled and simple images go through DrawRect; sliced and tiled ones take the
                // whole rect, so PreserveAspect does not affect them.
                Filled(mesh, DrawRect(rect, s), uv);
                break;
            default:
                var drawn = DrawRect(rect, s);
                mesh.AddQuad(drawn.Min, drawn.Max, uv.Min, uv.Max, Color);
                break;
        }
    }

    /// <summary>
    /// Fits the largest rect of the sprite's aspect inside the given one and shares out the spare
    /// room by the pivot. A 50x50 sprite in a 200x100 rect becomes 100 wide, and a pivot X of 0.5
    /// moves it 50 to the right. An empty sprite or rect is returned as it is, which keeps zero out
    /// of the divisions.
    /// </summary>
    private Rect DrawRect(Rect rect, Sprite s)
    {
        if (!PreserveAspect || s.Rect.Width <= 0 || s.Rect.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
            return rect;
        var aspect = s.Rect.Width / s.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * RectTransform.Pivot.X, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * RectTransform.Pivot.Y, rect.Width, h);
    }

    /// <summary>
    /// Cuts the rect and the sprite by four lines along each axis and pairs the resulting cells, so
    /// corners keep their size while edges and centre stretch.
    /// </summary>
    private void Sliced(MeshBuilder mesh, Rect rect, Sprite s)
    {
        var border = s.Border; // left, bottom, right, top in pixels
        var unitsPerPixel = PixelsPerUnitMultiplier > 0 ? 1f / PixelsPerUnitMultiplier : 1f;
        var left = border.X * unitsPerPixel;
        var bottom = border.Y * unitsPerPixel;
        var right = border.Z * unitsPerPixel;
        var top = border.W * unitsPerPixel;
        // Borders shrink evenly when the rect is smaller than they are.
        if (left + right > rect.Width && left + right > 0)
        {
            // Borders of 20 and 20 in a rect 30 wide give 0.75, so each becomes 15 and the middle
            // column has no width left.
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        var tex = s.Texture;
        var uv = s.UvRect;
        float[] xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        // Texture coordinates use the unscaled pixel borders: a shrunk corner still shows its
        // whole picture. They are divided by the texture's size, not the sprite's, because the UV
        // range spans the texture.
        float[] us = [uv.XMin, uv.XMin + border.X / tex.Width, uv.XMax - border.Z / tex.Width, uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + border.Y / tex.Height, uv.YMax - border.W / tex.Height, uv.YMax];
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !FillCenter)
                    continue;
                mesh.AddQuad(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), Color);
            }
        }
    }

    /// <summary>
    /// Lays tiles from the bottom left, row by row, and crops the last column and row at the rect's
    /// edge.
    /// </summary>
    private void Tiled(MeshBuilder mesh, Rect rect, Sprite s)
    {
        var tile = s.Rect.Size;
        var uv = s.UvRect;
        // A tile without size would never move the loops forward.
        if (tile.X <= 0 || tile.Y <= 0)
            return;
        // Caps the quads of one image, counted over all rows; a rect needing more stays empty past
        // the last one. The 0.001 in the loops keeps rounding from adding a sliver of a tile at
        // the edge.
        var maxTiles = 4096;
        for (var y = rect.YMin; y < rect.YMax - 0.001f && maxTiles > 0; y += tile.Y)
        {
            for (var x = rect.XMin; x < rect.XMax - 0.001f && maxTiles-- > 0; x += tile.X)
            {
                var w = MathF.Min(tile.X, rect.XMax - x);
                var h = MathF.Min(tile.Y, rect.YMax - y);
                // The UVs are cropped by the same share as the quad. With tiles 32 wide in a rect
                // of 100, the fourth is 4 wide and shows the first eighth of the sprite.
                mesh.AddQuad(new Vector2(x, y), new Vector2(x + w, y + h), uv.Min,
                    new Vector2(uv.XMin + uv.Width * w / tile.X, uv.YMin + uv.Height * h / tile.Y), Color);
            }
        }
    }

    private void Filled(MeshBuilder mesh, Rect rect, Rect uv)
    {
        var amount = fillAmount;
        if (amount <= 0)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The picture is cropped, not squeezed. At 0.25 from the right in a rect 200 wide,
                // the quad is 50 wide, starts 150 in, and its UVs start at three quarters of the
                // sprite.
                var w = rect.Width * amount;
                var x0 = FillOrigin == UI.FillOrigin.Right ? rect.XMax - w : rect.XMin;
                var u0 = uv.XMin + uv.Width * (x0 - rect.XMin) / rect.Width;
                mesh.AddQuad(new Vector2(x0, rect.YMin), new Vector2(x0 + w, rect.YMax),
                    new Vector2(u0, uv.YMin), new Vector2(u0 + uv.Width * amount, uv.YMax), Color);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * amount;
                var y0 = FillOrigin == UI.FillOrigin.Top ? rect.YMax - h : rect.YMin;
                var v0 = uv.YMin + uv.Height * (y0 - rect.YMin) / rect.Height;
                mesh.AddQuad(new Vector2(rect.XMin, y0), new Vector2(rect.XMax, y0 + h),
                    new Vector2(uv.XMin, v0), new Vector2(uv.XMax, v0 + uv.Height * amount), Color);
                return;
            }
        }
        // Only radial methods get this far, and a full one covers the whole rect, so a single quad
        // replaces the fan.
        if (amount >= 1f)
        {
            mesh.AddQuad(rect.Min, rect.Max, uv.Min, uv.Max, Color);
            return;
        }
        var (centre, startDeg, sweep) = RadialSector(rect);
        // The sign carries the direction: a clockwise quarter of a full circle is passed as -90.
        RadialFill.Fan(mesh, rect, uv, centre, startDeg, FillClockwise ? -sweep * amount : sweep * amount, Color);
    }

    /// <summary>Centre, start angle (counter-clockwise from +x) and full sweep of a radial fill.</summary>
    private (Vector2 Centre, float StartDegrees, float Sweep) RadialSector(Rect r)
    {
        // The second remainder brings negative origins into range too: -1 becomes 3.
        var o = ((FillOrigin % 4) + 4) % 4;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
            {
                Vector2[] corners = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
                // Counter-clockwise starting edge of each corner's quarter.
                float[] ccwStart = [0, 270, 180, 90];
                // From the bottom left the quarter spans 0 to 90 degrees: a counter-clockwise fill
                // starts at 0, a clockwise one at 90 and runs back.
                var start = ccwStart[o];
                return (corners[o], FillClockwise ? start + 90 : start, 90);
            }
            case FillMethod.Radial180:
            {
                Vector2[] edges = [new(r.Center.X, r.YMin), new(r.XMin, r.Center.Y), new(r.Center.X, r.YMax), new(r.XMax, r.Center.Y)];
                float[] ccwStart = [0, 270, 180, 90];
                // The half turn faces into the rect from the edge's middle. From the bottom it
                // spans 0 to 180, and a clockwise fill starts at 180.
                var start = ccwStart[o];
                return (edges[o], FillClockwise ? start + 180 : start, 180);
            }
            default:
            {
                // A full circle begins and ends at the same angle, so the direction needs no shift
                // of the start here.
                float[] dirs = [270, 0, 90, 180];
                return (r.Center, dirs[o], 360);
            }
        }
    }

    // ---------------------------------------------------------------- hit test

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var s = ActiveSprite;
        // Per-pixel testing works for simple images with a sprite only; otherwise every point
        // passed in is accepted.
        if (AlphaHitTestMinimumThreshold <= 0 || s == null || Type != ImageType.Simple)
            return true;
        if (!RectTransform.ScreenPointToLocal(screenPoint, out var local))
            return false;
        // The rect as drawn, so the bars that PreserveAspect leaves empty do not take the pointer.
        var r = DrawRect(RectTransform.Rect, s);
        if (!r.Contains(local))
            return false;
        // Scales the point's share of the drawn rect to the sprite's area in the texture. A
        // quarter of the way across a sprite at X 64 and 32 wide is pixel 72.
        var px = (int)(s.Rect.X + (local.X - r.X) / r.Width * s.Rect.Width);
        var py = (int)(s.Rect.Y + (local.Y - r.Y) / r.Height * s.Rect.Height);
        // A point on the far edge would land one pixel past the sprite, possibly in a neighbour on
        // the same texture.
        px = Math.Clamp(px, (int)s.Rect.XMin, (int)s.Rect.XMax - 1);
        py = Math.Clamp(py, (int)s.Rect.YMin, (int)s.Rect.YMax - 1);
        return s.Texture.GetPixel(px, py).A >= AlphaHitTestMinimumThreshold;
    }
}

/// <summary>Builds the triangle fan of a radial fill clipped to a rectangle.</summary>
internal static class RadialFill
{
    /// <summary>
    /// Collects the outline points the sweep meets (its start, the corners it passes, its end) and
    /// joins each neighbouring pair to the centre. The centre must lie in or on the rect. A
    /// negative sweep runs clockwise.
    /// </summary>
    public static void Fan(MeshBuilder mesh, Rect rect, Rect uv, Vector2 centre, float startDeg, float sweepDeg, Color color)
    {
        if (MathF.Abs(sweepDeg) < 0.0001f)
            return;
        var points = new List<Vector2> { Boundary(rect, centre, startDeg) };
        var step = MathF.Sign(sweepDeg);
        // Corners passed on the way, in sweep order.
        var corners = new[] { new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMin, rect.YMax), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.XMax, rect.YMin) };
        var passed = new List<(float Along, Vector2 P)>();
        foreach (var c in corners)
        {
            var d = c - centre;
            // A quarter fill's centre is itself a corner, which has no angle from there.
            if (d.LengthSquared() < 1e-6f)
                continue;
            var a = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Degrees travelled from the start in the sweep's own direction. For a clockwise fill
            // from 90 degrees, a corner at 45 lies 45 along, so a sweep of -67.5 passes it.
            var along = Mathf.Repeat((a - startDeg) * step, 360f);
            // Corners on the first or last ray are left out, since Boundary already supplies those
            // points.
            if (along > 0.0001f && along < MathF.Abs(sweepDeg) - 0.0001f)
                passed.Add((along, c));
        }
        // The corners were listed in a fixed order; unsorted, the outline would double back and
        // the triangles overlap.
        passed.Sort((x, y) => x.Along.CompareTo(y.Along));
        foreach (var (_, p) in passed)
            points.Add(p);
        points.Add(Boundary(rect, centre, startDeg + sweepDeg));
        // Every triangle shares this centre vertex and one outline vertex with the one before it,
        // so n outline points give n - 1 triangles.
        var ci = mesh.AddVertex(centre, UvAt(centre), color);
        var prev = mesh.AddVertex(points[0], UvAt(points[0]), color);
        for (var i = 1; i < points.Count; i++)
        {
            var cur = mesh.AddVertex(points[i], UvAt(points[i]), color);
            mesh.AddTriangle(ci, prev, cur);
            prev = cur;
        }

        // Maps a position to the same share of the UV range, so the picture stays still while the
        // sector grows over it. A rect without width or height uses the range's start.
        Vector2 UvAt(Vector2 p) => new(
            uv.XMin + uv.Width * (rect.Width > 0 ? (p.X - rect.XMin) / rect.Width : 0),
            uv.YMin + uv.Height * (rect.Height > 0 ? (p.Y - rect.YMin) / rect.Height : 0));
    }

    /// <summary>Where a ray from <paramref name="centre"/> at an angle leaves the rectangle.</summary>
    private static Vector2 Boundary(Rect r, Vector2 centre, float degrees)
    {
        var rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The direction has length 1, so this is the distance to the nearest side the ray heads
        // for.
        var t = float.MaxValue;
        if (d.X > 1e-6f)
            t = MathF.Min(t, (r.XMax - centre.X) / d.X);
        else if (d.X < -1e-6f)
            t = MathF.Min(t, (r.XMin - centre.X) / d.X);
        // The tolerance matters when the centre lies on an edge. At 180 degrees from the bottom
        // edge, the sine may round to a tiny negative number; taken as a direction it would meet
        // that edge at distance 0 and collapse the point onto the centre.
        if (d.Y > 1e-6f)
            t = MathF.Min(t, (r.YMax - centre.Y) / d.Y);
        else if (d.Y < -1e-6f)
            t = MathF.Min(t, (r.YMin - centre.Y) / d.Y);
        // With no side ahead, or only one behind, the centre itself is returned.
        if (t == float.MaxValue || t < 0)
            t = 0;
        return centre + d * t;
    }
}
