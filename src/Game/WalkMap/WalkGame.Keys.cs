using Loom;
using Loom.UI;
using MistyHarbour.Story.Segments;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The room's keys: while the player walks, the arrows, A/D, E and Tab belong to the room, not to the keyboard's
/// focus. The first time a player walks, a line at the top tells them, until they have walked a little or it has
/// stood long enough; the system save remembers that it was told.
/// </summary>
public sealed partial class WalkGame
{
    public const string KeysHintSeenKey = "HasSeenWalkKeysHint";
    [TextKey]
    public const string KeysHintTextKey = "走图操作提示";

    /// <summary>Seconds of walking by keys after which the hint has done its work.</summary>
    public const float KeysHintWalkSeconds = 1.5f;

    /// <summary>Seconds the hint stands at most while the room runs.</summary>
    public const float KeysHintSeconds = 15f;

    /// <summary>The line telling the room's keys.</summary>
    public SceneObject? keysHint;

    private WalkKeysHint? keysHintLine;

    private WalkKeysHint KeysHint => keysHintLine ??= new WalkKeysHint(keysHint);

    /// <summary>Whether the player steers the room now.</summary>
    public bool IsWalkingByKeys => isGameRunning && !isWalkGameFinish && GameManager.inst is not { EnableInput: false };

    private void StepKeys()
    {
        var walking = IsWalkingByKeys;
        if (walking)
            KeyboardFocus.Current.Hold(this);
        else
            KeyboardFocus.Current.Release(this);
        KeysHint.Step(walking);
    }

    private void ReleaseKeys()
    {
        KeyboardFocus.Current.Release(this);
        KeysHint.Hide();
    }
}
