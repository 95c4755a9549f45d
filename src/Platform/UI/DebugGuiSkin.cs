using Loom.Graphics;
using Loom.Text;

namespace Loom.UI;

/// <summary>
/// How one kind of debug-GUI control looks: fixed sizes (0 = the rect's own), font size, text colours for the
/// normal and the hovered state, a background texture (none = a plain fill) and the text's alignment.
/// </summary>
public sealed class DebugGuiStyle
{
    public float FixedHeight { get; set; }
    public float FixedWidth { get; set; }
    public int FontSize { get; set; } = 18;
    public Color NormalTextColor { get; set; } = Color.White;
    public Color HoverTextColor { get; set; } = Color.White;
    public Texture2D? NormalBackground { get; set; }
    public Texture2D? HoverBackground { get; set; }
    public Color BackgroundColor { get; set; } = Color.Clear;
    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    public DebugGuiStyle Clone() => (DebugGuiStyle)MemberwiseClone();
}

/// <summary>The style set of the debug GUI: one style per kind of control. Callers may swap the whole set and restore it.</summary>
public sealed class DebugGuiSkin
{
    public DebugGuiStyle Window { get; set; } = new() { BackgroundColor = new Color(0.1f, 0.1f, 0.12f, 0.92f), VerticalAlign = VerticalAlign.Top };
    public DebugGuiStyle Box { get; set; } = new() { BackgroundColor = new Color(0, 0, 0, 0.5f) };
    public DebugGuiStyle Button { get; set; } = new() { BackgroundColor = new Color(0.25f, 0.27f, 0.32f, 1f), HoverTextColor = Color.Yellow };
    public DebugGuiStyle Label { get; set; } = new() { HorizontalAlign = HorizontalAlign.Left };
    public DebugGuiStyle TextField { get; set; } = new() { BackgroundColor = new Color(0, 0, 0, 0.6f), HorizontalAlign = HorizontalAlign.Left };
    public DebugGuiStyle TextArea { get; set; } = new() { BackgroundColor = new Color(0, 0, 0, 0.6f), HorizontalAlign = HorizontalAlign.Left, VerticalAlign = VerticalAlign.Top };
    public DebugGuiStyle Toggle { get; set; } = new() { HorizontalAlign = HorizontalAlign.Left };
    public DebugGuiStyle HorizontalSlider { get; set; } = new();
    public DebugGuiStyle HorizontalSliderThumb { get; set; } = new();
    public DebugGuiStyle HorizontalScrollbar { get; set; } = new();
    public DebugGuiStyle HorizontalScrollbarThumb { get; set; } = new();
    public DebugGuiStyle VerticalScrollbar { get; set; } = new() { FixedWidth = 16, BackgroundColor = new Color(0, 0, 0, 0.4f) };
    public DebugGuiStyle VerticalScrollbarThumb { get; set; } = new() { FixedWidth = 16, BackgroundColor = new Color(0.6f, 0.6f, 0.6f, 0.9f) };

    /// <summary>The font the set draws with; none means the registry's default.</summary>
    public FontAsset? Font { get; set; }

    public DebugGuiSkin Clone()
    {
        var copy = (DebugGuiSkin)MemberwiseClone();
        copy.Window = Window.Clone();
        copy.Box = Box.Clone();
        copy.Button = Button.Clone();
        copy.Label = Label.Clone();
        copy.TextField = TextField.Clone();
        copy.TextArea = TextArea.Clone();
        copy.Toggle = Toggle.Clone();
        copy.HorizontalSlider = HorizontalSlider.Clone();
        copy.HorizontalSliderThumb = HorizontalSliderThumb.Clone();
        copy.HorizontalScrollbar = HorizontalScrollbar.Clone();
        copy.HorizontalScrollbarThumb = HorizontalScrollbarThumb.Clone();
        copy.VerticalScrollbar = VerticalScrollbar.Clone();
        copy.VerticalScrollbarThumb = VerticalScrollbarThumb.Clone();
        return copy;
    }
}
