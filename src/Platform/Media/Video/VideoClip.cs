using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using Loom.Graphics;

namespace Loom.Media.Video;

/// <summary>
/// A film in our own format: PNG frames shown at a frame rate, all of one size, with an optional sound track.
/// Stored as a ".video" archive holding "video.json" (frameRate, width, height, frames: the frame files in
/// order, audio: the sound file or absent) next to the files it names.
/// </summary>
public sealed class VideoClip
{
    public const string DocumentName = "video.json";
    public const string Extension = ".video";

    private readonly Func<int, byte[]?> readFrame;
    private readonly Func<byte[]?> readAudio;

    private VideoClip(string name, double frameRate, int width, int height, int frameCount, string? audioName,
        Func<int, byte[]?> readFrame, Func<byte[]?> readAudio)
    {
        Name = name;
        FrameRate = frameRate;
        Width = width;
        Height = height;
        FrameCount = frameCount;
        AudioName = audioName;
        this.readFrame = readFrame;
        this.readAudio = readAudio;
    }

    public string Name { get; }

    public double FrameRate { get; }

    public int Width { get; }

    public int Height { get; }

    public int FrameCount { get; }

    /// <summary>Seconds: frame count over frame rate.</summary>
    public double Length => FrameCount / FrameRate;

    public string? AudioName { get; }

    public bool HasAudio => AudioName != null;

    /// <summary>The PNG bytes of a frame; null when the frame is missing from the package.</summary>
    public byte[]? ReadFrameBytes(int index) => (uint)index < (uint)FrameCount ? readFrame(index) : null;

    /// <summary>The sound track's file bytes, or null.</summary>
    public byte[]? ReadAudioBytes() => AudioName == null ? null : readAudio();

    /// <summary>Decodes one frame into RGBA (rows from the top); null when it is missing, broken or of another size.</summary>
    public byte[]? DecodeFrame(int index)
    {
        var bytes = ReadFrameBytes(index);
        if (bytes == null)
            return null;
        var texture = Texture2D.Decode(bytes, Name + "#" + index.ToString(CultureInfo.InvariantCulture));
        if (texture == null)
            return null;
        if (texture.Width != Width || texture.Height != Height)
        {
            Log.Error($"video {Name}: frame {index} is {texture.Width}x{texture.Height}, not {Width}x{Height}");
            return null;
        }
        return texture.Pixels;
    }

    /// <summary>
    /// A clip whose encoded frames (PNG or another picture format the texture decoder reads) come from
    /// <paramref name="readFrame"/>, called on whichever thread decodes; without a sound track.
    /// </summary>
    public static VideoClip FromFrames(string name, double frameRate, int width, int height, int frameCount, Func<int, byte[]?> readFrame)
    {
        ArgumentNullException.ThrowIfNull(readFrame);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);
        return new VideoClip(name, frameRate, width, height, frameCount, null, readFrame, () => null);
    }

    /// <summary>Reads a clip from ".video" archive bytes (kept in memory; frames decode on demand).</summary>
    public static VideoClip? Read(byte[] archive, string name)
    {
        Dictionary<string, byte[]> files;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
            files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            if (!MediaArchive.FitsInMemory(zip, "video " + name))
                return null;
            foreach (var entry in zip.Entries)
            {
                if (!entry.FullName.EndsWith('/'))
                    files[entry.FullName] = MediaArchive.ReadBytes(entry);
            }
        }
        catch (InvalidDataException e)
        {
            Log.Error("video " + name + ": not a video archive: " + e.Message);
            return null;
        }
        if (!files.TryGetValue(DocumentName, out var document))
        {
            Log.Error("video " + name + ": the archive has no " + DocumentName);
            return null;
        }
        return Parse(name, System.Text.Encoding.UTF8.GetString(document), file => files.GetValueOrDefault(file.Replace('\\', '/')));
    }

    private static VideoClip? Parse(string name, string json, Func<string, byte[]?> read)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var frameRate = root.TryGetProperty("frameRate", out var fr) && fr.ValueKind == JsonValueKind.Number ? fr.GetDouble() : 0;
            var width = root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number ? w.GetInt32() : 0;
            var height = root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number ? h.GetInt32() : 0;
            if (frameRate <= 0 || width <= 0 || height <= 0)
            {
                Log.Error($"video {name}: frameRate, width and height must be positive");
                return null;
            }
            if (!root.TryGetProperty("frames", out var framesElement) || framesElement.ValueKind != JsonValueKind.Array || framesElement.GetArrayLength() == 0)
            {
                Log.Error("video " + name + ": no frames");
                return null;
            }
            var frames = framesElement.EnumerateArray().Select(f => f.GetString() ?? "").ToArray();
            var missing = frames.FirstOrDefault(f => f.Length == 0 || read(f) == null);
            if (missing != null)
            {
                Log.Error("video " + name + ": missing frame " + missing);
                return null;
            }
            string? audio = root.TryGetProperty("audio", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            if (audio != null && read(audio) == null)
            {
                Log.Error("video " + name + ": missing sound track " + audio + "; playing without sound");
                audio = null;
            }
            return new VideoClip(root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : name,
                frameRate, width, height, frames.Length, audio, i => read(frames[i]), () => audio == null ? null : read(audio));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("video " + name + " is broken: " + e.Message);
            return null;
        }
    }
}
