using Loom.UI;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// When a hiding player hears that the round floor's ghost has gone: once she has walked to the place beyond a
/// door she was sent to (out of the room, where she sees no one), while the player hides; once a visit.
/// </summary>
public sealed class GhostGoneWord
{
    private RectTransform? wayOut;
    private bool told;

    /// <summary>The ghost was sent to <paramref name="place"/>: a way out when it is one of the places beyond the doors.</summary>
    public void WalkedTo(RectTransform? place, params RectTransform?[] beyondTheDoors) =>
        wayOut = place != null && beyondTheDoors.Contains(place) ? place : null;

    /// <summary>Whether the word is to be said now (and it counts as said): the ghost is out and the player hides.</summary>
    public bool Due(Player? ghost, Player? player, string line)
    {
        if (told || string.IsNullOrWhiteSpace(line) || wayOut == null || player is not { isHideIn: true }
            || ghost is not { IsDestroyed: false, SceneObject.ActiveSelf: true })
            return false;
        // Within a frame's step of the place: she stands there.
        if (MathF.Abs(ghost.Visual.PosX - new MapVisual(wayOut).PosX) > ghost.MoveSpeed / 30f)
            return false;
        told = true;
        return true;
    }
}
