using System.Collections;
using Loom.Audio;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.Motion;
using MV.Avg;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>
/// An effect made of configured tweens. With a state key it plays once a run: afterwards every entry shows its
/// end state and playing it again does nothing. In list mode each step restarts the tween at that step and the
/// whole list, plays the sound and waits the main tween's length.
/// </summary>
public class GlideMapEffect : MapEffect
{
    /// <summary>When set, a player-state bool that records that the effect has played.</summary>
    public string stateKey = "";

    /// <summary>The main tween; its length is the effect's wait.</summary>
    public GlideHelper? tweener;

    public bool useTweenList;
    public List<GlideHelper?> tweenerList = new();
    public AudioClip? sound;
    public bool waitTweenFinish = true;

    private bool HasStateKey => !string.IsNullOrWhiteSpace(stateKey);

    public override void Init(PlayerData? playerData, Action<string>? applyFinishContent)
    {
        base.Init(playerData, applyFinishContent);
        if (!HasStateKey || playerData == null)
            return;
        var played = playerData.GetBool(stateKey);
        foreach (var tween in AllTweens())
        {
            if (played)
                tween.SetToEnd();
            else
                tween.Rewind();
        }
    }

    public override IEnumerator CorPlayEffect(IBreakFlag? breakFlag)
    {
        if (HasStateKey && PlayerData != null && PlayerData.GetBool(stateKey))
            yield break;
        var wait = tweener?.duration ?? 0f;
        if (!useTweenList)
        {
            foreach (var tween in AllTweens())
                tween.RewindAndPlay();
            yield return TimedWaits.WaitForSeconds(wait);
        }
        else
        {
            for (var i = 0; i < tweenerList.Count; i++)
            {
                tweenerList[i]?.RewindAndPlay();
                foreach (var tween in tweenerList)
                    tween?.RewindAndPlay();
                SoundPlayer.instance?.PlaySound(sound);
                if (waitTweenFinish)
                    yield return TimedWaits.WaitForSeconds(wait);
            }
        }
        if (HasStateKey)
            PlayerData?.SetFloat(stateKey, 1f);
        ApplyFinishContent();
    }

    private IEnumerable<GlideHelper> AllTweens()
    {
        if (tweener != null)
            yield return tweener;
        foreach (var tween in tweenerList)
        {
            if (tween != null)
                yield return tween;
        }
    }
}
