using System.Globalization;
using System.Text;

namespace Loom.Text;

/// <summary>How a <c>&lt;size&gt;</c> tag sets the size: pixels, a percentage of the label size, or an offset.</summary>
public enum SizeMode
{
    Inherit,
    Pixels,
    Percent,
    Offset,
}

/// <summary>One shown character of a parsed text (markup removed) with the style the tags around it give it.</summary>
public readonly record struct StyledChar(
    int Codepoint,
    int SourceIndex,
    Color? Color,
    SizeMode SizeMode,
    float SizeValue,
    bool Bold,
    bool Italic,
    int Link)
{
    public bool IsNewLine => Codepoint == '\n';

    public float ResolveSize(float baseSize) => SizeMode switch
    {
        SizeMode.Pixels => SizeValue,
        SizeMode.Percent => baseSize * SizeValue / 100f,
        SizeMode.Offset => baseSize + SizeValue,
        _ => baseSize,
    };
}

/// <summary>A link of a rich text: its id and the characters it covers (indices into the shown characters).</summary>
public readonly record struct TextLink(string Id, int FirstCharacter, int CharacterCount);

/// <summary>
/// A text with its markup parsed: <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c> (or a colour name),
/// <c>&lt;size=N&gt;</c> (pixels, "N%" or "+N"/"-N"), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and
/// <c>&lt;link="id"&gt;</c>, each closed by its end tag, and <c>&lt;br&gt;</c> for a line break. Anything that is not a known tag stays as text.
/// Characters are counted in code points, markup excluded.
/// </summary>
public sealed class RichText
{
    private RichText(string source, List<StyledChar> chars, List<TextLink> links)
    {
        Source = source;
        Characters = chars;
        Links = links;
    }

    public string Source { get; }

    public IReadOnlyList<StyledChar> Characters { get; }

    public IReadOnlyList<TextLink> Links { get; }

    /// <summary>The shown text without markup.</summary>
    public string PlainText
    {
        get
        {
            var sb = new StringBuilder(Characters.Count);
            foreach (var c in Characters)
                sb.Append(char.ConvertFromUtf32(c.Codepoint));
            return sb.ToString();
        }
    }

    /// <summary>The characters from <paramref name="start"/> on, with their styles and the links they carry.</summary>
    public RichText Slice(int start)
    {
        start = Math.Clamp(start, 0, Characters.Count);
        var chars = new List<StyledChar>(Characters.Count - start);
        var links = new List<TextLink>();
        var linkMap = new Dictionary<int, int>();
        for (var i = 0; i < Links.Count; i++)
        {
            var l = Links[i];
            var end = l.FirstCharacter + l.CharacterCount;
            if (end <= start)
                continue;
            linkMap[i] = links.Count;
            var first = Math.Max(l.FirstCharacter, start);
            links.Add(new TextLink(l.Id, first - start, end - first));
        }
        for (var i = start; i < Characters.Count; i++)
        {
            var c = Characters[i];
            chars.Add(c with { Link = c.Link >= 0 && linkMap.TryGetValue(c.Link, out var li) ? li : -1 });
        }
        return new RichText(Source, chars, links);
    }

    public static RichText Parse(string? text, bool richText = true)
    {
        text ??= "";
        var chars = new List<StyledChar>(text.Length);
        var links = new List<TextLink>();
        var colors = new Stack<Color>();
        var sizes = new Stack<(SizeMode Mode, float Value)>();
        var bold = 0;
        var italic = 0;
        var openLink = -1;
        var openLinkStart = 0;
        string? openLinkId = null;

        var i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            var start = i;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            if (cp == '\r')
                continue;
            AddChar(cp, start);
        }
        CloseLink();
        return new RichText(text, chars, links);

        // A shown character in the style of the tags open around it.
        void AddChar(int cp, int sourceIndex)
        {
            var size = sizes.Count > 0 ? sizes.Peek() : (SizeMode.Inherit, 0f);
            chars.Add(new StyledChar(cp, sourceIndex, colors.Count > 0 ? colors.Peek() : null, size.Item1, size.Item2,
                bold > 0, italic > 0, openLink));
        }

        void CloseLink()
        {
            if (openLink < 0)
                return;
            links.Add(new TextLink(openLinkId ?? "", openLinkStart, chars.Count - openLinkStart));
            openLink = -1;
            openLinkId = null;
        }

        bool TryTag(ReadOnlySpan<char> tag)
        {
            var body = tag.Trim().ToString();
            var lower = body.ToLowerInvariant();
            switch (lower)
            {
                case "br":
                case "br/":
                case "br /":
                    AddChar('\n', i);
                    return true;
                case "b":
                    bold++;
                    return true;
                case "/b":
                    if (bold > 0)
                        bold--;
                    return true;
                case "i":
                    italic++;
                    return true;
                case "/i":
                    if (italic > 0)
                        italic--;
                    return true;
                case "/color":
                case "/colour":
                    if (colors.Count > 0)
                        colors.Pop();
                    return true;
                case "/size":
                    if (sizes.Count > 0)
                        sizes.Pop();
                    return true;
                case "/link":
                    CloseLink();
                    return true;
            }
            var eq = body.IndexOf('=');
            if (eq <= 0)
                return false;
            var name = lower[..eq].Trim();
            var value = Unquote(body[(eq + 1)..].Trim());
            switch (name)
            {
                case "color":
                case "colour":
                    // A hex form needs its '#' here, so a bare word is read as a colour name only.
                    if ((value.StartsWith('#') || Loom.Color.IsColorName(value)) && Loom.Color.TryParseHtml(value, out var c))
                    {
                        colors.Push(c);
                        return true;
                    }
                    return false;
                case "size":
                    if (!TryParseSize(value, out var mode, out var v))
                        return false;
                    sizes.Push((mode, v));
                    return true;
                case "link":
                    CloseLink();
                    openLink = links.Count;
                    openLinkId = value;
                    openLinkStart = chars.Count;
                    return true;
                default:
                    return false;
            }
        }
    }

    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

    private static bool TryParseSize(string value, out SizeMode mode, out float size)
    {
        mode = SizeMode.Pixels;
        var s = value;
        if (s.EndsWith('%'))
        {
            mode = SizeMode.Percent;
            s = s[..^1];
        }
        else if (s.StartsWith('+') || s.StartsWith('-'))
        {
            mode = SizeMode.Offset;
        }
        else if (s.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            s = s[..^2];
        }
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && (mode != SizeMode.Pixels || size > 0);
    }
}
