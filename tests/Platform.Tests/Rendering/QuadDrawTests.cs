/*
 * Checks how QuadDraw tells a mirrored quad from a turned one by its four corners, and how
 * Unmirrored rewrites a mirrored quad. The Quad helper fixes the rest of the draw, with the full
 * picture as UV rectangle, so the corners alone decide each result.
 */
using System.Numerics;
using Loom.Rendering;
using Xunit;

namespace Loom.Tests.Rendering;

public sealed class QuadDrawTests
{
    // The quad's geometry needs no scene: no source component.
    private static readonly Component Source = null!;

    private static QuadDraw Quad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight) =>
        new(null, new Rect(0, 0, 1, 1), bottomLeft, topLeft, topRight, bottomRight, Color.White, null, null, Source);

    [Fact]
    public void A_quad_mirrored_left_to_right_is_drawn_as_its_upright_twin_with_the_picture_flipped()
    {
        // x scale -1: the "left" corners stand on the right.
        var mirrored = Quad(new(30, 0), new(30, 20), new(10, 20), new(10, 0));
        Assert.True(mirrored.IsMirrored);

        var upright = mirrored.Unmirrored();
        Assert.False(upright.IsMirrored);
        Assert.Equal(0f, upright.RotationDegrees, 3);
        Assert.Equal(new Vector2(20, 20), upright.Size);
        Assert.Equal(new Vector2(10, 0), upright.BottomLeft);
        // The U range starts at 1 and runs back by 1, so the picture still looks mirrored though
        // the corners are upright.
        Assert.Equal(new Rect(1, 0, -1, 1), upright.UvRect);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void A_turned_quad_is_not_mirrored(float degrees)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        // A rotation keeps the order in which the corners go round, so no angle may count as a
        // mirror.
        var quad = Quad(Vector2.Transform(new(0, 0), turn), Vector2.Transform(new(0, 10), turn),
            Vector2.Transform(new(10, 10), turn), Vector2.Transform(new(10, 0), turn));
        Assert.False(quad.IsMirrored);
    }

    [Fact]
    public void A_quad_mirrored_upside_down_is_mirrored_too()
    {
        var quad = Quad(new(0, 20), new(0, 0), new(10, 0), new(10, 20));
        Assert.True(quad.IsMirrored);
        var upright = quad.Unmirrored();
        Assert.False(upright.IsMirrored);
        // Swapping left and right leaves the bottom edge running from (10, 20) to (0, 20), a half
        // turn. Its angle may come out as 180 or -180, hence the absolute value.
        Assert.Equal(180f, Math.Abs(upright.RotationDegrees), 3);
    }
}
