using Loom.UI;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// Where the quiet room's ghost comes out once her time is up. At her place ahead only while the player stands
/// well short of it: between the player and the door, she is told as a ghost to hide from. A player who is
/// near her place or past it would be seen the moment she shows, so she comes out by the door behind instead,
/// and the way on is a run for the door ahead.
/// </summary>
public static class DelayedGhost
{
    /// <summary>How far beyond her sight of her place ahead the player must stand for her to come out there.</summary>
    public const float Margin = 400f;

    /// <summary>How far ahead of the player she comes out at the most, well inside the view.</summary>
    public const float SeenAheadDistance = 800f;

    /// <summary>Where she comes out ahead of the player: at her place, or nearer when that lies out of the view (no player: her place).</summary>
    public static float ShowsAt(float placeX, Walker? player) =>
        player == null || placeX <= player.Visual.PosX ? placeX : MathF.Min(placeX, player.Visual.PosX + SeenAheadDistance);

    /// <summary>Whether she comes out at <paramref name="place"/> ahead of the player (no player or place: she does).</summary>
    public static bool ComesOutAhead(Walker? player, RectTransform? place, float sight) =>
        player == null || place == null || player.Visual.PosX < new MapVisual(place).PosX - sight - Margin;
}
