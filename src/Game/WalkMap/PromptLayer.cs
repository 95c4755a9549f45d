using Loom;
using Loom.UI;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Puts a room's prompts (the button of an item, the prompt over the player) on a layer of their own just above
/// the room, so that no figure, the player's own included, is drawn over their text; pages opened above the room
/// stay above them. A card covering the whole room goes over the room's display, a step under the prompts and
/// the story, whose lines are told over the card.
/// </summary>
public static class PromptLayer
{
    /// <summary>Sorting steps above the room's page; pages stand ten apart, so the next page is still above.</summary>
    public const int AboveRoom = 5;

    /// <summary>
    /// Sorting steps above the room's page for a card over the whole room and its display; the story told over
    /// the card stands at <see cref="AboveRoom"/> too, so the card keeps under it.
    /// </summary>
    public const int OverDisplay = AboveRoom - 1;

    public static void Raise(SceneObject prompt) => Raise(prompt, AboveRoom);

    /// <summary>Puts the object on a layer the given sorting steps above the page it stands in.</summary>
    public static void Raise(SceneObject layer, int steps)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var canvas = layer.GetComponent<Canvas>() ?? layer.AddComponent<Canvas>();
        var below = canvas.ParentCanvas;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = (below?.EffectiveSortingOrder ?? 0) + steps;
    }
}
