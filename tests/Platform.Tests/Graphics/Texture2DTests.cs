/*
 * Checks that byte offsets and SetPixel agree on a bottom-up y over rows stored top first.
 */
using Loom.Graphics;
using Xunit;

namespace Loom.Tests.Graphics;

public sealed class Texture2DTests
{
    [Theory]
    [InlineData(0, 0, 8)] // bottom-left pixel lives in the last of the two rows in memory
    [InlineData(1, 0, 12)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 4)]
    public void Byte_offsets_count_rows_from_the_bottom_like_the_pixel_access(int x, int y, int offset)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(x, y, Color.Red);

        // Four bytes per pixel, eight per row: (1,0) gives 8 + 4 = 12.
        Assert.Equal(offset, texture.ByteOffset(x, y));
        Assert.Equal(255, texture.Pixels[offset]);
        Assert.Equal(255, texture.Pixels[offset + 3]);
        // Red and alpha alone make 510, so no other byte was written.
        Assert.Equal(255 * 2, texture.Pixels.Sum(b => b));
    }
}
