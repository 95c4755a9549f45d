using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit.Text;

/// <summary>Typewriter reveal of a rich-text label as a tween of its visible-character count.</summary>
public static class GlyphicExtension
{
    /// <summary>Sets the content and reveals its rendered characters (markup excluded) from none to all.</summary>
    public static Tweener<int> DOText(this Label label, string content, float duration)
    {
        label.MaxVisibleCharacters = 0;
        label.Text = content;
        label.ForceMeshUpdate();
        return label.RevealText(duration);
    }

    /// <summary>
    /// Shows base + loop content with the base visible from the start: the count starts at the base's length in
    /// text units (its markup counted too) and reveals the rest.
    /// </summary>
    public static Tweener<int> DOText(this Label label, string baseContent, string loopContent, float duration)
    {
        label.MaxVisibleCharacters = 0;
        label.Text = baseContent + loopContent;
        label.ForceMeshUpdate();
        return label.RevealText(duration, baseContent.Length);
    }
}
