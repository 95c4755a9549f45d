using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Scales the font size of its labels with the element's height: the size recorded at the recorded height grows
/// and shrinks in proportion. A recorded height that is not above 0 has no proportion, so the sizes stay.
/// </summary>
public sealed class TextFontSizeResizer : Component
{
    /// <summary>The plain label and the rich-text label to resize (either may be absent).</summary>
    public Label? text;
    public Label? richText;

    /// <summary>The height at which <see cref="recordFontSize"/> fits.</summary>
    public float recordHeight;
    public float recordFontSize;

    /// <summary>Font size = floor(current height / recorded height × recorded font size).</summary>
    public void RefreshFontSize()
    {
        if (!(recordHeight > 0f) || SceneObject.RectTransform is not { } rect)
            return;
        var size = MathF.Floor(rect.Rect.Height / recordHeight * recordFontSize);
        if (!float.IsFinite(size) || size <= 0f)
            return;
        if (text != null)
            text.FontSize = size;
        if (richText != null)
            richText.FontSize = size;
    }
}
