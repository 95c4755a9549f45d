using Loom;
using Loom.UI;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Fits a room's prompt to its words: as the prompt is shown, its box widens (about its own centre) to hold its
/// caption in the player's language with a margin on each side; it never shrinks below the width it was drawn at.
/// </summary>
public static class PromptFit
{
    /// <summary>The space kept on each side of the caption.</summary>
    public const float Margin = 24f;

    public static void Fit(SceneObject prompt)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        var label = prompt.GetComponentInChildren<Label>(includeInactive: true);
        var box = prompt.RectTransform;
        if (label == null || box == null)
            return;
        var authored = AuthoredWidths.GetValue(box, b => new Remembered(b.SizeDelta.X)).Value;
        var wanted = MathF.Max(authored, MathF.Ceiling(label.PreferredWidth + 2 * Margin));
        if (box.SizeDelta.X != wanted)
            box.SizeDelta = new System.Numerics.Vector2(wanted, box.SizeDelta.Y);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<RectTransform, Remembered> AuthoredWidths = new();

    private sealed class Remembered(float value)
    {
        public float Value { get; } = value;
    }
}
