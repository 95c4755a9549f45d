using System.Numerics;
using Loom;
using Loom.UI;

namespace MistyHarbour.WalkMap;

/// <summary>
/// A click given while a line stands over the room closes the line; what it was aimed at in the room is then done
/// as soon as the room is free again: a prompt under the line's box is pressed, a place on the floor is walked to.
/// A line that comes up under the pointer (a ghost's warning over the wardrobe the player is about to hide in, or
/// over a run being steered) thus never swallows the player's click. A click on the wall or the line's box
/// itself, read on, does nothing more.
/// </summary>
internal sealed class LineClickHandOn(WalkMap room, RoomSteering steering)
{
    /// <summary>Seconds a click is kept for the room, from the moment it closed the line.</summary>
    public const float KeptSeconds = 0.5f;

    /// <summary>How far above the walk line (in its units) a click still falls on the floor: below the hero's knees.</summary>
    public const float FloorTop = 60f;

    private Vector2? point;
    private float age;
    private bool lineWasUp;

    /// <summary>One frame of the room: keeps a click given under a line, hands it on once the room is free.</summary>
    public void Update(float deltaTime, bool lineUp, bool roomFree)
    {
        var lineWasUpBefore = lineWasUp;
        lineWasUp = lineUp;
        if (Input.GetPointerButtonUp(PointerButton.Left) && (lineUp || lineWasUpBefore) && !TakenByTheRoom())
        {
            point = Input.PointerPosition;
            age = 0f;
            return;
        }
        if (point is not { } at)
            return;
        age += deltaTime;
        if (age > KeptSeconds)
            point = null;
        else if (!lineUp && roomFree && HandOn(at))
            point = null;
    }

    /// <summary>Forgets a kept click (the room is left).</summary>
    public void Forget() => point = null;

    /// <summary>Whether the room itself took this frame's click (the line had gone before it came).</summary>
    private bool TakenByTheRoom() =>
        EventSystem.Current.PointerFor(PointerButton.Left).PressRaycast.SceneObject is { } pressed && pressed.IsChildOf(room.SceneObject);

    /// <summary>Presses the room's prompt at the point, or walks to the floor there; false when it finds neither (yet).</summary>
    private bool HandOn(Vector2 at)
    {
        if (EventSystem.Raycast(at).SceneObject is not { } hit || !hit.IsChildOf(room.SceneObject))
            return false;
        if (hit.GetComponentInParent<Button>() is { } prompt)
        {
            if (!prompt.IsInteractable())
                return false;
            prompt.OnPointerClick(new PointerEventData());
            return true;
        }
        if (room.walkLine is not { } line || !line.ScreenPointToLocal(at, out var local) || local.Y > FloorTop)
            return false;
        steering.WalkToScreenPoint(at);
        return true;
    }
}
