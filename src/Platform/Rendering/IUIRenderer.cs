using System.Numerics;
using Loom.Graphics;
using Loom.Text;

namespace Loom.Rendering;

/// <summary>
/// A textured quad in logical screen pixels (1920x1080, origin bottom left, y up). The four corners are
/// bottom-left, top-left, top-right, bottom-right after every rotation and scale; <see cref="Center"/>,
/// <see cref="Size"/> and <see cref="RotationDegrees"/> (counter-clockwise) describe the same quad for
/// sprite-batch style drawing. The uv rect has v from the bottom of the texture.
/// </summary>
public readonly record struct QuadDraw(
    Texture2D? Texture,
    Rect UvRect,
    Vector2 BottomLeft,
    Vector2 TopLeft,
    Vector2 TopRight,
    Vector2 BottomRight,
    Color Color,
    Rect? Clip,
    Material? Material,
    Component Source)
{
    public Vector2 Center => (BottomLeft + TopRight) / 2f;

    public Vector2 Size => new(Vector2.Distance(BottomLeft, BottomRight), Vector2.Distance(BottomLeft, TopLeft));

    public float RotationDegrees => MathF.Atan2(BottomRight.Y - BottomLeft.Y, BottomRight.X - BottomLeft.X) * Mathf.Rad2Deg;

    /// <summary>A null texture means a plain white texture (solid colour).</summary>
    public bool IsSolid => Texture == null;

    /// <summary>
    /// True when the quad is drawn mirrored (a negative scale on one axis): going from its bottom edge to its
    /// left edge turns clockwise. Size and rotation alone cannot describe such a quad; see <see cref="Unmirrored"/>.
    /// </summary>
    public bool IsMirrored
    {
        get
        {
            var right = BottomRight - BottomLeft;
            var up = TopLeft - BottomLeft;
            return right.X * up.Y - right.Y * up.X < 0;
        }
    }

    /// <summary>
    /// The same picture as an unmirrored quad with its texture flipped left to right: the corners trade sides
    /// and the uv rect runs the other way across, so size and rotation describe it again.
    /// </summary>
    public QuadDraw Unmirrored() => this with
    {
        BottomLeft = BottomRight,
        BottomRight = BottomLeft,
        TopLeft = TopRight,
        TopRight = TopLeft,
        UvRect = new Rect(UvRect.X + UvRect.Width, UvRect.Y, -UvRect.Width, UvRect.Height),
    };
}

/// <summary>A triangle list in logical screen pixels (y up), for meshes that are not quads (radial fills).</summary>
public readonly record struct TriangleDraw(
    Texture2D? Texture,
    IReadOnlyList<UIVertex> Vertices,
    IReadOnlyList<int> Indices,
    Rect? Clip,
    Material? Material,
    Component Source);

/// <summary>
/// A run of text in one font, size, colour and style. <see cref="Origin"/> is the run's top-left corner in
/// logical screen pixels (y up): where a font system that draws from the top left (FontStashSharp's
/// <c>DrawText</c>) places the text, with the glyph baseline <see cref="Ascent"/> pixels below it. Rotation is
/// counter-clockwise about the origin; scale multiplies the size. <see cref="Line"/> counts the label's lines;
/// <see cref="Group"/> tells apart texts of one source that are separate texts (the debug GUI's controls).
/// </summary>
public readonly record struct TextDraw(
    string Text,
    FontAsset Font,
    float Size,
    Color Color,
    Vector2 Origin,
    float Ascent,
    float RotationDegrees,
    Vector2 Scale,
    bool Bold,
    bool Italic,
    Rect? Clip,
    Material? Material,
    Component Source,
    int Line,
    int Group = 0);

/// <summary>What the desktop host implements to draw the UI; the draw pass calls it in drawing order.</summary>
public interface IUIRenderer
{
    /// <summary>A frame starts; the logical screen is <paramref name="logicalSize"/> pixels.</summary>
    void Begin(Vector2 logicalSize);

    void DrawQuad(in QuadDraw quad);

    void DrawTriangles(in TriangleDraw triangles);

    void DrawText(in TextDraw text);

    void End();
}
