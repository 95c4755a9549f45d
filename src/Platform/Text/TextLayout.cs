namespace Loom.Text;

/// <summary>Alignment across a line: start, middle, end, in that order (layout counts on it).</summary>
public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Alignment of the lines in the box: start, middle, end, in that order (layout counts on it).</summary>
public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>What happens to lines that do not fit the label's height.</summary>
public enum TextOverflow
{
    /// <summary>Lines run on past the rect.</summary>
    Overflow,

    /// <summary>Lines that do not fit are dropped.</summary>
    Truncate,

    /// <summary>Lines that do not fit are dropped and the last kept line ends in "…".</summary>
    Ellipsis,

    /// <summary>Lines that do not fit continue in a linked label (columns, pages of a book).</summary>
    Linked,
}

/// <summary>The inputs of one layout: box size, font, size, wrapping, overflow, alignment, line spacing.</summary>
public readonly record struct TextSettings(
    FontAsset? Font,
    float Size,
    float Width,
    float Height,
    bool Wrap,
    TextOverflow Overflow,
    HorizontalAlign HorizontalAlign,
    VerticalAlign VerticalAlign,
    float LineSpacing = 1f);

/// <summary>
/// One laid-out character. Coordinates are in the text box with the origin at its top left, x to the right and
/// y downwards (the way font rasterisers work); the label turns them into its own space.
/// </summary>
public readonly record struct LaidOutChar(
    int Index,
    int Codepoint,
    int Line,
    float X,
    float Advance,
    float Baseline,
    float Size,
    Color? Color,
    bool Bold,
    bool Italic,
    int Link)
{
    /// <summary>Whether the character stands on a kept line (<see cref="Line"/> is -1 for truncated ones).</summary>
    public bool Kept => Line >= 0;

    public bool IsWhiteSpace => Codepoint is ' ' or '\t' or '\n' or 0x3000 or 0xA0;
}

/// <summary>A line of a layout: its characters, top, height, width and baseline.</summary>
public readonly record struct TextLine(int FirstCharacter, int CharacterCount, float Top, float Height, float Width, float Baseline, float Offset);

/// <summary>The ellipsis drawn at the end of a truncated text.</summary>
public readonly record struct Ellipsis(float X, float Baseline, float Size, Color? Color, bool Bold);

/// <summary>A rich text laid out into lines with the font's real metrics.</summary>
public sealed class TextLayout
{
    public const string EllipsisText = "…";

    private TextLayout(RichText text, TextSettings settings, List<LaidOutChar> chars, List<TextLine> lines,
        float width, float height, int keptCount, Ellipsis? ellipsis)
    {
        Text = text;
        Settings = settings;
        Characters = chars;
        Lines = lines;
        Width = width;
        Height = height;
        KeptCharacterCount = keptCount;
        EllipsisMark = ellipsis;
    }

    public RichText Text { get; }

    public TextSettings Settings { get; }

    public IReadOnlyList<LaidOutChar> Characters { get; }

    /// <summary>The lines kept (those that fit when the overflow mode truncates).</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Width of the widest kept line.</summary>
    public float Width { get; }

    /// <summary>Height of the kept lines.</summary>
    public float Height { get; }

    /// <summary>How many characters stand on kept lines (the rest was truncated).</summary>
    public int KeptCharacterCount { get; }

    public Ellipsis? EllipsisMark { get; }

