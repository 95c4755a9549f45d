using StbImageSharp;

namespace Loom.Graphics;

/// <summary>
/// A CPU-side RGBA image (8 bits a channel, rows from the top). Pixel edits become visible after
/// <see cref="Apply"/>, which bumps <see cref="Version"/> so the desktop host re-uploads it.
/// </summary>
public sealed class Texture2D
{
    private byte[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture over RGBA bytes that it takes over as they are.</summary>
    private Texture2D(int width, int height, byte[] rgba, string name)
    {
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Changes each time the pixels are applied; the GPU copy follows it.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Smooth (linear) or pixel-exact (point) sampling when drawn scaled.</summary>
    public bool PointFilter { get; set; }

    /// <summary>The raw RGBA bytes, rows from the top. Call <see cref="Apply"/> after writing.</summary>
    public byte[] Pixels => pixels;

    /// <summary>Decodes PNG or JPEG bytes; null (and an error line) for anything else.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "")
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4)
                throw new InvalidOperationException($"decoded image of {image.Width}x{image.Height} has {image.Data.Length} bytes");
            // The decoder's array is already the final RGBA image: the texture keeps it rather than a copy.
            return new Texture2D(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or Exception)
        {
            Log.Error("image decode failed: " + name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Replaces the contents with decoded image bytes; false when they do not decode.</summary>
    public bool LoadImage(byte[] bytes)
    {
        var decoded = Decode(bytes, Name);
        if (decoded == null)
            return false;
        Width = decoded.Width;
        Height = decoded.Height;
        pixels = decoded.pixels;
        Apply();
        return true;
    }

    /// <summary>Pixel at x, y with y counted from the bottom (UI convention).</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return Color.Clear;
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets a pixel (y from the bottom); out-of-range writes are ignored.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var i = Index(x, y);
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    /// <summary>Sampled colour at normalised coordinates (bilinear, clamped), v from the bottom.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = Math.Clamp(u * Width - 0.5f, 0, Width - 1);
        var y = Math.Clamp(v * Height - 0.5f, 0, Height - 1);
        int x0 = (int)x, y0 = (int)y;
        int x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float fx = x - x0, fy = y - y0;
        var top = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x1, y0), fx);
        var bottom = Color.LerpUnclamped(GetPixel(x0, y1), GetPixel(x1, y1), fx);
        return Color.LerpUnclamped(top, bottom, fy);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    /// <summary>Makes pixel edits visible.</summary>
    public void Apply() => Version++;

    private byte[]? opaqueLookedAt;
    private int opaqueVersion;
    private bool opaque;

    /// <summary>
    /// Whether every pixel is fully opaque (alpha 255), so nothing drawn beneath the texture shows through it.
    /// Looked at once for each applied version of the pixels.
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (opaqueLookedAt != pixels || opaqueVersion != Version)
            {
                opaque = AllOpaque(pixels);
                opaqueLookedAt = pixels;
                opaqueVersion = Version;
            }
            return opaque;
        }
    }

    /// <summary>
    /// Whether every pixel's alpha is full, read eight bytes (two pixels) at a time. Plain words, not the runtime's
    /// vectors: the precompiled build cannot hold code sized to the machine's vectors, so that code would be
    /// compiled in the frame that first asks (a page's first frame).
    /// </summary>
    private static bool AllOpaque(byte[] rgba)
    {
        var length = rgba.Length & ~3;
        // Alpha is the fourth byte of each pixel: the top byte of each little-endian 32-bit half.
        var pair = BitConverter.IsLittleEndian ? 0xFF000000_FF000000UL : 0x000000FF_000000FFUL;
        var i = 0;
        for (; i + 8 <= length; i += 8)
        {
            if ((BitConverter.ToUInt64(rgba, i) & pair) != pair)
                return false;
        }
        for (; i < length; i += 4)
        {
            if (rgba[i + 3] != 0xFF)
                return false;
        }
        return true;
    }

    /// <summary>Resizes, clearing the contents.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Apply();
    }

    /// <summary>Encodes as PNG (for screenshots and tools).</summary>
    public byte[] EncodePng() => PngEncoder.Encode(pixels, Width, Height);

    /// <summary>Where pixel x, y (y from the bottom) starts in <see cref="Pixels"/>; the coordinates are not checked.</summary>
    public int ByteOffset(int x, int yFromBottom) => ((Height - 1 - yFromBottom) * Width + x) * 4;

    private int Index(int x, int yFromBottom) => ByteOffset(x, yFromBottom);
}
