using System.Globalization;
using System.Numerics;

namespace Loom;

/// <summary>A colour with float channels in 0..1 (not clamped while tweening).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>8-bit channels, clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The colour names rich text and content may use in place of a hex form. Names already used by the game's
    /// text markup keep the colours they always had (green is full green, yellow and purple are the engine's own).
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = White,
        ["black"] = Black,
        ["clear"] = Clear,
        ["red"] = Red,
        ["green"] = Green,
        ["blue"] = Blue,
        ["yellow"] = Yellow,
        ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["fuchsia"] = new(1, 0, 1),
        ["grey"] = Grey,
        ["gray"] = Grey,
        ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["brown"] = FromBytes(0xA5, 0x2A, 0x2A),
        ["darkblue"] = FromBytes(0x00, 0x00, 0xA0),
        ["lightblue"] = FromBytes(0xAD, 0xD8, 0xE6),
        ["lime"] = FromBytes(0x00, 0xFF, 0x00),
        ["maroon"] = FromBytes(0x80, 0x00, 0x00),
        ["navy"] = FromBytes(0x00, 0x00, 0x80),
        ["olive"] = FromBytes(0x80, 0x80, 0x00),
        ["silver"] = FromBytes(0xC0, 0xC0, 0xC0),
        ["teal"] = FromBytes(0x00, 0x80, 0x80),
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional for the two long forms), or a colour
    /// name ("red", "white", "clear", ... ignoring case).
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = White;
        if (string.IsNullOrEmpty(text))
            return false;
        if (text[0] != '#' && Named.TryGetValue(text, out color))
            return true;
        color = White;
        var hashed = text[0] == '#';
        var s = hashed ? text.AsSpan(1) : text.AsSpan();
        if (s.Length is not (6 or 8) && !(hashed && s.Length is 3 or 4))
            return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        if (s.Length <= 4)
        {
            // Each short digit stands for itself twice ("#F80" is "#FF8800").
            uint wide = 0;
            for (var k = 0; k < s.Length; k++)
                wide |= ((v >> (4 * k)) & 0xF) * 0x11 << (8 * k);
            v = s.Length == 3 ? (wide << 8) | 0xFF : wide;
        }
        else if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Whether <paramref name="name"/> is one of the colour names <see cref="TryParseHtml"/> knows.</summary>
    public static bool IsColorName(string? name) => name != null && Named.ContainsKey(name);

    public string ToHtml()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }
}