    /// <summary>Lays out a parsed text; a missing font gives an empty layout.</summary>
    public static TextLayout Build(RichText text, TextSettings s)
    {
        var font = s.Font;
        var src = text.Characters;
        var n = src.Count;
        var sizes = new float[n];
        var advances = new float[n];
        GlyphMetrics previous = default;
        var previousSize = -1f;
        for (var i = 0; i < n; i++)
        {
            var c = src[i];
            var size = MathF.Max(1f, c.ResolveSize(s.Size));
            sizes[i] = size;
            if (font == null || c.IsNewLine)
            {
                previous = default;
                continue;
            }
            var g = font.GetGlyph(c.Codepoint == '\t' ? ' ' : c.Codepoint, size);
            var kern = previousSize == size ? font.GetKerning(previous, g, size) : 0;
            advances[i] = (g.Found ? g.Advance : 0) + kern;
            if (c.Codepoint == '\t')
                advances[i] *= 4;
            previous = g;
            previousSize = size;
        }

        var lineBreaks = BreakLines(src, advances, s.Wrap ? s.Width : float.PositiveInfinity);

        // Vertical metrics per line.
        var lines = new List<TextLine>();
        var chars = new List<LaidOutChar>(n);
        var top = 0f;
        var widest = 0f;
        var kept = 0;
        var baseMetrics = font?.GetLineMetrics(MathF.Max(1f, s.Size)) ?? LineMetrics.Estimate(s.Size);
        var truncating = s.Overflow != TextOverflow.Overflow;
        var truncated = false;
        for (var li = 0; li < lineBreaks.Count; li++)
        {
            var (first, count, width) = lineBreaks[li];
            var ascent = 0f;
            var lineHeight = 0f;
            for (var i = first; i < first + count; i++)
            {
                if (src[i].IsNewLine && count > 1)
                    continue;
                var m = font?.GetLineMetrics(sizes[i]) ?? LineMetrics.Estimate(sizes[i]);
                ascent = MathF.Max(ascent, m.Ascent);
                lineHeight = MathF.Max(lineHeight, m.LineHeight);
            }
            if (count == 0 || lineHeight == 0)
            {
                ascent = baseMetrics.Ascent;
                lineHeight = baseMetrics.LineHeight;
            }
            var advanceDown = lineHeight * s.LineSpacing;
            if (truncating && lines.Count > 0 && top + lineHeight > s.Height + 0.01f)
            {
                truncated = true;
                break;
            }
            var offset = AlignOffset(s.Width - width, (int)s.HorizontalAlign);
            lines.Add(new TextLine(first, count, top, lineHeight, width, top + ascent, offset));
            widest = MathF.Max(widest, width);
            kept += count;
            top += advanceDown;
        }
        var height = lines.Count == 0 ? 0 : top - lines[^1].Height * (s.LineSpacing - 1f);

        var vOffset = AlignOffset(s.Height - height, (int)s.VerticalAlign);

        for (var li = 0; li < lineBreaks.Count; li++)
        {
            var (first, count, _) = lineBreaks[li];
            var isKept = li < lines.Count;
            var line = isKept ? lines[li] : default;
            var x = isKept ? line.Offset : 0;
            for (var i = first; i < first + count; i++)
            {
                var c = src[i];
                chars.Add(new LaidOutChar(i, c.Codepoint, isKept ? li : -1, x, advances[i], isKept ? line.Baseline + vOffset : 0,
                    sizes[i], c.Color, c.Bold, c.Italic, c.Link));
                x += advances[i];
            }
        }
        for (var li = 0; li < lines.Count; li++)
            lines[li] = lines[li] with { Top = lines[li].Top + vOffset, Baseline = lines[li].Baseline + vOffset };

        Ellipsis? ellipsis = null;
        if (truncated && s.Overflow == TextOverflow.Ellipsis && lines.Count > 0 && font != null)
            ellipsis = PlaceEllipsis(font, s, chars, lines, ref kept);

        return new TextLayout(text, s, chars, lines, widest, height, kept, ellipsis);
    }

    /// <summary>
    /// How far content moves into its free space for an alignment of 0 (start), 1 (middle) or 2 (end); nothing
    /// when the box is unbounded.
    /// </summary>
    private static float AlignOffset(float free, int alignment)
    {
        var offset = free * alignment / 2f;
        return float.IsFinite(offset) ? offset : 0;
    }

    /// <summary>Drops characters from the end of the last kept line until "…" fits after them.</summary>
    private static Ellipsis PlaceEllipsis(FontAsset font, TextSettings s, List<LaidOutChar> chars, List<TextLine> lines, ref int kept)
    {
        var last = lines[^1];
        var lastIndex = last.FirstCharacter + last.CharacterCount - 1;
        var size = lastIndex >= 0 && lastIndex < chars.Count ? chars[lastIndex].Size : s.Size;
        var dot = font.GetGlyph(EllipsisText[0], size);
        var dotWidth = dot.Found ? dot.Advance : font.GetGlyph('.', size).Advance * 3;
        var limit = s.Wrap ? s.Width : float.PositiveInfinity;
        var end = last.FirstCharacter + last.CharacterCount;
        float x = last.Offset;
        while (end > last.FirstCharacter)
        {
            var c = chars[end - 1];
            var right = c.X + c.Advance;
            if (!c.IsWhiteSpace && right + dotWidth <= limit + 0.01f)
            {
                x = right;
                break;
            }
            chars[end - 1] = c with { Line = -1 };
            kept--;
            end--;
            x = c.X;
        }
        var anchor = end > last.FirstCharacter ? chars[end - 1] : default;
        return new Ellipsis(x, last.Baseline, size, end > last.FirstCharacter ? anchor.Color : null, anchor.Bold);
    }

    /// <summary>
    /// One line of a break: its first character, how many it holds, its width without trailing spaces. An object,
    /// not a triple of numbers: a list of those is code the release build leaves to the frame that first changes one
    /// (a paragraph's last line given company).
    /// </summary>
    private sealed class LineBreak(int first, int count, float width)
    {
        public void Deconstruct(out int firstCharacter, out int characterCount, out float trimmedWidth)
        {
            firstCharacter = first;
            characterCount = count;
            trimmedWidth = width;
        }
    }

