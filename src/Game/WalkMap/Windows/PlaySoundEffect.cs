using System.Collections;
using Loom.Audio;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.WalkMap.Windows;

/// <summary>An effect that plays a sound, holding the command for the clip's length when asked; it may also start on its own.</summary>
public class PlaySoundEffect : MapEffect
{
    public bool waitForSound;
    public AudioClip? sound;

    /// <summary>Plays by itself, after <see cref="delayTime"/>, when the room starts.</summary>
    public bool playAwake;

    public float delayTime;

    protected override void Start()
    {
        if (playAwake)
            StartRoutine(CorPlayAwake());
    }

    public override IEnumerator CorPlayEffect(IBreakFlag? breakFlag)
    {
        SoundPlayer.instance?.PlaySound(sound);
        if (waitForSound && sound != null)
            yield return TimedWaits.WaitForSeconds(sound.Length);
    }

    private IEnumerator CorPlayAwake()
    {
        yield return TimedWaits.WaitForSeconds(delayTime);
        SoundPlayer.instance?.PlaySound(sound);
    }
}
