/*
 * Makes the input for the stroke board tests in memory: stencil JSON with embedded pictures, point
 * lists for strokes and a brush stamp. Json encodes one flat picture for the background and one
 * for each stroke through Base64Picture, and writes the points that tests usually build with
 * Polyline.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Loom;
using Loom.Graphics;

namespace MistyHarbour.Tests.Framework.Stroke;

/// <summary>Stencil texts for the board tests: flat pictures, Base64-encoded, and strokes given as point lists.</summary>
internal static class StencilFixture
{
    public const int Size = 256;

    public static string Base64Picture(int w, int h, Color colour)
    {
        var t = new Texture2D(w, h);
        t.Fill(colour);
        return Convert.ToBase64String(t.EncodePng());
    }

    /// <summary>A stencil of <see cref="Size"/> pixels; each stroke a polyline with a picture of its own colour.</summary>
    public static string Json(params Vector2[][] strokes)
    {
        var text = new StringBuilder();
        text.Append("{ \"tex_bg_stencil\": \"").Append(Base64Picture(Size, Size, new Color(0.2f, 0.2f, 0.3f, 1))).Append("\", \"strokes\": [");
        for (var i = 0; i < strokes.Length; i++)
        {
            if (i > 0)
                text.Append(',');
            // The colour shifts with the index, from (0.3, 0.6, 0.9) to (0.5, 0.6, 0.7) and so on.
            // Red and blue stay between 0 and 1 for up to four strokes.
            var picture = Base64Picture(Size, Size, new Color(0.3f + 0.2f * i, 0.6f, 0.9f - 0.2f * i, 1));
            text.Append("{ \"path\": { \"tex\": \"").Append(picture).Append("\", \"result\": [");
            // The invariant culture keeps the decimal point; a locale with decimal commas would
            // break the JSON. Coordinates are rounded to four decimals.
            text.Append(string.Join(',', strokes[i].Select(p => string.Create(CultureInfo.InvariantCulture, $"{{ \"x\": {p.X:0.0###}, \"y\": {p.Y:0.0###} }}"))));
            text.Append("] } }");
        }
        return text.Append("] }").ToString();
    }

    public static Vector2[] Polyline(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        // Numbers are read as x, y pairs, so (0, 0, 100, 0) gives two points.
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    /// <summary>A soft round stamp, premultiplied white.</summary>
    public static Texture2D Stamp(int size)
    {
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps pixel centres to the range -1 to 1: with size 64, x = 0 gives about -0.98
                // and x = 32 about 0.02. Alpha then falls linearly from the middle to zero at
                // radius 1, and the clamp keeps the corners at zero.
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                t.SetPixel(x, y, new Color(a, a, a, a));
            }
        }
        return t;
    }
}
