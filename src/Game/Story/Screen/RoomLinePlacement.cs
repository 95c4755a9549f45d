using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// Raises the dialogue box, its name places and its keys hint for a line said over a room, so that the room's
/// floor stays in view and free, and puts them back afterwards. The full-screen next-line button stays where it is.
/// </summary>
public sealed class RoomLinePlacement
{
    /// <summary>How far the box is raised, as a share of the screen's height: from the foot to under the top buttons.</summary>
    public const float RaiseShare = 0.54f;

    private readonly List<(RectTransform Rect, Vector2 From)> raised = [];

    public bool IsRaised => raised.Count > 0;

    /// <summary>Raises every child of the dialogue group but the next-line button and the name plate (which follows its place).</summary>
    public void Raise(SceneObject dialogue, SceneObject? nextButton, SceneObject? namePlate)
    {
        if (IsRaised || dialogue.Transform is not RectTransform group)
            return;
        var lift = group.Rect.Height * RaiseShare;
        foreach (var child in dialogue.Children)
        {
            if (child == nextButton || child == namePlate || child.Transform is not RectTransform rect)
                continue;
            raised.Add((rect, rect.AnchoredPosition));
            rect.AnchoredPosition = rect.AnchoredPosition + new Vector2(0f, lift);
        }
    }

    public void PutBack()
    {
        foreach (var (rect, from) in raised)
            rect.AnchoredPosition = from;
        raised.Clear();
    }
}
