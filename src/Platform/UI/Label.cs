using System.Numerics;
using System.Text;
using Loom.Rendering;
using Loom.Text;

namespace Loom.UI;

/// <summary>
/// A text on a canvas: font, size, colour, alignment, wrapping, overflow, line spacing and rich-text tags
/// (colour, size, bold, italic, links). <see cref="MaxVisibleCharacters"/> reveals the text character by
/// character, counting shown characters only (markup excluded). Laid out with the font's real metrics,
/// headless as on the desktop.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    public const int AllCharacters = int.MaxValue;

    private string text = "";
    private FontAsset? font;
    private float fontSize = 32;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private TextOverflow overflow = TextOverflow.Overflow;
    private float lineSpacing = 1f;
    private bool richText = true;
    private bool shrinkToFit;
    private int maxVisible = AllCharacters;
    private RichText? parsed;
    private TextLayout? layout;
    private TextSettings layoutSettings;
    private (RichText Text, TextSettings Settings, Vector2 Size)? lastMeasure;
    private bool warnedNoFont;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value)
                return;
            text = value;
            parsed = null;
            Changed();
        }
    }

    /// <summary>The font; the registry's default when none is set.</summary>
    public FontAsset? Font
    {
        get => font ?? FontRegistry.Default;
        set { font = value; Changed(); }
    }

    public float FontSize
    {
        get => fontSize;
        set { fontSize = MathF.Max(1, value); Changed(); }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set { alignment = value; Changed(); }
    }

    /// <summary>Lines wrap at the rect's width (at spaces, and between CJK characters).</summary>
    public bool WordWrap
    {
        get => wrap;
        set { wrap = value; Changed(); }
    }

    /// <summary>What happens to lines below the rect.</summary>
    public TextOverflow Overflow
    {
        get => overflow;
        set { overflow = value; Changed(); }
    }

    /// <summary>
    /// Whether a text taller than the rect is set smaller until every line fits inside it (a dialogue box that
    /// must show a long line whole); a text that fits keeps its size.
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set { shrinkToFit = value; Changed(); }
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { lineSpacing = value; Changed(); }
    }

    /// <summary>Whether tags are read as markup; when false they are shown as written.</summary>
    public bool RichText
    {
        get => richText;
        set { richText = value; parsed = null; Changed(); }
    }

    /// <summary>How many shown characters are drawn, counted from the start, markup excluded.</summary>
    public int MaxVisibleCharacters
    {
        get => maxVisible;
        set => maxVisible = Math.Max(0, value);
    }

    private Label? linkedLabel;
    private Label? overflowSource;
    private (RichText Source, int Start, RichText Slice)? overflowSlice;

    /// <summary>
    /// The label that shows what does not fit here when <see cref="Overflow"/> is <see cref="TextOverflow.Linked"/>;
    /// it shows this label's remaining characters instead of its own text.
    /// </summary>
    public Label? LinkedLabel
    {
        get => linkedLabel;
        set
        {
            if (value == this)
                return;
            if (linkedLabel != null && linkedLabel.overflowSource == this)
                linkedLabel.overflowSource = null;
            linkedLabel = value;
            if (value != null)
                value.overflowSource = this;
        }
    }

    /// <summary>The label whose overflow this label shows, if any.</summary>
    public Label? OverflowSource => overflowSource;

    /// <summary>Index of the first character that does not fit (the character count when all fit).</summary>
    public int FirstOverflowCharacterIndex => CurrentLayout.KeptCharacterCount;

    /// <summary>The parsed text (markup read); for a linked label, the characters its source could not show.</summary>
    public RichText Parsed
    {
        get
        {
            if (overflowSource is { } src && src.linkedLabel == this)
            {
                var all = src.Parsed;
                var start = src.overflow == TextOverflow.Linked ? src.FirstOverflowCharacterIndex : all.Characters.Count;
                if (overflowSlice is not { } cached || !ReferenceEquals(cached.Source, all) || cached.Start != start)
                    overflowSlice = (all, start, all.Slice(start));
                return overflowSlice.Value.Slice;
            }
            return parsed ??= Loom.Text.RichText.Parse(text, richText);
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => Parsed.PlainText;

    /// <summary>Shown characters of the whole text, markup excluded (what a typewriter reveal counts up to).</summary>
    public int CharacterCount => Parsed.Characters.Count;

    /// <summary>Characters actually drawn: those that fit the rect, up to the visible limit.</summary>
    public int RenderedCharacterCount => Math.Min(maxVisible, CurrentLayout.KeptCharacterCount);

    public IReadOnlyList<TextLink> Links => Parsed.Links;

    public int LineCount => CurrentLayout.Lines.Count;

    /// <summary>The layout at the current rect size (rebuilt when anything changed).</summary>
    public TextLayout CurrentLayout
    {
        get
        {
            var s = Settings(RectTransform.Rect.Size);
            if (layout == null || layoutSettings != s || !ReferenceEquals(layout.Text, Parsed))
            {
                layout = ShrunkToOneLine(Parsed, s) ?? (shrinkToFit ? ShrunkToFit(Parsed, s) : null) ?? TextLayout.Build(Parsed, s);
                layoutSettings = s;
            }
            return layout;
        }
    }

    /// <summary>The smallest size a label meant for one line shrinks to before it wraps after all, as a share of its own size.</summary>
    public const float SmallestShrink = 0.6f;

    /// <summary>
    /// A label whose box holds one line (a button's caption, a row's title) keeps its text on that line: when the
    /// text would wrap, it is set a little smaller until it fits, down to <see cref="SmallestShrink"/> of its
    /// size. Texts with line breaks of their own, boxes of several lines and texts that fit are laid out as they
    /// are; none when nothing needs shrinking.
    /// </summary>
    private static TextLayout? ShrunkToOneLine(Loom.Text.RichText parsed, TextSettings s)
    {
        if (!s.Wrap || s.Overflow == TextOverflow.Linked || s.Height <= 0 || s.Width <= 0 || parsed.PlainText.Contains('\n', StringComparison.Ordinal))
            return null;
        var wrapped = TextLayout.Build(parsed, s);
        if (wrapped.Lines.Count < 2 || wrapped.Lines[0].Height * 2 <= s.Height)
            return null;
        for (var share = 0.95f; share >= SmallestShrink - 0.001f; share -= 0.05f)
        {
            var smaller = TextLayout.Build(parsed, s with { Size = s.Size * share, Wrap = false });
            if (smaller.Width <= s.Width + 0.01f)
                return smaller;
        }
        return wrapped;
    }

    /// <summary>The smallest share of its size a label that shrinks to fit is set at; below it the text runs on past the rect.</summary>
    public const float SmallestFit = 0.4f;

    /// <summary>
    /// The wrapped text set smaller, in steps of 5 % of its size, until all its lines stand inside the rect's
    /// height and width; at <see cref="SmallestFit"/> it is laid out as it is. None when it fits at its own size.
    /// </summary>
    private static TextLayout? ShrunkToFit(Loom.Text.RichText parsed, TextSettings s)
    {
        if (s.Height <= 0 || s.Width <= 0 || s.Overflow == TextOverflow.Linked)
            return null;
        var whole = s with { Overflow = TextOverflow.Overflow };
        bool Fits(TextLayout l) => l.Height <= s.Height + 0.01f && l.Width <= s.Width + 0.01f;
        var own = TextLayout.Build(parsed, whole);
        if (Fits(own))
            return null;
        TextLayout smallest = own;
        for (var share = 0.95f; share >= SmallestFit - 0.001f; share -= 0.05f)
        {
            smallest = TextLayout.Build(parsed, whole with { Size = s.Size * share });
            if (Fits(smallest))
                return smallest;
        }
        return smallest;
    }

    /// <summary>Rebuilds the layout now (after a text change, before reading counts or sizes).</summary>
    public void ForceMeshUpdate()
    {
        layout = null;
        _ = CurrentLayout;
    }

    private TextSettings Settings(Vector2 size) => new(Font, fontSize, size.X, size.Y, wrap, overflow,
        (HorizontalAlign)((int)alignment % 3), (VerticalAlign)((int)alignment / 3), lineSpacing);

    private void Changed()
    {
        layout = null;
        if (SceneObjectOrNull != null)
            LayoutRebuilder.MarkDirty(SceneObject);
    }

    protected internal override void OnRectSizeChanged() => layout = null;

    // ---------------------------------------------------------------- sizes

    /// <summary>Width of the text on one line per explicit line break.</summary>
    public float PreferredWidth => GetPreferredValues(text, float.PositiveInfinity, float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => GetPreferredValues(text, RectTransform.Rect.Width, float.PositiveInfinity).Y;

    /// <summary>The size a text would take in this label's settings when wrapped at <paramref name="width"/>.</summary>
    public Vector2 GetPreferredValues(string? value, float width, float height)
    {
        var rich = value == text ? Parsed : Loom.Text.RichText.Parse(value, richText);
        var s = Settings(new Vector2(width, height)) with
        {
            Overflow = TextOverflow.Overflow,
            Wrap = wrap && !float.IsInfinity(width),
            HorizontalAlign = HorizontalAlign.Left,
            VerticalAlign = VerticalAlign.Top,
        };
        if (lastMeasure is { } m && ReferenceEquals(m.Text, rich) && m.Settings == s)
            return m.Size;
        var l = TextLayout.Build(rich, s);
        var size = new Vector2(l.Width, l.Height);
        if (ReferenceEquals(rich, parsed))
            lastMeasure = (rich, s, size);
        return size;
    }

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    // ---------------------------------------------------------------- geometry

    /// <summary>A character's box in the label's local space (zero size when it is not laid out).</summary>
    public Rect GetCharacterRect(int index)
    {
        var l = CurrentLayout;
        if (index < 0 || index >= l.Characters.Count || !l.Characters[index].Kept)
            return default;
        var c = l.Characters[index];
        var line = l.Lines[c.Line];
        var r = RectTransform.Rect;
        return new Rect(r.XMin + c.X, r.YMax - line.Top - line.Height, c.Advance, line.Height);
    }

    /// <summary>The index of the link under a screen point, or -1. Only drawn characters count.</summary>
    public int FindLinkAt(Vector2 screenPoint)
    {
        if (Links.Count == 0 || !RectTransform.ScreenPointToLocal(screenPoint, out var local))
            return -1;
        var l = CurrentLayout;
        var limit = RenderedCharacterCount;
        foreach (var c in l.Characters)
        {
            if (c.Link < 0 || !c.Kept || c.Index >= limit)
                continue;
            if (GetCharacterRect(c.Index).Contains(local))
                return c.Link;
        }
        return -1;
    }

    /// <summary>The link under a screen point.</summary>
    public bool TryGetLinkAt(Vector2 screenPoint, out TextLink link)
    {
        var i = FindLinkAt(screenPoint);
        link = i >= 0 ? Links[i] : default;
        return i >= 0;
    }

    // ---------------------------------------------------------------- drawing

    protected internal override void OnPopulateMesh(MeshBuilder mesh)
    {
        // Glyphs are drawn as text runs by the renderer, not as a mesh.
    }

    /// <summary>A stretch of drawn characters in one line and one style, as handed to the renderer.</summary>
    private readonly record struct TextRun(string Text, float X, float Baseline, float Size, float Ascent, Color? TagColor,
        bool Bold, bool Italic, int Line);

    private readonly List<TextRun> runs = new();
    private TextLayout? runsLayout;
    private int runsLimit = -1;
    private int runsVersion;

    /// <summary>What the last frame handed to the renderer, and what it was made from.</summary>
    private readonly List<TextDraw> drawn = new();
    private (int Runs, int World, Color Color, Color Tint, float Alpha, Rect? Clip, Material? Material, FontAsset? Font) drawnFrom;

    /// <summary>The runs of the current layout up to the visible limit; cut again only when either changed.</summary>
    private List<TextRun> Runs(TextLayout l, int limit, FontAsset f)
    {
        if (ReferenceEquals(runsLayout, l) && runsLimit == limit)
            return runs;
        runs.Clear();
        var sb = new StringBuilder();
        var chars = l.Characters;
        var i = 0;
        while (i < chars.Count && i < limit)
        {
            var first = chars[i];
            if (!first.Kept || first.Codepoint == '\n')
            {
                i++;
                continue;
            }
            sb.Clear();
            var j = i;
            while (j < chars.Count && j < limit)
            {
                var c = chars[j];
                if (!c.Kept || c.Codepoint == '\n' || c.Line != first.Line || c.Size != first.Size || c.Color != first.Color
                    || c.Bold != first.Bold || c.Italic != first.Italic)
                    break;
                sb.Append(char.ConvertFromUtf32(c.Codepoint == '\t' ? ' ' : c.Codepoint));
                j++;
            }
            runs.Add(new TextRun(sb.ToString(), first.X, first.Baseline, first.Size, f.GetLineMetrics(first.Size).Ascent,
                first.Color, first.Bold, first.Italic, first.Line));
            i = j;
        }
        if (l.EllipsisMark is { } e && limit >= l.KeptCharacterCount)
            runs.Add(new TextRun(TextLayout.EllipsisText, e.X, e.Baseline, e.Size, f.GetLineMetrics(e.Size).Ascent, e.Color,
                e.Bold, false, l.Lines.Count - 1));
        runsLayout = l;
        runsLimit = limit;
        runsVersion++;
        return runs;
    }

    protected internal override void Draw(IUIRenderer renderer, MeshBuilder mesh, float alpha, Rect? clip)
    {
        var f = Font;
        if (Parsed.Characters.Count == 0)
            return;
        if (f == null)
        {
            if (!warnedNoFont)
                Log.Warning("label has no font and no default font is registered: " + SceneObject.Path);
            warnedNoFont = true;
            return;
        }
        var l = CurrentLayout;
        var textRuns = Runs(l, Math.Min(maxVisible, l.KeptCharacterCount), f);
        if (textRuns.Count == 0)
            return;
        var m = RectTransform.LocalToWorld;
        // A label that did not move, change or fade draws what it drew last frame.
        var from = (runsVersion, RectTransform.WorldVersion, Color, StateTint, alpha, clip, Material, f);
        if (from != drawnFrom)
        {
            Emit(textRuns, m, alpha, clip, f);
            drawnFrom = from;
        }
        for (var k = 0; k < drawn.Count; k++)
            renderer.DrawText(drawn[k]);
    }

    /// <summary>Places the runs in world space, coloured and clipped, as the draw calls of this frame.</summary>
    private void Emit(List<TextRun> textRuns, Matrix4x4 m, float alpha, Rect? clip, FontAsset f)
    {
        drawn.Clear();
        var r = RectTransform.Rect;
        var rotation = RectTransform.WorldRotationZ;
        var scale = RectTransform.LossyScale.XY();
        for (var k = 0; k < textRuns.Count; k++)
        {
            var run = textRuns[k];
            if (run.Text.Length == 0)
                continue;
            var localTopLeft = new Vector2(r.XMin + run.X, r.YMax - (run.Baseline - run.Ascent));
            var origin = Vector3.Transform(new Vector3(localTopLeft, 0), m).XY();
            var colour = (run.TagColor is { } tc ? tc with { A = tc.A * Color.A } : Color) * StateTint;
            colour = colour with { A = colour.A * alpha };
            if (colour.A <= 0)
                continue;
            if (clip is { } cr)
            {
                var bl = Vector3.Transform(new Vector3(localTopLeft.X, localTopLeft.Y - run.Size, 0), m).XY();
                var runRect = Rect.FromMinMax(Vector2.Min(origin, bl), Vector2.Max(origin, bl) + new Vector2(run.Size * run.Text.Length * scale.X, 0));
                if (!runRect.Overlaps(cr))
                    continue;
            }
            drawn.Add(new TextDraw(run.Text, f, run.Size, colour, origin, run.Ascent, rotation, scale, run.Bold, run.Italic,
                clip, Material, this, run.Line));
        }
    }
}