    /// <summary>Where a line may break: after spaces, and around CJK characters (not before closing marks).</summary>
    private static List<LineBreak> BreakLines(IReadOnlyList<StyledChar> src, float[] advances, float maxWidth)
    {
        var result = new List<LineBreak>();
        var n = src.Count;
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1; // index of the first character of the next line if we break at the last chance
        var i = 0;
        while (i < n)
        {
            var c = src[i];
            if (c.IsNewLine)
            {
                result.Add(new LineBreak(lineStart, i - lineStart + 1, TrimmedWidth(lineStart, i)));
                i++;
                lineStart = i;
                x = 0;
                lastBreak = -1;
                continue;
            }
            var isSpace = IsSpace(c.Codepoint);
            if (!isSpace && i > lineStart && x + advances[i] > maxWidth + 0.01f)
            {
                int breakAt;
                if (lastBreak > lineStart)
                    breakAt = lastBreak;
                else
                    breakAt = i;
                // No chance to break before a mark that may not open a line: it takes the character before it along.
                if (breakAt == i && breakAt - 1 > lineStart && IsClosing(src[breakAt].Codepoint))
                    breakAt--;
                result.Add(new LineBreak(lineStart, breakAt - lineStart, TrimmedWidth(lineStart, breakAt)));
                lineStart = breakAt;
                x = 0;
                for (var k = lineStart; k < i; k++)
                    x += advances[k];
                lastBreak = -1;
                continue;
            }
            x += advances[i];
            if (i + 1 < n && CanBreakBetween(src[i].Codepoint, src[i + 1].Codepoint))
                lastBreak = i + 1;
            i++;
        }
        if (lineStart < n || result.Count == 0 || (n > 0 && src[n - 1].IsNewLine))
            result.Add(new LineBreak(lineStart, n - lineStart, TrimmedWidth(lineStart, n)));
        for (var li = 1; li < result.Count; li++)
        {
            if (IsParagraphEnd(li))
                KeepCompanyOnLastLine(li);
        }
        return result;

        bool IsParagraphEnd(int li)
        {
            var (first, count, _) = result[li];
            var end = first + count;
            return end >= n || src[end - 1].IsNewLine;
        }

        // A paragraph of Chinese or Japanese never ends on a line of one or two characters: when it would, its
        // last line takes characters from the line before, at a place that line may break, until it holds
        // LastLineLeast, so long as it still fits and the line before keeps some.
        void KeepCompanyOnLastLine(int li)
        {
            var (first, count, _) = result[li];
            var (prevFirst, prevCount, _) = result[li - 1];
            // Only a line wrapped out of CJK text: not the first of its paragraph, nor one broken at a space.
            if (prevCount == 0 || src[prevFirst + prevCount - 1].IsNewLine || !IsCjk(src[first].Codepoint) && !IsCjk(src[first - 1].Codepoint))
                return;
            var end = first + count;
            var shown = Visible(first, end);
            if (shown == 0 || shown >= LastLineLeast)
                return;
            for (var at = first - 1; at > prevFirst; at--)
            {
                if (!CanBreakBetween(src[at - 1].Codepoint, src[at].Codepoint))
                    continue;
                if (Visible(at, end) < LastLineLeast)
                    continue;
                if (TrimmedWidth(at, end) > maxWidth + 0.01f || Visible(prevFirst, at) == 0)
                    return;
                result[li - 1] = new LineBreak(prevFirst, at - prevFirst, TrimmedWidth(prevFirst, at));
                result[li] = new LineBreak(at, end - at, TrimmedWidth(at, end));
                return;
            }
        }

        int Visible(int from, int to)
        {
            var count = 0;
            for (var k = from; k < to; k++)
            {
                if (!IsSpace(src[k].Codepoint) && !src[k].IsNewLine && !IsClosing(src[k].Codepoint))
                    count++;
            }
            return count;
        }

        float TrimmedWidth(int from, int to)
        {
            var end = to;
            while (end > from && (IsSpace(src[end - 1].Codepoint) || src[end - 1].IsNewLine))
                end--;
            var w = 0f;
            for (var k = from; k < end; k++)
                w += advances[k];
            return w;
        }
    }

    /// <summary>The fewest characters (not counting punctuation) a wrapped paragraph of CJK text ends its last line with.</summary>
    public const int LastLineLeast = 3;

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    private static bool CanBreakBetween(int a, int b)
    {
        if (IsSpace(b))
            return false;
        if (IsSpace(a))
            return true;
        if (IsClosing(b) || IsOpening(a))
            return false;
        return IsCjk(a) || IsCjk(b);
    }

    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    // Marks that may not open a line (closing punctuation, small kana, the long vowel mark) and that may not
    // end one (opening brackets).
    private static readonly HashSet<int> Closing = new(
        ("，。、！？；：）」』】〉》〕〗〙〟…—～,.!?;:)]}%’”‼⁇⁈⁉・゠〜ー々〻ゝゞヽヾ．，：；！？）］｝｣､｡" +
         "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ").Select(c => (int)c));
    private static readonly HashSet<int> Opening = new("（「『【〈《〔〖〘〝‘“([{［｛｢".Select(c => (int)c));

    private static bool IsClosing(int cp) => Closing.Contains(cp);

    private static bool IsOpening(int cp) => Opening.Contains(cp);
}
