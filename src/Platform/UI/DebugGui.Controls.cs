/*
 * Debug controls that are drawn and answered in the same call: each turns its rect into screen
 * coordinates, records it, queues its drawing and, where it reacts, reads this frame's input. The
 * shared offset and clip place and cut the controls; windows, groups and scroll views save both on
 * Groups and EndGroup restores them, so begins and ends must pair up. Drawing and recording need a
 * painter, while input is handled without one too. Between calls, activeControl remembers which
 * control was pressed, and keyboardControl with editText holds the field being typed in. Layout
 * here has y pointing down; it is flipped only when draws are queued.
 */
using System.Globalization;
using System.Numerics;
using Loom.Graphics;
using Loom.Rendering;
using Loom.Text;

namespace Loom.UI;

public static partial class DebugGui
{
    /// <summary>
    /// Distance scrolled for one unit of wheel delta.
    /// </summary>
    private const float ScrollStep = 40f;

    /// <summary>A window: its background and title, then its content drawn in window coordinates. Returns its rect.</summary>
    public static Rect Window(int id, Rect rect, Action<int> content, string title)
    {
        var style = Skin.Window;
        var screen = ToScreen(rect);
        DrawBackground(screen, style, false);
        Record("window", title, screen);
        var titleStyle = style.Clone();
        // Changed on a clone, so that centring the title leaves the skin's window style alone.
        titleStyle.HorizontalAlign = HorizontalAlign.Center;
        DrawText(new Rect(screen.X, screen.Y, screen.Width, style.FontSize * 1.6f), title, titleStyle, false);
        // The group starts at the window's top left corner, title included, so the content has to
        // leave room for the title itself: 32 units at font size 20.
        BeginGroup(rect);
        try
        {
            content(id);
        }
        finally
        {
            // Runs even when the content throws; otherwise later controls would be placed and
            // clipped as if inside this window.
            EndGroup();
        }
        return rect;
    }

    /// <summary>A box: a background with a caption.</summary>
    public static void Box(Rect rect, string text)
    {
        var screen = ToScreen(rect);
        DrawBackground(screen, Skin.Box, false);
        Record("box", text, screen);
        DrawText(screen, text, Skin.Box, false);
    }

    public static void Label(Rect rect, string text) => Label(rect, text, Skin.Label);

    public static void Label(Rect rect, string text, DebugGuiStyle style)
    {
        var screen = ToScreen(Fixed(rect, style));
        Record("label", text, screen);
        DrawBackground(screen, style, false);
        DrawText(screen, text, style, false);
    }

    /// <summary>A button: true in the pass the pointer is released over it after being pressed on it.</summary>
    public static bool Button(Rect rect, string text) => Button(rect, text, Skin.Button);

    /// <summary>
    /// Pressable has to come first because it also draws and records the button; with the operands
    /// swapped, the button would appear only in the pass of the release.
    /// </summary>
    public static bool Button(Rect rect, string text, DebugGuiStyle style) =>
        Pressable("button", rect, text, style) && Input.GetPointerButtonUp(PointerButton.Left);

    /// <summary>A repeat button: true in every pass while the pointer that pressed it is held over it.</summary>
    public static bool RepeatButton(Rect rect, string text) =>
        Pressable("repeatButton", rect, text, Skin.Button) && Input.GetPointerButton(PointerButton.Left);

    /// <summary>Draws a pressable control and says whether the pointer that pressed it is over it now.</summary>
    private static bool Pressable(string kind, Rect rect, string text, DebugGuiStyle style)
    {
        var screen = ToScreen(Fixed(rect, style));
        var key = Record(kind, text, screen);
        var hover = IsHovered(screen);
        DrawBackground(screen, style, hover);
        DrawText(screen, text, style, hover);
        // Only a press that begins over the control claims it, so a pointer pressed elsewhere and
        // dragged here does not trigger it. Leaving and coming back still counts while the claim
        // stands.
        if (hover && Input.GetPointerButtonDown(PointerButton.Left))
            activeControl = key;
        return hover && activeControl == key;
    }

