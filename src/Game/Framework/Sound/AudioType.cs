namespace Vesk.Sound;

/// <summary>
/// The kind of audio a file is expected to hold. A hint only: the decoder recognises WAVE, Ogg Vorbis and MP3
/// by the data itself.
/// </summary>
public enum AudioType
{
    MPEG,
    OGGVORBIS,
    WAV,
}
