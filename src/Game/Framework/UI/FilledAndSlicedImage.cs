using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.Rendering;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// An image whose horizontal or vertical fill clips a nine-slice sprite without squashing its end caps (a
/// progress bar with shaped ends). Used when the image is Filled, <see cref="mSlicedClipMode"/> is on and the
/// sprite has a border; otherwise it draws exactly as a plain image.
/// </summary>
public class FilledAndSlicedImage : Image
{
    /// <summary>Draws the sliced fill instead of the plain fill.</summary>
    public bool mSlicedClipMode;

    private readonly UIMeshData scratch = new();

    /// <summary>Whether the next mesh step builds the sliced fill.</summary>
    public bool UsesSlicedFill =>
        Type == ImageType.Filled && mSlicedClipMode &&
        FillMethod is Loom.UI.FillMethod.Horizontal or Loom.UI.FillMethod.Vertical &&
        ActiveSprite is { HasBorder: true };

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (!UsesSlicedFill)
        {
            base.OnPopulateMesh(mesh);
            return;
        }
        SlicedFill.Build(InputFor(ActiveSprite!), scratch);
        CopyInto(scratch, mesh);
    }

    /// <summary>The sliced fill's view of this image now.</summary>
    public SlicedFillInput InputFor(Sprite sprite)
    {
        var rect = RectTransform.Rect;
        var uv = sprite.UvRect;
        var texture = sprite.Texture;
        var border = sprite.Border;
        return new SlicedFillInput
        {
            OuterUv = new Vector4(uv.XMin, uv.YMin, uv.XMax, uv.YMax),
            InnerUv = new Vector4(
                uv.XMin + border.X / texture.Width, uv.YMin + border.Y / texture.Height,
                uv.XMax - border.Z / texture.Width, uv.YMax - border.W / texture.Height),
            Padding = Vector4.Zero,
            Border = border,
            DrawRect = rect,
            OwnSize = new Vector2(rect.Width, rect.Height),
            PixelsPerUnit = PixelsPerUnitMultiplier,
            Axis = FillMethod == Loom.UI.FillMethod.Vertical ? SlicedFillAxis.Vertical : SlicedFillAxis.Horizontal,
            FillAmount = FillAmount,
            FillCenter = FillCenter,
            Color = Color,
        };
    }

    private static void CopyInto(UIMeshData source, MeshBuilder mesh)
    {
        for (var q = 0; q + 3 < source.VertexCount; q += 4)
        {
            var c = source.Colors[q];
            // Zero-size quads of a clipped cap carry no pixels; the builder drops them.
            mesh.AddQuad(source.Positions[q].XY(), source.Positions[q + 2].XY(), source.Uvs[q], source.Uvs[q + 2],
                Color.FromBytes(c.r, c.g, c.b, c.a));
        }
    }
}
