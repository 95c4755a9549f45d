using System.Numerics;
using Loom.Graphics;
using Loom.Rendering.Effects;

namespace Loom.Rendering.Targets;

/// <summary>
/// A picture in world space, drawn by the cameras whose sub-tree holds it: the sprite at its pivot,
/// <see cref="PixelsPerUnit"/> sprite pixels to one unit of the object's space, tinted by <see cref="Color"/>,
/// mirrored by <see cref="FlipX"/> and <see cref="FlipY"/> about the pivot. Lower <see cref="SortingOrder"/>
/// draws first.
/// <code>{ "$type": "SpriteRenderer", "Sprite": { "$asset": "Pictures/moth.png" }, "Color": "#FFFFFFC0", "SortingOrder": 2, "FlipX": true }</code>
/// </summary>
public sealed class SpriteRenderer : Component, IWorldDrawable
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public float PixelsPerUnit { get; set; } = 100;

    /// <summary>The look it is drawn with; none draws it plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>The picture's rectangle in the object's own space (empty without a sprite).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is not { } sprite || PixelsPerUnit <= 0)
                return default;
            var size = sprite.Rect.Size / PixelsPerUnit;
            return new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void Draw(WorldDrawContext context)
    {
        if (Sprite is not { } sprite || Color.A <= 0 || PixelsPerUnit <= 0)
            return;
        var r = LocalBounds;
        var m = Transform.LocalToWorld;
        // Flipping mirrors every corner about the pivot, so each corner still shows its own side of the picture.
        var sx = FlipX ? -1f : 1f;
        var sy = FlipY ? -1f : 1f;
        var bl = new Vector3(sx * r.XMin, sy * r.YMin, 0);
        var tl = new Vector3(sx * r.XMin, sy * r.YMax, 0);
        var tr = new Vector3(sx * r.XMax, sy * r.YMax, 0);
        var br = new Vector3(sx * r.XMax, sy * r.YMin, 0);
        context.AddQuad(Vector3.Transform(bl, m), Vector3.Transform(tl, m), Vector3.Transform(tr, m), Vector3.Transform(br, m),
            sprite.UvRect, sprite.Texture, Color, Material == null ? null : MaterialEffects.Resolve(Material));
    }
}
