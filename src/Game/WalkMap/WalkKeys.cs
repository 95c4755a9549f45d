using Loom.UI;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's keys: while the player walks, the arrows, A/D, E and Tab belong to the room, not to the keyboard's
/// focus. The first time a player walks, a line at the top tells them, until they have walked a little or it has
/// stood long enough; the system save remembers that it was told.
/// </summary>
public sealed class WalkKeys
{
    private readonly WalkGame walk;
    private WalkKeysHint? hint;

    public WalkKeys(WalkGame walk) => this.walk = walk ?? throw new ArgumentNullException(nameof(walk));

    /// <summary>Whether the player steers the room now.</summary>
    public bool IsWalking => walk.IsGameRunning && !walk.IsWalkGameFinish && GameManager.inst is not { EnableInput: false };

    private WalkKeysHint Hint => hint ??= new WalkKeysHint(walk.keysHint);

    /// <summary>One frame: the keys held while the player walks, let go otherwise, and the hint's time.</summary>
    public void Step()
    {
        var walking = IsWalking;
        if (walking)
            KeyboardFocus.Current.Hold(walk);
        else
            KeyboardFocus.Current.Release(walk);
        Hint.Step(walking);
    }

    /// <summary>The page ends: the keys go back to the focus and the hint goes.</summary>
    public void Release()
    {
        KeyboardFocus.Current.Release(walk);
        Hint.Hide();
    }
}
