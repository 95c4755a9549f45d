using Loom;
using Loom.UI;
using MistyHarbour.Story.Save;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The line at the top that tells a first-time walker the room's keys: shown while the player walks, until they
/// have walked a little by keys or it has stood long enough; the system save remembers that it was told.
/// </summary>
public sealed class WalkKeysHint(SceneObject? line)
{
    private bool done;
    private float shownFor = -1f;
    private float walkedFor;

    /// <summary>One frame: shown while the player walks, until the hint has done its work.</summary>
    public void Step(bool walking)
    {
        if (line == null || done)
            return;
        if (shownFor < 0f)
        {
            if (!walking)
                return;
            // Told once for the installation; a table without the text (a test's) shows no empty box.
            if (SaveLoadManager.GetGlobalBoolData(WalkGame.KeysHintSeenKey) || !LocalizationMgr.HasText(WalkGame.KeysHintTextKey))
            {
                done = true;
                return;
            }
            shownFor = 0f;
            line.GetComponentInChildren<Label>(includeInactive: true)?.Localize(WalkGame.KeysHintTextKey);
            line.SetActive(true);
        }
        line.SetActive(walking);
        if (!walking)
            return;
        shownFor += Time.UnscaledDeltaTime;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.Right) || Input.GetKey(Key.A) || Input.GetKey(Key.D))
            walkedFor += Time.UnscaledDeltaTime;
        if (walkedFor >= WalkGame.KeysHintWalkSeconds || shownFor >= WalkGame.KeysHintSeconds)
        {
            done = true;
            line.SetActive(false);
            SaveLoadManager.SetGlobalBoolData(WalkGame.KeysHintSeenKey, true);
        }
    }

    public void Hide() => line?.SetActive(false);
}
