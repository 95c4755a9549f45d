using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// How the player steers the figure in a room: A and D or the arrows walk (Shift runs where running is possible),
/// a click on the floor walks there until a key steers again, E uses what the figure stands by, and Tab opens the
/// bag where the room offers it.
/// </summary>
internal sealed class RoomSteering(WalkMap room, RoomPrompts prompts)
{
    /// <summary>Where a click sent the player; none while the keys steer.</summary>
    public float? ClickWalkTarget { get; private set; }

    /// <summary>Forgets where a click sent the player.</summary>
    public void Forget() => ClickWalkTarget = null;

    /// <summary>This frame's keys walk, run or stand the figure and use what it stands by.</summary>
    public void ReadKeys(Player figure)
    {
        var direction = 0;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A))
        {
            direction = -1;
            ClickWalkTarget = null;
        }
        // Tab follows the bag button: only in rooms that offer the bag.
        if (Input.GetKeyUp(Key.Tab) && room.WalkGame is { CurRoomConfigData.showBag: true } page)
            page.OnClick_BagBtn();
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D))
        {
            direction += 1;
            ClickWalkTarget = null;
        }
        // E acts whatever else is held: a player running up to a door presses it with the run still down.
        if (Input.GetKeyUp(Key.E))
            prompts.PressShownPrompt(figure);
        if (figure.CanRun)
            figure.IsRunning = Input.GetKey(Key.LeftShift);
        if (ClickWalkTarget is { } target)
            figure.WalkTo(target);
        else if (direction > 0)
            figure.WalkTowards(true);
        else if (direction < 0)
            figure.WalkTowards(false);
        else
            figure.Stand();
    }

    /// <summary>A click on the room sends the player to the clicked place on the walk line, or beside the figure clicked on.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (GameManager.inst == null || !WalkMap.InputEnabled)
            return;
        WalkToScreenPoint(e.Position);
    }

    /// <summary>Sends the player to the place on the walk line under a point of the screen.</summary>
    public void WalkToScreenPoint(Vector2 screenPoint)
    {
        if (room.content != null && room.content.ScreenPointToLocal(screenPoint, out var local))
            ClickWalkTarget = room.GetPlayer() is { } hero ? ClickStand.For(room, hero, local.X) : local.X;
    }
}
