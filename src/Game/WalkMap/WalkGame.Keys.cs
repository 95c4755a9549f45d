using Loom;
using Loom.UI;
using MistyHarbour.Story.Save;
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

    private bool keysHintDone;
    private float keysHintShownFor = -1f;
    private float keysHintWalkedFor;

    /// <summary>Whether the player steers the room now.</summary>
    public bool IsWalkingByKeys => isGameRunning && !isWalkGameFinish && GameManager.inst is not { EnableInput: false };

    private void StepKeys()
    {
        var walking = IsWalkingByKeys;
        if (walking)
            KeyboardFocus.Current.Hold(this);
        else
            KeyboardFocus.Current.Release(this);
        StepKeysHint(walking);
    }

    private void StepKeysHint(bool walking)
    {
        if (keysHint == null || keysHintDone)
            return;
        if (keysHintShownFor < 0f)
        {
            if (!walking)
                return;
            // Told once for the installation; a table without the text (a test's) shows no empty box.
            if (SaveLoadManager.GetGlobalBoolData(KeysHintSeenKey) || !LocalizationMgr.HasText(KeysHintTextKey))
            {
                keysHintDone = true;
                return;
            }
            keysHintShownFor = 0f;
            keysHint.GetComponentInChildren<Label>(includeInactive: true)?.Localize(KeysHintTextKey);
            keysHint.SetActive(true);
        }
        keysHint.SetActive(walking);
        if (!walking)
            return;
        keysHintShownFor += Time.UnscaledDeltaTime;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.Right) || Input.GetKey(Key.A) || Input.GetKey(Key.D))
            keysHintWalkedFor += Time.UnscaledDeltaTime;
        if (keysHintWalkedFor >= KeysHintWalkSeconds || keysHintShownFor >= KeysHintSeconds)
        {
            keysHintDone = true;
            keysHint.SetActive(false);
            SaveLoadManager.SetGlobalBoolData(KeysHintSeenKey, true);
        }
    }

    private void ReleaseKeys()
    {
        KeyboardFocus.Current.Release(this);
        keysHint?.SetActive(false);
    }
}
