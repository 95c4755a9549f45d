using Loom;
using Loom.Graphics;
using MistyHarbour.Boot;

namespace MistyHarbour.Tests.Support;

/// <summary>The shipped pictures as a test reads them straight from the content folder, rows counted from the top.</summary>
public static class ShippedPictures
{
    /// <summary>The picture at a path under the content folder, e.g. ("Pictures", "WalkMap", "heart.png").</summary>
    public static Texture2D Load(params string[] path)
    {
        var file = Path.Combine([ContentLocator.FindRoot()!, .. path]);
        return Texture2D.Decode(File.ReadAllBytes(file), Path.GetFileName(file))!;
    }

    /// <summary>The pixel at a column and a row counted from the top, as the picture's painter counts them.</summary>
    public static Color AtRow(this Texture2D picture, int x, int row) => picture.GetPixel(x, picture.Height - 1 - row);
}
