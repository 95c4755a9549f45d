using System.Collections;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The one rule of every timed danger in a room (a pursuer coming in, a patrol setting off, a ghost walking): its
/// time counts only while the player can act, that is with no line up, the view come back to rest on the hero and
/// the hero's keys taken; and it gives at least three times what a player needs who takes a second to react and
/// then walks, never running, from where they stand to the safe place the warning named.
/// </summary>
public static class DangerClock
{
    /// <summary>Seconds a player takes, after a warning, before the first key.</summary>
    public const float ReactionSeconds = 1f;

    /// <summary>How many times the player's reaction and walk a danger gives at the least.</summary>
    public const float TimesTheWalk = 3f;

    /// <summary>Seconds a pursuer is drawn in the view, at the least, before it may catch the player.</summary>
    public const float DrawnAheadSeconds = 1f;

    /// <summary>The hero's walking speed (room units a second), as the room walks a figure that may run.</summary>
    public const float WalkingSpeed = 300f;

    /// <summary>
    /// Whether the player can act now: the room runs, no line is up, the view rests on the hero and the keys are
    /// taken (a hidden hero's are the keys of what the room plays while they hide, when it takes them).
    /// </summary>
    public static bool PlayerCanAct(WalkMap? room)
    {
        if (room?.WalkGame is not { IsGameRunning: true, IsDead: false } page || room.GetPlayer() is not { } player)
            return false;
        var keysTaken = player.isHideIn ? room.gamePlay?.TakesHiddenPlayersKeys == true : page.Pause.InputEnabled;
        return keysTaken && !LineUp && room.cameraFocusTarget == player.Visual && room.CameraHasArrived;
    }

    /// <summary>A line of the story screen is up over the room.</summary>
    public static bool LineUp => GameManager.inst?.avgPlayer is { IsDestroyed: false, SceneObject.ActiveSelf: true };

    /// <summary>Seconds a player reacting and then walking needs over <paramref name="distance"/>.</summary>
    public static float ReactAndWalkSeconds(float distance) => ReactionSeconds + MathF.Abs(distance) / WalkingSpeed;

    /// <summary>The least time a danger gives a player <paramref name="distance"/> from the safe place.</summary>
    public static float Budget(float distance) => TimesTheWalk * ReactAndWalkSeconds(distance);

    /// <summary>The distance from the hero to <paramref name="safePlace"/> (none: no walk is needed).</summary>
    public static float DistanceToSafety(WalkMap? room, RectTransform? safePlace) =>
        room?.GetPlayer() is { } player && safePlace != null ? MathF.Abs(new MapVisual(safePlace).PosX - player.Visual.PosX) : 0f;

    /// <summary>
    /// Seconds a danger at <paramref name="dangerX"/> needs, once it moves at <paramref name="speed"/>, to have a
    /// player standing at <paramref name="playerX"/> within its <paramref name="sight"/>.
    /// </summary>
    public static float StrikeSeconds(float dangerX, float playerX, float sight, float speed) =>
        speed > 0f ? MathF.Max(0f, (MathF.Abs(dangerX - playerX) - sight) / speed) : 0f;

    /// <summary>As <see cref="StrikeSeconds(float, float, float, float)"/> for a figure at its own speed; 0 without one of them.</summary>
    public static float StrikeSeconds(Figures.Walker? danger, float fromX, Figures.Walker? player, float sight) =>
        danger is { IsDestroyed: false } && player != null ? StrikeSeconds(fromX, player.Visual.PosX, sight, danger.MoveSpeed) : 0f;

    /// <summary>
    /// The danger's lead before it moves: the authored one, lengthened where that and the <paramref name="strikeSeconds"/>
    /// it then needs would give less than the budget for <paramref name="distanceToSafety"/>.
    /// </summary>
    public static float Lead(float authored, float distanceToSafety, float strikeSeconds) =>
        MathF.Max(authored, Budget(distanceToSafety) - strikeSeconds);

    /// <summary>Waits until the player can act (a hidden player already has: they are safe where they are).</summary>
    /// <remarks>The player must have been able to act through a whole frame, so a line that closes and another that opens on the next frame are one warning.</remarks>
    public static IEnumerator CorUntilPlayerCanAct(WalkMap? room)
    {
        var framesFree = 0;
        while (room != null && !room.IsDestroyed && framesFree < 2 && room.GetPlayer() is not { isHideIn: true } && !StoryStop.s_isStop)
        {
            framesFree = PlayerCanAct(room) ? framesFree + 1 : 0;
            if (framesFree < 2)
                yield return null;
        }
    }

    /// <summary>
    /// The lead of a figure that walks from where it stands once the lead is over: <paramref name="authored"/>
    /// seconds, lengthened to the budget of the walk to <paramref name="safePlace"/> when <paramref name="budgeted"/>.
    /// </summary>
    public static IEnumerator CorFigureLead(WalkMap? room, string danger, float authored, bool budgeted, RectTransform? safePlace,
        Figures.Walker? figure, float sight, Func<bool> finish)
    {
        var distance = DistanceToSafety(room, safePlace);
        var strike = StrikeSeconds(figure, figure?.Visual.PosX ?? 0f, room?.GetPlayer(), sight);
        yield return CorLead(room, danger, budgeted ? Lead(authored, distance, strike) : authored, distance, finish);
    }

    /// <summary>
    /// The danger's lead: from the moment the player can act, <paramref name="seconds"/> of the time they can act
    /// (a line, a window or a popup meanwhile holds it), or until <paramref name="finish"/> holds. The room records
    /// when it started and what it gives.
    /// </summary>
    public static IEnumerator CorLead(WalkMap? room, string danger, float seconds, float distanceToSafety, Func<bool>? finish = null)
    {
        yield return CorUntilPlayerCanAct(room);
        room?.RecordDangerStart(new DangerStart(danger, Loom.Time.FrameCount, seconds, distanceToSafety));
        var left = seconds;
        while (left > 0f && finish?.Invoke() != true && !StoryStop.s_isStop && room is { IsDestroyed: false })
        {
            if (PlayerCanAct(room) || room.GetPlayer() is { isHideIn: true })
                left -= TimedWaits.WaitStep;
            yield return null;
        }
    }
}

/// <summary>When a room's timed danger started counting (its frame), the lead it gave and the hero's distance from safety then.</summary>
public readonly record struct DangerStart(string Danger, int Frame, float LeadSeconds, float DistanceToSafety);
