using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// Raises the dialogue box, its name places and its keys hint for a line said over a room, so that the room's
/// floor stays in view and free, and higher still where the box would cross the hero drawn under it
/// (<see cref="HeroClearance"/>); its right end kept <see cref="ButtonMargin"/> off the room's buttons at the top
/// right (the save and menu buttons), which it would otherwise run under; and puts them back afterwards. The
/// full-screen next-line button stays where it is.
/// </summary>
public sealed class RoomLinePlacement
{
    /// <summary>How far the box is raised, as a share of the screen's height: from the foot to under the top buttons.</summary>
    public const float RaiseShare = 0.54f;

    /// <summary>Space kept between the raised box and the room's buttons, as the screen's buttons keep it from its edges.</summary>
    public const float ButtonMargin = 48f;

    private readonly List<(RectTransform Rect, Vector2 From)> raised = [];

    /// <summary>The box narrowed to clear the room's buttons, and its right corner before.</summary>
    private (RectTransform Box, Vector2 OffsetMax)? narrowed;

    public bool IsRaised => raised.Count > 0;

    /// <summary>Where the raised box stood on the screen before it was raised; none while not raised.</summary>
    public Rect? UnraisedBox { get; private set; }

    /// <summary>
    /// Raises every child of the dialogue group but the next-line button and the name plate (which follows its
    /// place), so far that the box stands clear of the hero drawn at <paramref name="hero"/>, and ends the box short
    /// of the room's buttons at <paramref name="buttons"/> (none: no buttons shown).
    /// </summary>
    public void Raise(SceneObject dialogue, SceneObject? nextButton, SceneObject? namePlate, RectTransform? box, Rect? hero, Rect? buttons)
    {
        if (IsRaised || dialogue.Transform is not RectTransform group)
            return;
        var lift = group.Rect.Height * RaiseShare;
        UnraisedBox = box?.WorldRect;
        foreach (var child in dialogue.Children)
        {
            if (child == nextButton || child == namePlate || child.Transform is not RectTransform rect)
                continue;
            raised.Add((rect, rect.AnchoredPosition));
            rect.AnchoredPosition = rect.AnchoredPosition + new Vector2(0f, lift);
        }
        var rise = box == null ? 0f : HeroClearance.RiseIn(group, box.WorldRect, hero);
        if (rise > 0f)
        {
            foreach (var (rect, _) in raised)
                rect.AnchoredPosition = rect.AnchoredPosition + new Vector2(0f, rise);
        }
        if (box != null)
            NarrowBy(group, box, Overrun(box.WorldRect, buttons));
    }

    /// <summary>
    /// Pulls the box's right end in by <paramref name="overrun"/> (on the screen), its text wrapping within, and
    /// brings in with it what was raised with it past its new end (the keys hint at its foot).
    /// </summary>
    private void NarrowBy(RectTransform group, RectTransform box, float overrun)
    {
        if (overrun <= 0f)
            return;
        var screen = group.WorldRect;
        var local = overrun * group.Rect.Width / MathF.Max(1f, screen.Width);
        narrowed = (box, box.OffsetMax);
        box.OffsetMax = box.OffsetMax - new Vector2(local, 0f);
        var end = box.WorldRect.XMax;
        foreach (var (rect, _) in raised)
        {
            if (rect != box && rect.WorldRect.XMax > end)
                rect.AnchoredPosition = rect.AnchoredPosition - new Vector2(local, 0f);
        }
    }

    /// <summary>
    /// How far the box's right end reaches into the space kept round the room's buttons, where it stands level with
    /// them; 0 when it is clear of them or none are shown.
    /// </summary>
    public static float Overrun(Rect box, Rect? buttons)
    {
        if (buttons is not { } shown)
            return 0f;
        var kept = new Rect(shown.X - ButtonMargin, shown.Y - ButtonMargin, shown.Width + 2f * ButtonMargin, shown.Height + 2f * ButtonMargin);
        return box.Overlaps(kept) ? box.XMax - kept.XMin : 0f;
    }

    /// <summary>
    /// Where the box at <paramref name="box"/> (on the screen, not raised) stands once <see cref="Raise"/> has raised
    /// it over a room in <paramref name="dialogue"/>'s group, with the hero drawn at <paramref name="hero"/> and the
    /// room's buttons at <paramref name="buttons"/>.
    /// </summary>
    public static Rect RaisedBox(RectTransform dialogue, Rect box, Rect? hero, Rect? buttons)
    {
        ArgumentNullException.ThrowIfNull(dialogue);
        var screen = dialogue.WorldRect;
        var lifted = new Rect(box.X, box.Y + screen.Height * RaiseShare, box.Width, box.Height);
        var risen = new Rect(lifted.X, lifted.Y + HeroClearance.Rise(lifted, hero, screen), lifted.Width, lifted.Height);
        return new Rect(risen.X, risen.Y, risen.Width - MathF.Max(0f, Overrun(risen, buttons)), risen.Height);
    }

    public void PutBack()
    {
        if (narrowed is var (box, offsetMax) && !box.IsDestroyed)
            box.OffsetMax = new Vector2(offsetMax.X, box.OffsetMax.Y);
        narrowed = null;
        foreach (var (rect, from) in raised)
            rect.AnchoredPosition = from;
        raised.Clear();
        UnraisedBox = null;
    }
}