    /// <summary>A one-line text field: a click gives it the keyboard; typed text is appended, Backspace removes the last character, Enter or Escape lets go.</summary>
    public static string TextField(Rect rect, string text)
    {
        var style = Skin.TextField;
        var screen = ToScreen(Fixed(rect, style));
        Record("textField", text, screen);
        // The key comes from the visible rect and not from the text, which changes with every
        // character typed.
        var key = TextFieldKey(screen.Intersect(clip));
        var hover = IsHovered(screen);
        if (Input.GetPointerButtonDown(PointerButton.Left))
        {
            // Taking the keyboard starts the edit from the caller's text. A click on the field
            // that already has it changes nothing, so the edit is not reset; a click outside ends
            // it.
            if (hover && keyboardControl != key)
            {
                keyboardControl = key;
                editText = text;
            }
            else if (!hover && keyboardControl == key)
            {
                keyboardControl = null;
            }
        }
        if (keyboardControl == key)
        {
            // While it has the keyboard the field shows what is being typed, even when the caller refuses it.
            text = editText;
            // Control characters are dropped here because Enter, Escape and Backspace are handled
            // as keys below.
            var typed = new string(Input.TextThisFrame.Where(ch => !char.IsControl(ch)).ToArray());
            text += typed;
            // Runs after the typed text is appended, so a character typed in the same frame as
            // Backspace is the one removed.
            if (KeysDown.Contains(Loom.Key.Backspace) && text.Length > 0)
                text = text[..^1];
            // The edited text is still returned in this pass; from the next call on, the field
            // shows whatever the caller passes in.
            if (KeysDown.Contains(Loom.Key.Enter) || KeysDown.Contains(Loom.Key.Escape))
                keyboardControl = null;
            editText = text;
        }
        DrawBackground(screen, style, hover);
        DrawText(screen, text, style, hover);
        return text;
    }

    /// <summary>A text area: the text in lines from the top, in the area style's font size.</summary>
    public static void TextArea(Rect rect, string text)
    {
        var style = Skin.TextArea;
        var screen = ToScreen(rect);
        Record("textArea", text, screen);
        DrawBackground(screen, style, false);
        DrawText(screen, text, style, false);
    }

    /// <summary>The height a text takes in the text-area style (lines times line height).</summary>
    public static float TextAreaHeight(string text) => LineCount(text) * Skin.TextArea.FontSize * 1.25f;

