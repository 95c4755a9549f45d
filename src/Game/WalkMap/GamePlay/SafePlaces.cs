using Loom.UI;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>Which of the safe places a warning names (wardrobes, a door out) the player reaches first.</summary>
public static class SafePlaces
{
    /// <summary>The place nearest the player (no player: the nearest to the room's middle); none among none.</summary>
    public static RectTransform? Nearest(IEnumerable<RectTransform?> places, Walker? player)
    {
        var x = player?.Visual.PosX ?? 0f;
        return places.OfType<RectTransform>().MinBy(place => MathF.Abs(new MapVisual(place).PosX - x));
    }
}
