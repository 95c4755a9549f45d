using Loom.Content;

namespace Loom.Audio;

/// <summary>
/// Bundle entry types of sound: "audio" decodes a WAVE, Ogg Vorbis or MP3 file into memory; "audio-stream" keeps
/// the compressed bytes and decodes them while playing (long music).
/// </summary>
public static class AudioAssetTypes
{
    public const string Audio = "audio";
    public const string AudioStream = "audio-stream";

    private static int registered;

    /// <summary>Adds both types to <see cref="AssetTypes"/>; calling it again does nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        // A clip is samples and a shape, made without the loop: the sounds a coming page names decode on workers
        // while the page before it is still shown (a figure's cry decoded in the home's first frame took 36 ms).
        AssetTypes.Register(Audio, data => AudioClip.Decode(data.Name, data.Bytes)
            ?? throw new InvalidDataException("sound does not decode: " + data.Path), decodesOffLoop: true);
        AssetTypes.Register(AudioStream, data => AudioClip.Stream(data.Name, data.Bytes)
            ?? throw new InvalidDataException("sound does not decode: " + data.Path), decodesOffLoop: true);
    }
}
