using Loom.Audio;

namespace Vesk.Sound;

/// <summary>Where <see cref="Sound2D"/> takes its clips from.</summary>
public interface ISound2DAudioClipLoaderProxy
{
    /// <summary>The clip for a key, or null when there is none (yet).</summary>
    AudioClip? LoadAudioClip(string key);
}