    /// <summary>
    /// Starts a scroll view over <paramref name="position"/> showing <paramref name="viewRect"/> from
    /// <paramref name="scrollPosition"/>; the wheel over it scrolls. Returns the new position; end with <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        var screen = ToScreen(position);
        // Zero when the content fits, which pins the scroll position to 0 and, for the height,
        // hides the bar.
        var maxY = Math.Max(0f, viewRect.Height - position.Height);
        var maxX = Math.Max(0f, viewRect.Width - position.Width);
        // A positive wheel delta lowers the position, moving the view towards the top of the
        // content.
        if (IsHovered(screen) && Input.ScrollDelta.Y != 0)
            scrollPosition.Y -= Input.ScrollDelta.Y * ScrollStep;
        // Clamped on every call, so a position left too far down after the content shrank is
        // pulled back.
        scrollPosition = new Vector2(Math.Clamp(scrollPosition.X, 0f, maxX), Math.Clamp(scrollPosition.Y, 0f, maxY));
        Record("scrollView", "", screen);
        if (maxY > 0)
        {
            var bar = Skin.VerticalScrollbar;
            var width = bar.FixedWidth > 0 ? bar.FixedWidth : 16f;
            var track = new Rect(screen.XMax - width, screen.Y, width, screen.Height);
            DrawBackground(track, bar, false);
            // The thumb takes the visible share of the track but is never shorter than the bar is
            // wide. A view 200 high over content 800 high gets a thumb of 50; scrolled to 300 of
            // 600, it sits 150 * 0.5 = 75 below the top of the track.
            var thumbHeight = Math.Max(width, screen.Height * position.Height / viewRect.Height);
            var thumbY = track.Y + (track.Height - thumbHeight) * (scrollPosition.Y / maxY);
            DrawBackground(new Rect(track.X, thumbY, width, thumbHeight), Skin.VerticalScrollbarThumb, false);
        }
        Groups.Push((offset, clip));
        // Content coordinates now map to the screen less the scrolled distance. For a view at y 50
        // scrolled by 40, with viewRect starting at 0, a control at y 60 lands at 70.
        offset = screen.Position - scrollPosition - viewRect.Position;
        // Intersecting with the outer clip keeps a nested view from showing beyond its parent.
        clip = clip.Intersect(screen);
        return scrollPosition;
    }

    public static void EndScrollView() => EndGroup();

    /// <summary>A grid of buttons, <paramref name="xCount"/> a row; returns the index clicked, else <paramref name="selected"/>.</summary>
    public static int SelectionGrid(Rect rect, int selected, IReadOnlyList<string> texts, int xCount)
    {
        if (texts.Count == 0)
            return selected;
        xCount = Math.Max(1, xCount);
        // Rounds up, so 7 texts in rows of 3 take 3 rows and the last row holds a single button.
        var rows = (texts.Count + xCount - 1) / xCount;
        var cellWidth = rect.Width / xCount;
        var cellHeight = rect.Height / rows;
        for (var i = 0; i < texts.Count; i++)
        {
            var cell = new Rect(rect.X + i % xCount * cellWidth, rect.Y + i / xCount * cellHeight, cellWidth, cellHeight);
            var style = Skin.Button;
            if (i == selected)
            {
                // Cloned so that only the selected cell takes the hover look; the others share the
                // skin's style.
                style = style.Clone();
                style.NormalTextColor = style.HoverTextColor;
                style.NormalBackground = style.HoverBackground ?? style.NormalBackground;
            }
            // Button is evaluated first, since it must draw every cell. The clicked cell has
            // already been drawn plain by then, so it shows as selected only once the caller
            // passes the returned index back in.
            if (Button(cell, texts[i], style) && i != selected)
                selected = i;
        }
        return selected;
    }

    /// <summary>Moves and clips the following controls into a rect (window coordinates inside it).</summary>
    public static void BeginGroup(Rect rect)
    {
        var screen = ToScreen(rect);
        // Saved before either is changed, so that EndGroup brings back the surroundings of this
        // group.
        Groups.Push((offset, clip));
        offset = screen.Position;
        clip = clip.Intersect(screen);
    }

    public static void EndGroup()
    {
        // An end without a begin is logged and leaves offset and clip as they are.
        if (Groups.Count == 0)
        {
            Log.Error("debug GUI: a group or scroll view ended that was never begun");
            return;
        }
        (offset, clip) = Groups.Pop();
    }

    /// <summary>A texture of a size filled with one colour (backgrounds made by code).</summary>
    public static Texture2D MakeTexture(int width, int height, Color colour)
    {
        // Each call creates a new texture, so make it once and keep it rather than calling this in
        // every pass.
        var texture = new Texture2D(width, height, "debug-gui");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, colour);
        }
        texture.Apply();
        return texture;
    }

    // ---------------------------------------------------------------- drawing

    private static Rect Fixed(Rect rect, DebugGuiStyle style) => new(rect.X, rect.Y,
        style.FixedWidth > 0 ? style.FixedWidth : rect.Width, style.FixedHeight > 0 ? style.FixedHeight : rect.Height);

    private static Rect ToScreen(Rect rect) => new(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);

    /// <summary>
    /// The clip is tested as well, so the part of a control scrolled or cut out of view does not
    /// react to the pointer.
    /// </summary>
    private static bool IsHovered(Rect screen) => Input.PointerPresent && screen.Contains(PointerInGui) && clip.Contains(PointerInGui);

    private static string Record(string kind, string caption, Rect screen)
    {
        var visible = screen.Intersect(clip);
        // A control cut away completely gets an empty rect, which the width check below keeps out
        // of PassControls.
        var control = new DebugGuiControl(kind, caption, visible.Width > 0 && visible.Height > 0 ? visible : new Rect(screen.X, screen.Y, 0, 0));
        if (painter != null && control.ScreenRect.Width > 0)
            PassControls.Add(control);
        // The key is built from the whole rect, not the visible part, and is returned even without
        // a painter because pressing depends on it.
        return Key(new DebugGuiControl(kind, caption, screen));
    }

    private static void DrawBackground(Rect screen, DebugGuiStyle style, bool hover)
    {
        var texture = hover && style.HoverBackground != null ? style.HoverBackground : style.NormalBackground;
        // White leaves a texture's own colours unchanged; the style's background colour is used
        // only when there is no texture.
        var colour = texture != null ? Color.White : style.BackgroundColor;
        if ((texture == null && colour.A <= 0f) || painter == null)
            return;
        var visible = screen.Intersect(clip);
        if (visible.Width <= 0 || visible.Height <= 0)
            return;
        var y = Canvas.ReferenceSize.Y;
        // The corners are given with y up: a rect from y 100 to 140 on the 1080 high screen spans
        // 940 to 980.
        PassDraws.Add(new GuiDraw(new QuadDraw(texture, new Rect(0, 0, 1, 1),
            new Vector2(screen.XMin, y - screen.YMax), new Vector2(screen.XMin, y - screen.YMin),
            new Vector2(screen.XMax, y - screen.YMin), new Vector2(screen.XMax, y - screen.YMax),
            colour, FlipY(clip), null, painter), null));
    }

    private static void DrawText(Rect screen, string text, DebugGuiStyle style, bool hover)
    {
        if (painter == null || text.Length == 0)
            return;
        var font = Skin.Font ?? FontRegistry.Default;
        if (font == null)
            return;
        var size = Math.Max(1, style.FontSize);
        // TextAreaHeight uses the same factor of 1.25; change both together or measured heights
        // stop matching the drawn lines.
        var lineHeight = size * 1.25f;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        // The block of lines is aligned as a whole: two lines at size 16 take 40, so centred in a
        // rect 100 high they start 30 below its top.
        var total = lines.Length * lineHeight;
        var top = style.VerticalAlign switch
        {
            VerticalAlign.Top => screen.Y,
            VerticalAlign.Bottom => screen.YMax - total,
            _ => screen.Y + (screen.Height - total) / 2f,
        };
        var metrics = font.GetLineMetrics(size);
        var colour = hover ? style.HoverTextColor : style.NormalTextColor;
        // One number for all lines of this call, stored with each line's index in its draw.
        var group = ++textGroup;
        var screenHeight = Canvas.ReferenceSize.Y;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Replace("\t", "    ", StringComparison.Ordinal);
            var lineTop = top + i * lineHeight;
            // Lines that are empty or wholly above or below the clip are not queued, but they keep
            // their place because positions come from i.
            if (line.Length == 0 || lineTop + lineHeight < clip.Y || lineTop > clip.YMax)
                continue;
            // Measured after tabs became spaces, so centred and right-aligned lines are placed by
            // the text actually drawn.
            var width = Measure(font, line, size);
            var left = style.HorizontalAlign switch
            {
                HorizontalAlign.Left => screen.X + 4f,
                HorizontalAlign.Right => screen.XMax - width - 4f,
                _ => screen.X + (screen.Width - width) / 2f,
            };
            // Half of the spare line height goes above the text: at size 16 the line is 20 high
            // and the text starts 2 below its top. Text is also clipped to the control's own rect,
            // so a long line is cut at the edge.
            PassDraws.Add(new GuiDraw(null, new TextDraw(line, font, size, colour,
                new Vector2(left, screenHeight - lineTop - (lineHeight - size) / 2f), metrics.Ascent, 0f, Vector2.One,
                false, false, FlipY(clip.Intersect(screen)), null, painter, i, group)));
        }
    }

    private static float Measure(FontAsset font, string line, float size)
    {
        var width = 0f;
        // A character outside the basic plane takes two chars, so the index steps over both and
        // the glyph is counted once.
        for (var i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1)
            width += font.GetGlyph(char.ConvertToUtf32(line, i), size).Advance;
        return width;
    }

    /// <summary>
    /// Empty text still counts as one line, and a trailing line break adds one, as the split in
    /// DrawText does.
    /// </summary>
    private static int LineCount(string text) => text.Length == 0 ? 1 : text.Count(ch => ch == '\n') + 1;

    /// <summary>
    /// The bottom edge in y-down coordinates becomes the lower y: y 100 with height 40 turns into
    /// 1080 - 140 = 940.
    /// </summary>
    private static Rect FlipY(Rect r) => new(r.X, Canvas.ReferenceSize.Y - r.YMax, r.Width, r.Height);

    /// <summary>An integer shown in a text field, read back; text that is no number keeps the value.</summary>
    public static int IntField(Rect rect, int value)
    {
        // While the field is being edited it shows the typed text, so a half-typed entry such as a
        // lone minus sign stays visible while the old value is returned.
        var typed = TextField(rect, value.ToString(CultureInfo.InvariantCulture));
        return int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : value;
    }
}
