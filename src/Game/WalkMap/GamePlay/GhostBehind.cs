using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// Where the ghost that comes in by the door behind first stands: in the doorway, or, when that lies far out of
/// the view, nearer, behind the player where her line says she is, still beyond her sight.
/// </summary>
public static class GhostBehind
{
    /// <summary>How far behind the player she shows, well inside the view.</summary>
    public const float SeenDistance = 550f;

    /// <summary>How far beyond her sight of the doorway the player must stand for her to come through it.</summary>
    public const float ClearMargin = 150f;

    /// <summary>Whether the player stands far enough from the door at <paramref name="doorX"/> behind that she would not see them come in (no player: yes).</summary>
    public static bool PlayerClearOf(float doorX, Walker? player, float sight) =>
        player == null || MathF.Abs(player.Visual.PosX - doorX) > sight + ClearMargin;

    /// <summary>Her first place for a door at <paramref name="doorX"/> behind the player (no player: the doorway).</summary>
    public static float ShowsAt(float doorX, Walker? player)
    {
        if (player == null || doorX >= player.Visual.PosX)
            return doorX;
        return MathF.Max(doorX, player.Visual.PosX - SeenDistance);
    }
}
