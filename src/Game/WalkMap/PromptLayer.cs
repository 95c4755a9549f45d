using Loom;
using Loom.UI;

namespace MistyHarbour.WalkMap;

/// <summary>
/// Puts a room's prompts (the button of an item, the prompt over the player) on a layer of their own just above
/// the room, so that no figure, the player's own included, is drawn over their text; pages opened above the room
/// stay above them.
/// </summary>
public static class PromptLayer
{
    /// <summary>Sorting steps above the room's page; pages stand ten apart, so the next page is still above.</summary>
    public const int AboveRoom = 5;

    public static void Raise(SceneObject prompt)
    {
        var canvas = prompt.GetComponent<Canvas>() ?? prompt.AddComponent<Canvas>();
        var below = canvas.ParentCanvas;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = (below?.EffectiveSortingOrder ?? 0) + AboveRoom;
    }
}
