/*
 * Checks that MakeOpaque works in place on four-byte pixels: fourth bytes 0, 153 and 255 become
 * 255, colour bytes stay.
 */
using Xunit;

namespace Loom.Desktop.Tests;

public sealed class ScreenshotPixelsTests
{
    [Fact]
    public void A_screenshot_keeps_the_colours_and_shows_every_pixel_opaque_as_the_window_does()
    {
        byte[] pixels = [10, 20, 30, 0, 200, 100, 50, 153, 1, 2, 3, 255];

        ScreenshotPixels.MakeOpaque(pixels);

        Assert.Equal([10, 20, 30, 255, 200, 100, 50, 255, 1, 2, 3, 255], pixels);
    }
}
