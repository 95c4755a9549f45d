using Loom;
using Loom.UI;

namespace MistyHarbour.MiniGames.Pieces;

/// <summary>One item of the reordering row.</summary>
public sealed class SlotItem : Component
{
    private RectTransform? rect;

    public RectTransform rectTransform => rect ??= SceneObject.RectTransform!;
}
