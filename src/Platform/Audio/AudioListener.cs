namespace Loom.Audio;

/// <summary>The ears of the scene: the master volume and a pause for every source.</summary>
public sealed class AudioListener : Component
{
    private static float volume = 1f;

    static AudioListener() => EngineState.Register(typeof(AudioListener), ResetAll);

    /// <summary>Master volume, 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every source where it is until cleared.</summary>
    public static bool Paused { get; set; }

    internal static void ResetAll()
    {
        volume = 1f;
        Paused = false;
    }
}
