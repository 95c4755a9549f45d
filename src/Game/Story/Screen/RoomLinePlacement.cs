using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// Raises the dialogue box, its name places and its keys hint for a line said over a room, so that the room's
/// floor stays in view and free, and higher still where the box would cross the hero drawn under it
/// (<see cref="HeroClearance"/>); and puts them back afterwards. The full-screen next-line button stays where it is.
/// </summary>
public sealed class RoomLinePlacement
{
    /// <summary>How far the box is raised, as a share of the screen's height: from the foot to under the top buttons.</summary>
    public const float RaiseShare = 0.54f;

    private readonly List<(RectTransform Rect, Vector2 From)> raised = [];

    public bool IsRaised => raised.Count > 0;

    /// <summary>Where the raised box stood on the screen before it was raised; none while not raised.</summary>
    public Rect? UnraisedBox { get; private set; }

    /// <summary>
    /// Raises every child of the dialogue group but the next-line button and the name plate (which follows its
    /// place), so far that the box stands clear of the hero drawn at <paramref name="hero"/>.
    /// </summary>
    public void Raise(SceneObject dialogue, SceneObject? nextButton, SceneObject? namePlate, RectTransform? box, Rect? hero)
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
        if (rise <= 0f)
            return;
        foreach (var (rect, _) in raised)
            rect.AnchoredPosition = rect.AnchoredPosition + new Vector2(0f, rise);
    }

    /// <summary>
    /// Where the box at <paramref name="box"/> (on the screen, not raised) stands once <see cref="Raise"/> has raised
    /// it over a room in <paramref name="dialogue"/>'s group, with the hero drawn at <paramref name="hero"/>.
    /// </summary>
    public static Rect RaisedBox(RectTransform dialogue, Rect box, Rect? hero)
    {
        ArgumentNullException.ThrowIfNull(dialogue);
        var screen = dialogue.WorldRect;
        var lifted = new Rect(box.X, box.Y + screen.Height * RaiseShare, box.Width, box.Height);
        return new Rect(lifted.X, lifted.Y + HeroClearance.Rise(lifted, hero, screen), lifted.Width, lifted.Height);
    }

    public void PutBack()
    {
        foreach (var (rect, from) in raised)
            rect.AnchoredPosition = from;
        raised.Clear();
        UnraisedBox = null;
    }
}
