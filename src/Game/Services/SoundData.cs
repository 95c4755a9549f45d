using Loom;
using Loom.Audio;

namespace MV.Avg;

/// <summary>Handle of one traceable sound: its cloned source, its clip (cleared when stopped) and its repeat schedule.</summary>
public sealed class SoundData
{
    public AudioSource audioSource;

    public AudioClip? audioClip;

    public Routine? corLoop;

    public SoundData(AudioSource audioSource, AudioClip audioClip)
    {
        this.audioSource = audioSource;
        this.audioClip = audioClip;
    }
}
