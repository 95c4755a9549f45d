using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// Whether a thing drawn on a picture stands on what the picture shows under it: just below its foot the picture
/// shows something other than what it shows just above the thing's top (the wall, or nothing), at each of a few
/// points along the foot. A thing that floats over its table, or hangs beside it, has wall (or nothing) on both sides.
/// </summary>
public static class PictureFooting
{
    private const float Reach = 4f;

    /// <summary>The points of the thing's foot that stand on nothing the picture shows, as words for a fault list.</summary>
    public static IEnumerable<string> Faults(RectTransform thing, Image picture)
    {
        var r = thing.Rect;
        foreach (var u in new[] { 0.2f, 0.5f, 0.8f })
        {
            var x = r.XMin + u * r.Width;
            var below = Sample(picture, thing.LocalToScreenPoint(new Vector2(x, r.YMin - Reach)));
            var above = Sample(picture, thing.LocalToScreenPoint(new Vector2(x, r.YMax + Reach)));
            if (Distance(below, above) < 0.12f)
                yield return thing.SceneObject.Path + " at " + u + " of its foot: " + picture.SceneObject.Path + " shows " + below + " under it, as above it (" + above + ")";
        }
    }

    /// <summary>
    /// The points of a figure's feet that stand off the floor the picture draws. A floor (planks, the quay's
    /// stone) is painted warm, the sea and the sky behind it cold: just under the soles and just above them the
    /// picture shows a warm opaque colour at each of a few points along the feet, so the soles stand on the floor's
    /// top rather than on the water before it or on its front edge.
    /// </summary>
    public static IEnumerable<string> OffTheFloor(Rect feet, Image picture, string figure)
    {
        foreach (var u in new[] { 0.3f, 0.5f, 0.7f })
        {
            var x = feet.XMin + u * feet.Width;
            foreach (var (side, y) in new[] { ("under", feet.YMin - Reach), ("above", feet.YMin + Reach) })
            {
                var c = Sample(picture, new Vector2(x, y));
                if (c.A < 0.99f || c.R <= c.B)
                    yield return figure + " at " + u + " of its feet: " + picture.SceneObject.Path + " shows " + c + " just " + side + " its soles, no floor";
            }
        }
    }

    /// <summary>The colour the picture shows at a point of the screen; clear outside it.</summary>
    public static Color Sample(Image picture, Vector2 screen)
    {
        var rect = picture.RectTransform;
        var local = rect.SceneObject.Transform.InverseTransformPoint(new Vector3(screen, 0)).XY();
        var r = rect.Rect;
        var u = (local.X - r.XMin) / r.Width;
        var v = (local.Y - r.YMin) / r.Height;
        if (picture.Sprite is not { } sprite || u < 0 || u >= 1 || v < 0 || v >= 1)
            return Color.Clear;
        var s = sprite.Rect;
        var texel = sprite.Texture.GetPixel((int)(s.X + u * s.Width), (int)(s.Y + v * s.Height));
        return texel * picture.Color;
    }

    private static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Max(MathF.Abs(a.R * a.A - b.R * b.A), MathF.Abs(a.G * a.A - b.G * b.A)),
            MathF.Max(MathF.Abs(a.B * a.A - b.B * b.A), MathF.Abs(a.A - b.A)));
}
