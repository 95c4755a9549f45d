using Loom.Audio;

namespace Loom.Tweening;

/// <summary>Tweens of audio sources.</summary>
public static class AudioShortcuts
{
    /// <summary>Fades the source's volume; the source keeps playing, even at 0.</summary>
    public static Tweener<float> FadeVolume(this AudioSource source, float to, float duration) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, to, duration).WithTarget(source);
}
