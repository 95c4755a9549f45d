namespace Loom.Desktop;

/// <summary>
/// The frame as the screen shows it: the window draws the frame opaque, so a screenshot drops the alpha that
/// translucent drawing left in the frame's pixels, or a viewer would blend the picture with what lies behind it.
/// </summary>
internal static class ScreenshotPixels
{
    /// <summary>Sets every pixel's alpha of the RGBA bytes to full, in place.</summary>
    public static void MakeOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
    }
}
