/*
 * Checks the radial gradient at three levels: the pixels of a finished texture, the shade function
 * behind the falloff, and the cache that hands out one texture per size and colours.
 */
using Loom.Graphics;
using Xunit;

namespace Loom.Tests.Graphics;

[Collection(WorldCollection.Name)]
public sealed class RadialGradientTests
{
    /// <summary>
    /// White like the outer colour, so that in the first test only alpha changes and can stand for
    /// the shade.
    /// </summary>
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    [Fact]
    public void The_centre_has_the_inner_colour_the_corners_the_outer_and_the_shade_grows_outwards()
    {
        var texture = RadialGradient.Texture(64, Clear, Color.White, 0.25f);

        Assert.Equal(64, texture.Width);
        Assert.Equal(0f, texture.GetPixel(32, 32).A, 2);
        // The inner radius is 0.25 * 32 = 8 pixels, and this one is about 6 from the centre.
        Assert.Equal(0f, texture.GetPixel(32 + 6, 32).A, 2); // inside the clear quarter
        Assert.Equal(1f, texture.GetPixel(0, 0).A, 2);
        Assert.Equal(1f, texture.GetPixel(63, 32).A, 2); // at the rim
        var previous = -1f;
        for (var x = 32; x < 64; x++)
        {
            var alpha = texture.GetPixel(x, 32).A;
            Assert.True(alpha >= previous, "the shade falls at x = " + x);
            previous = alpha;
        }
        // 0.625 lies halfway between 0.25 and the rim at 1, so the shade is near 0.5; the range
        // allows for the offset to whole pixels.
        var half = texture.GetPixel(32 + (int)(32 * 0.625f), 32).A;
        Assert.InRange(half, 0.35f, 0.65f);
    }

    /// <summary>
    /// Distance is measured from the inner radius: (0.75 - 0.5) / (1 - 0.5) = 0.5. Below the inner
    /// radius the shade stays 0, beyond the rim 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.2f, 0.5f, 0f)]
    [InlineData(0.75f, 0.5f, 0.5f)]
    [InlineData(3f, 0.5f, 1f)]
    public void The_shade_is_a_smooth_step_from_the_inner_radius_to_the_rim(float distance, float inner, float expected) =>
        Assert.Equal(expected, RadialGradient.Shade(distance, inner), 4);

    [Fact]
    public void Textures_are_made_once_per_size_and_colours()
    {
        var first = RadialGradient.Texture(16, Clear, Color.Black);

        Assert.Same(first, RadialGradient.Texture(16, Clear, Color.Black));
        Assert.NotSame(first, RadialGradient.Texture(32, Clear, Color.Black));
        Assert.NotSame(first, RadialGradient.Texture(16, Clear, Color.Red));
        Assert.Same(first, RadialGradient.Sprite(16, Clear, Color.Black).Texture);
        Assert.Throws<ArgumentOutOfRangeException>(() => RadialGradient.Texture(1, Clear, Color.Black));
    }
}
