/*
 * Packs numbered pictures and an optional sound into one zip archive with a JSON document that
 * VideoClip reads back. Pack checks all input before it writes anything and builds the archive in
 * memory, returning null after logging the first problem. BuildFromFrames touches the disk only
 * once Pack has succeeded, so bad input leaves an existing output file as it was.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using StbImageSharp;

namespace Loom.Media.Video;

/// <summary>
/// The content build's step that makes a ".video" archive from a folder of PNG frames (taken in file-name
/// order) at a frame rate, with an optional sound file. Every frame must decode and share the first frame's
/// size; the result is stable (same input, same bytes).
/// </summary>
public static class VideoBuilder
{
    private static readonly JsonSerializerOptions IndentedJson = new() { WriteIndented = true };

    /// <summary>Writes the archive to <paramref name="outputPath"/>; false (and an error line) when the input is unusable.</summary>
    public static bool BuildFromFrames(string framesFolder, string outputPath, double frameRate, string? audioPath = null)
    {
        var bytes = Pack(framesFolder, frameRate, audioPath, Path.GetFileNameWithoutExtension(outputPath));
        if (bytes == null)
            return false;
        // The full path is taken first so that a bare file name still yields a folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(outputPath));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(outputPath, bytes);
        return true;
    }

    public static byte[]? Pack(string framesFolder, double frameRate, string? audioPath, string name)
    {
        // NaN needs its own test because comparing it with 0 is false.
        if (frameRate <= 0 || double.IsNaN(frameRate))
        {
            Log.Error("video " + name + ": the frame rate must be positive");
            return null;
        }
        if (!Directory.Exists(framesFolder))
        {
            Log.Error("video " + name + ": no frame folder " + framesFolder);
            return null;
        }
        // Ordinal order compares characters, not numbers: "10.png" comes before "2.png", so
        // numbered frames need leading zeros.
        var frames = Directory.EnumerateFiles(framesFolder, "*.png").Order(StringComparer.Ordinal).ToArray();
        if (frames.Length == 0)
        {
            Log.Error("video " + name + ": no PNG frames in " + framesFolder);
            return null;
        }
        int width = 0, height = 0;
        foreach (var frame in frames)
        {
            ImageInfo? info;
            using (var s = File.OpenRead(frame))
                info = ImageInfo.FromStream(s);
            if (info == null)
            {
                Log.Error("video " + name + ": not a picture: " + frame);
                return null;
            }
            // A width of 0 marks that no frame has been measured yet; the first one sets the size
            // for the rest.
            if (width == 0)
            {
                (width, height) = (info.Value.Width, info.Value.Height);
            }
            else if (info.Value.Width != width || info.Value.Height != height)
            {
                Log.Error($"video {name}: {Path.GetFileName(frame)} is {info.Value.Width}x{info.Value.Height}, not {width}x{height}");
                return null;
            }
        }
        if (audioPath != null && !File.Exists(audioPath))
        {
            Log.Error("video " + name + ": no sound file " + audioPath);
            return null;
        }
        // Frames are renamed by position, so source names do not matter to the reader: the first
        // becomes "frames/00000.png".
        var names = frames.Select((_, i) => "frames/" + i.ToString("D5", CultureInfo.InvariantCulture) + ".png").ToArray();
        var audioName = audioPath == null ? null : "audio" + Path.GetExtension(audioPath).ToLowerInvariant();
        var document = new Dictionary<string, object?>
        {
            ["name"] = name,
            ["frameRate"] = frameRate,
            ["width"] = width,
            ["height"] = height,
            ["frames"] = names,
        };
        // The key is left out for a silent film, and VideoClip then reports no audio.
        if (audioName != null)
            document["audio"] = audioName;

        using var output = new MemoryStream();
        // The zip must be disposed before the bytes are taken, since its directory is written at
        // that point; leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, VideoClip.DocumentName, JsonSerializer.SerializeToUtf8Bytes(document, IndentedJson), CompressionLevel.Optimal);
            // Stored without compression, as PNG data is already compressed.
            for (var i = 0; i < frames.Length; i++)
                Add(zip, names[i], File.ReadAllBytes(frames[i]), CompressionLevel.NoCompression);
            if (audioName != null)
                Add(zip, audioName, File.ReadAllBytes(audioPath!), CompressionLevel.NoCompression);
        }
        return output.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        // A fixed time stamp, because the current time would make the bytes differ from one build
        // to the next.
        entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var s = entry.Open();
        s.Write(bytes);
    }
}
