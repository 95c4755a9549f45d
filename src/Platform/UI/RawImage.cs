using Loom.Graphics;
using Loom.Rendering;

namespace Loom.UI;

/// <summary>A texture drawn over the rect, sampled through a uv rectangle (v from the bottom).</summary>
public sealed class RawImage : Graphic, ILayoutElement
{
    public Texture2D? Texture { get; set; }

    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Texture2D? MainTexture => Texture;

    /// <summary>Opaque in colour and in its texture (a plain colour without one), with no effect.</summary>
    protected internal override bool PaintsRectOpaquely =>
        Material == null && DrawnColor.A >= 1f && (Texture == null || Texture.IsOpaque);

    public void SetNativeSize()
    {
        if (Texture == null)
            return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected internal override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Min, r.Max, UvRect.Min, UvRect.Max, Color);
    }

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => Texture != null ? Texture.Width * UvRect.Width : 0;
    public float PreferredHeight => Texture != null ? Texture.Height * UvRect.Height : 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
