using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Toolkit.DragDrop;

namespace MistyHarbour.MiniGames.Pieces;

/// <summary>One weight of the balance, dragged by its pointer relay; it goes home to <see cref="originPos"/>.</summary>
public sealed class WeightItem : Component
{
    public float weight = 0.5f;
    public TouchItem? touchItem;
    public Vector2 originPos;

    private RectTransform? rect;

    public RectTransform rectTransform => rect ??= SceneObject.RectTransform!;

    /// <summary>Authoring: keeps the weight's place as its home.</summary>
    public void RecordOrigin() => originPos = rectTransform.AnchoredPosition;
}
