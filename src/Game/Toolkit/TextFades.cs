using System.Text;
using Loom;
using Loom.Tweening;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>Texts faded in character by character.</summary>
public static class TextFades
{
    /// <summary>
    /// Fades a text in character by character: character i of n starts at <paramref name="duration"/> × i / n
    /// (the last one first when not <paramref name="forward"/>) and blends from <paramref name="from"/> to
    /// <paramref name="to"/> over <paramref name="fadeTime"/>; a fade time of 0 or less switches at once. The
    /// tween runs the progress over duration + fade time, rebuilding the label's text with one colour tag per
    /// character; a character outside the basic plane (two UTF-16 units) keeps both halves in one tag.
    /// Completing the tween shows the whole text in <paramref name="to"/>.
    /// </summary>
    public static Tweener<float> DOTextAlphaFade(Label text, string? originText, float duration, float fadeTime,
        Color from, Color to, bool forward = true)
    {
        var source = originText ?? "";
        var total = Math.Max(0, duration) + Math.Max(0, fadeTime);
        var progress = 0f;
        var builder = new StringBuilder();
        var fromHtml = from.ToHtml();
        var toHtml = to.ToHtml();
        return Tweens.To(() => progress, p =>
            {
                progress = p;
                text.Text = FadeText(builder, source, p, duration, fadeTime, from, to, fromHtml, toHtml, forward);
            }, total, total)
            .WithTarget(text);
    }

    /// <summary>The text at one instant of <see cref="DOTextAlphaFade"/>.</summary>
    internal static string FadeText(StringBuilder builder, string source, float progress, float duration, float fadeTime,
        Color from, Color to, string fromHtml, string toHtml, bool forward)
    {
        builder.Clear();
        var n = source.Length;
        for (var i = 0; i < n; i++)
        {
            var units = char.IsHighSurrogate(source[i]) && i + 1 < n && char.IsLowSurrogate(source[i + 1]) ? 2 : 1;
            var k = forward ? i : n - 1 - i;
            var start = duration * k / n;
            string html;
            if (progress < start)
                html = fromHtml;
            else if (fadeTime <= 0 || progress > start + fadeTime)
                html = toHtml;
            else
                html = Color.Lerp(from, to, Math.Clamp((progress - start) / fadeTime, 0, 1)).ToHtml();
            builder.Append("<color=").Append(html).Append('>').Append(source, i, units).Append("</color>");
            i += units - 1;
        }
        return builder.ToString();
    }
}
