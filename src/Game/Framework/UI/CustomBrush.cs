using Loom;
using Loom.Graphics;

namespace Vesk.UI;

public enum BrushShape
{
    Custom = 0,
    Rect = 1,
    Round = 2,
}

public enum BrushMode
{
    PureColor = 0,
    Texture = 1,
    Clear = 2,
}

/// <summary>A brush size in texture pixels.</summary>
public struct BrushSize
{
    public int x;
    public int y;

    public BrushSize(int width, int height)
    {
        x = width;
        y = height;
    }
}

/// <summary>One pixel of four 8-bit channels.</summary>
public readonly record struct Pixel32(byte r, byte g, byte b, byte a);

/// <summary>
/// The pixels of a texture as 32-bit pixels, row by row from the bottom row, read straight from the texture's
/// memory (no copy).
/// </summary>
public readonly struct TexturePixels
{
    private readonly Texture2D? texture;

    public TexturePixels(Texture2D texture) => this.texture = texture;

    public int Length => texture == null ? 0 : texture.Width * texture.Height;

    public bool IsEmpty => Length == 0;

    public Pixel32 this[int index]
    {
        get
        {
            var texture = this.texture ?? throw new InvalidOperationException("no texture");
            if ((uint)index >= (uint)Length)
                throw new ArgumentOutOfRangeException(nameof(index));
            var row = index / texture.Width;
            var column = index % texture.Width;
            var i = ((texture.Height - 1 - row) * texture.Width + column) * 4;
            var p = texture.Pixels;
            return new Pixel32(p[i], p[i + 1], p[i + 2], p[i + 3]);
        }
    }
}

/// <summary>
/// What a texture painter stamps: a solid rectangle, a round mask or a picture, prepared by
/// <see cref="RefreshData"/>. The arrays are laid out row by row (row 0 first), width times height long.
/// </summary>
[Serializable]
public sealed class CustomBrush
{
    public BrushShape brushShape;
    public BrushMode brushMode;
    public Color color;
    public Color[] colorArr = [];
    public bool[] shapeMaskArr = [];
    public Texture2D? brushTexture;
    public TexturePixels brushNativeArr;

    /// <summary>A texture brush pixel is copied only when its alpha byte is at least this times 255.</summary>
    public float brushAlphaCutOff = 1f;

    public BrushSize brushSize;

    /// <summary>Rebuilds the data of the current shape; the other shapes' data stays as it was.</summary>
    public void RefreshData()
    {
        switch (brushShape)
        {
            case BrushShape.Custom:
                RefreshCustom();
                break;
            case BrushShape.Round:
                RefreshRound();
                break;
            default:
                RefreshRect();
                break;
        }
    }

    private void RefreshCustom()
    {
        if (brushTexture == null)
        {
            brushSize = new BrushSize(0, 0);
            brushNativeArr = default;
            return;
        }
        // Textures here always hold four 8-bit channels, so the picture never needs a converted copy.
        brushSize = new BrushSize(brushTexture.Width, brushTexture.Height);
        brushNativeArr = new TexturePixels(brushTexture);
    }

    /// <summary>True inside the circle of half the width's radius around (width / 2, height / 2).</summary>
    private void RefreshRound()
    {
        var width = Math.Max(0, brushSize.x);
        var height = Math.Max(0, brushSize.y);
        shapeMaskArr = new bool[width * height];
        float hx = width / 2;
        float hy = height / 2;
        for (var i = 0; i < height; i++)
        {
            for (var j = 0; j < width; j++)
                shapeMaskArr[i * width + j] = MathF.Sqrt((i - hy) * (i - hy) + (j - hx) * (j - hx)) < hx;
        }
    }

    private void RefreshRect()
    {
        var count = Math.Max(0, brushSize.x) * Math.Max(0, brushSize.y);
        colorArr = new Color[count];
        Array.Fill(colorArr, color);
    }
}
