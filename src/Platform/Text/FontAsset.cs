using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Loom.Text;

/// <summary>Vertical metrics of a font at one pixel size (y down from the line top, as the rasteriser gives them).</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineHeight)
{
    /// <summary>Typical proportions, for a size with no readable font behind it.</summary>
    public static LineMetrics Estimate(float size) => new(size * 0.8f, -size * 0.2f, size);
}

/// <summary>A rasterised glyph: its box's offset from the pen (y down from the baseline), size and coverage.</summary>
public sealed record GlyphBitmap(int OffsetX, int OffsetY, int Width, int Height, byte[] Coverage);

/// <summary>Horizontal metrics of one glyph at one pixel size.</summary>
public readonly record struct GlyphMetrics(bool Found, float Advance, int GlyphId, int SourceIndex);

/// <summary>
/// A TrueType font: its file bytes plus fallback fonts tried in order for characters it lacks. Metrics come from
/// the same rasteriser the desktop host draws with, so headless layout and drawn text agree to the pixel.
/// </summary>
public sealed class FontAsset
{
    private readonly object gate = new();
    private readonly List<FontAsset> fallbacks = new();
    private readonly Dictionary<(int Codepoint, float Size), GlyphMetrics> glyphCache = new();
    private IFontSource? source;
    private bool failed;

    public FontAsset(string name, byte[] ttf)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        Name = name;
        Bytes = ttf;
    }

    public string Name { get; }

    /// <summary>The TTF file bytes (the desktop host hands them to its font system).</summary>
    public byte[] Bytes { get; }

    /// <summary>Fonts tried, in order, for characters this font lacks.</summary>
    public IReadOnlyList<FontAsset> Fallbacks => fallbacks;

    /// <summary>This font followed by its fallbacks, depth first, each once.</summary>
    public IReadOnlyList<FontAsset> Chain
    {
        get
        {
            var list = new List<FontAsset>();
            Collect(list);
            return list;
        }
    }

    /// <summary>False when the bytes are not a font the rasteriser reads (an error was logged).</summary>
    public bool IsValid => Source != null;

    public static FontAsset? Load(string path)
    {
        try
        {
            return new FontAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("font load failed: " + path + ": " + e.Message);
            return null;
        }
    }

    public void AddFallback(FontAsset font)
    {
        if (font == this || fallbacks.Contains(font))
            return;
        fallbacks.Add(font);
        lock (gate)
            glyphCache.Clear();
    }

    private void Collect(List<FontAsset> list)
    {
        if (list.Contains(this))
            return;
        list.Add(this);
        foreach (var f in fallbacks)
            f.Collect(list);
    }

    private IFontSource? Source
    {
        get
        {
            lock (gate)
            {
                if (source != null || failed)
                    return source;
                try
                {
                    source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(Bytes);
                }
                catch (Exception e)
                {
                    failed = true;
                    Log.Error("font is not readable: " + Name + ": " + e.Message);
                }
                return source;
            }
        }
    }

    /// <summary>Ascent, descent and line height at a pixel size; from the primary font like the drawing side.</summary>
    public LineMetrics GetLineMetrics(float size)
    {
        var s = Source;
        if (s == null)
            return LineMetrics.Estimate(size);
        s.GetMetricsForSize(size, out var ascent, out var descent, out var lineHeight);
        return new LineMetrics(ascent, descent, lineHeight);
    }

    /// <summary>The glyph for a code point in this font or the first fallback that has it.</summary>
    public GlyphMetrics GetGlyph(int codepoint, float size)
    {
        lock (gate)
        {
            if (glyphCache.TryGetValue((codepoint, size), out var cached))
                return cached;
        }
        var chain = Chain;
        var result = new GlyphMetrics(false, 0, -1, -1);
        for (var i = 0; i < chain.Count; i++)
        {
            var s = chain[i].Source;
            var id = s?.GetGlyphId(codepoint);
            if (s == null || id == null)
                continue;
            s.GetGlyphMetrics(id.Value, size, out var advance, out _, out _, out _, out _);
            result = new GlyphMetrics(true, advance, id.Value, i);
            break;
        }
        lock (gate)
            glyphCache[(codepoint, size)] = result;
        return result;
    }

    /// <summary>
    /// A glyph's coverage (one byte a pixel, rows from the top) with the offset of its box from the pen on the
    /// baseline (y down); null for a glyph that was not found or has no pixels (a space).
    /// </summary>
    public GlyphBitmap? RasterizeGlyph(GlyphMetrics glyph, float size)
    {
        if (!glyph.Found)
            return null;
        var font = glyph.SourceIndex == 0 ? this : Chain.ElementAtOrDefault(glyph.SourceIndex);
        if (font?.Source is not { } s)
            return null;
        lock (font.gate)
        {
            s.GetGlyphMetrics(glyph.GlyphId, size, out _, out var x0, out var y0, out var x1, out var y1);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0)
                return null;
            var coverage = new byte[w * h];
            s.RasterizeGlyphBitmap(glyph.GlyphId, size, coverage, 0, w, h, w);
            return new GlyphBitmap(x0, y0, w, h, coverage);
        }
    }

    /// <summary>Kerning between two glyphs of the same source font; 0 across fonts.</summary>
    public float GetKerning(GlyphMetrics previous, GlyphMetrics current, float size)
    {
        if (!previous.Found || !current.Found || previous.SourceIndex != current.SourceIndex)
            return 0;
        // Most pairs come from the primary font: only fallback pairs walk the chain (which builds a list).
        var font = previous.SourceIndex == 0 ? this : Chain.ElementAtOrDefault(previous.SourceIndex);
        return font?.Source?.GetGlyphKernAdvance(previous.GlyphId, current.GlyphId, size) ?? 0;
    }

    public override string ToString() => Name;
}
