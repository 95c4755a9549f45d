using System.Numerics;
using Loom;

namespace Vesk.UI;

/// <summary>The fill directions the sliced fill supports (the image's own fill method values).</summary>
public enum SlicedFillAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>What the sliced fill needs to know of an image, its sprite and its rect.</summary>
public readonly record struct SlicedFillInput
{
    /// <summary>The whole sprite in texture coordinates: x = umin, y = vmin, z = umax, w = vmax.</summary>
    public Vector4 OuterUv { get; init; }

    /// <summary>The part inside the border, same layout as <see cref="OuterUv"/>.</summary>
    public Vector4 InnerUv { get; init; }

    /// <summary>Transparent margins in pixels: left, bottom, right, top.</summary>
    public Vector4 Padding { get; init; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    /// <summary>The pixel-adjusted drawing rectangle.</summary>
    public Rect DrawRect { get; init; }

    /// <summary>The size of the rect transform's own rect.</summary>
    public Vector2 OwnSize { get; init; }

    public float PixelsPerUnit { get; init; }

    public SlicedFillAxis Axis { get; init; }

    public float FillAmount { get; init; }

    public bool FillCenter { get; init; }

    public Color Color { get; init; }
}

/// <summary>A UI mesh: quads of four vertices with texture coordinates and one 8-bit colour each.</summary>
public sealed class UIMeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<Pixel32> Colors { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
        Indices.Clear();
    }

    /// <summary>Corners (min x, min y), (min x, max y), (max x, max y), (max x, min y); two triangles.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Pixel32 color)
    {
        var first = Positions.Count;
        Add(new Vector3(min.X, min.Y, 0), new Vector2(uvMin.X, uvMin.Y), color);
        Add(new Vector3(min.X, max.Y, 0), new Vector2(uvMin.X, uvMax.Y), color);
        Add(new Vector3(max.X, max.Y, 0), new Vector2(uvMax.X, uvMax.Y), color);
        Add(new Vector3(max.X, min.Y, 0), new Vector2(uvMax.X, uvMin.Y), color);
        Indices.AddRange([first, first + 1, first + 2, first + 2, first + 3, first]);
    }

    private void Add(Vector3 position, Vector2 uv, Pixel32 color)
    {
        Positions.Add(position);
        Uvs.Add(uv);
        Colors.Add(color);
    }
}

/// <summary>
/// The mesh of a nine-slice sprite clipped by a fill amount without squashing its end caps: a cap is cut (its
/// texture moves with the edge), the centre is shortened and stretched. The fill grows from the left or the
/// bottom. Zero-length caps and zero-size rects never divide by zero.
/// </summary>
public static class SlicedFill
{
    public static void Build(in SlicedFillInput input, UIMeshData mesh)
    {
        mesh.Clear();
        var ppu = input.PixelsPerUnit > 0 ? input.PixelsPerUnit : 1f;
        var rect = input.DrawRect;
        var border = input.Border / ppu;
        var (left, right) = FitBorders(border.X, border.Z, rect.Width, input.OwnSize.X);
        var (bottom, top) = FitBorders(border.Y, border.W, rect.Height, input.OwnSize.Y);
        var pad = input.Padding / ppu;

        Span<float> xs = [pad.X, left, rect.Width - right, rect.Width - pad.Z];
        Span<float> ys = [pad.Y, bottom, rect.Height - top, rect.Height - pad.W];
        for (var k = 0; k < 4; k++)
        {
            xs[k] += rect.X;
            ys[k] += rect.Y;
        }
        Span<float> us = [input.OuterUv.X, input.InnerUv.X, input.InnerUv.Z, input.OuterUv.Z];
        Span<float> vs = [input.OuterUv.Y, input.InnerUv.Y, input.InnerUv.W, input.OuterUv.W];

        var fill = Math.Clamp(float.IsNaN(input.FillAmount) ? 0f : input.FillAmount, 0f, 1f);
        int columns = 3, rows = 3;
        if (input.Axis == SlicedFillAxis.Horizontal)
        {
            columns = Clip(xs, us, fill);
            if (columns == 0)
                return;
        }
        else
        {
            rows = Clip(ys, vs, fill);
            if (rows == 0)
                return;
        }

        var color = ToPixel(input.Color);
        for (var c = 0; c < columns; c++)
        {
            for (var r = 0; r < rows; r++)
            {
                if (!input.FillCenter && c == 1 && r == 1)
                    continue;
                mesh.AddQuad(new Vector2(xs[c], ys[r]), new Vector2(xs[c + 1], ys[r + 1]),
                    new Vector2(us[c], vs[r]), new Vector2(us[c + 1], vs[r + 1]), color);
            }
        }
    }

    /// <summary>
    /// Scales an axis's two borders to the drawing size, then shrinks them together when they do not fit.
    /// </summary>
    private static (float Start, float End) FitBorders(float start, float end, float drawSize, float ownSize)
    {
        if (ownSize != 0)
        {
            var scale = drawSize / ownSize;
            start *= scale;
            end *= scale;
        }
        var sum = start + end;
        if (sum != 0 && drawSize < sum)
        {
            var shrink = drawSize / sum;
            start *= shrink;
            end *= shrink;
        }
        return (start, end);
    }

    /// <summary>Moves the lines of one axis to the fill; the number of slices to draw, 0 for nothing.</summary>
    private static int Clip(Span<float> lines, Span<float> uv, float fill)
    {
        var total = lines[3] - lines[0];
        if (!(total > 0))
            return 0;
        var startCap = lines[1] - lines[0];
        var centre = lines[2] - lines[1];
        var endCap = lines[3] - lines[2];
        var t = startCap / total;
        var u = centre / total;
        if (fill >= t + u)
        {
            // A cap of zero length is always fully shown.
            var k = endCap > 0 ? Math.Clamp(1f - (fill - (t + u)) / (endCap / total), 0f, 1f) : 0f;
            lines[3] -= endCap * k;
            uv[3] -= k * (uv[3] - uv[2]);
            return 3;
        }
        if (fill >= t)
        {
            lines[2] -= centre * (1f - (fill - t) / u);
            return 2;
        }
        var kStart = 1f - fill / t;
        lines[1] -= startCap * kStart;
        uv[1] -= kStart * (uv[1] - uv[0]);
        return 1;
    }

    /// <summary>Each channel clamped to 0..1, times 255, to the nearest integer with halves to even.</summary>
    public static Pixel32 ToPixel(Color color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) =>
        (byte)MathF.Round(Math.Clamp(float.IsNaN(channel) ? 0f : channel, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
