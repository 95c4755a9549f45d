using Loom.Content;
using Loom.Media.Figures;
using Loom.Media.Sequencer;
using Loom.Media.Video;

namespace Loom.Media;

/// <summary>
/// The bundle entry types of figures (".figure" archives), videos (".video" archives) and sequences
/// (".sequence" JSON). A broken entry fails its decode with the reason, as the other types do.
/// </summary>
public static class MediaAssetTypes
{
    public const string Figure = "figure";
    public const string Video = "video";
    public const string Sequence = "sequence";

    private static int registered;

    /// <summary>Adds the three types to <see cref="AssetTypes"/>; calling it again does nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        // A figure is its archive's document and pictures, read from its bytes alone.
        AssetTypes.Register(Figure, data => FigurePackage.Read(data.Bytes, data.Name)
            ?? throw new InvalidDataException("figure does not read: " + data.Path), decodesOffLoop: true);
        // A film is its archive's files, a sequence its document: both read from their bytes alone, so a page
        // change reads them ahead on workers.
        AssetTypes.Register(Video, data => VideoClip.Read(data.Bytes, data.Name)
            ?? throw new InvalidDataException("video does not read: " + data.Path), decodesOffLoop: true);
        AssetTypes.Register(Sequence, data => SequenceAsset.Load(data.Name, System.Text.Encoding.UTF8.GetString(data.Bytes))
            ?? throw new InvalidDataException("sequence does not read: " + data.Path), decodesOffLoop: true);
    }
}

/// <summary>
/// Authoring folders that the content build turns into single media assets: a folder named "NAME.figure"
/// holding "figure.json" and its pictures becomes the figure archive "NAME.figure"; a folder named
/// "NAME.frames" holding PNG frames (in file-name order) and an optional "video.json" with "frameRate"
/// (default 24) and "audio" (a sound file in the folder) becomes the video archive "NAME.video".
/// </summary>
public static class MediaSources
{
    public const string FigureFolderSuffix = ".figure";
    public const string FramesFolderSuffix = ".frames";
    public const string FramesSettingsName = "video.json";

    /// <summary>Whether a folder is an authoring folder that packs into one asset.</summary>
    public static bool IsSourceFolder(string folder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        return name.EndsWith(FigureFolderSuffix, StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(FramesFolderSuffix, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The asset file name a source folder becomes ("keeper.figure", "harbour.video").</summary>
    public static string AssetFileName(string folder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        return name.EndsWith(FramesFolderSuffix, StringComparison.OrdinalIgnoreCase)
            ? name[..^FramesFolderSuffix.Length] + VideoClip.Extension
            : name;
    }

    /// <summary>The asset type a source folder becomes.</summary>
    public static string TypeOf(string folder) =>
        Path.TrimEndingDirectorySeparator(folder).EndsWith(FramesFolderSuffix, StringComparison.OrdinalIgnoreCase)
            ? MediaAssetTypes.Video
            : MediaAssetTypes.Figure;

    /// <summary>Packs one source folder; null with the reason in the log when it is broken.</summary>
    public static byte[]? Pack(string folder)
    {
        if (TypeOf(folder) == MediaAssetTypes.Figure)
            return FigurePackage.Pack(folder);
        var name = Path.GetFileNameWithoutExtension(AssetFileName(folder));
        var frameRate = 24.0;
        string? audio = null;
        var settingsPath = Path.Combine(folder, FramesSettingsName);
        if (File.Exists(settingsPath))
        {
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settingsPath));
                if (doc.RootElement.TryGetProperty("frameRate", out var fr))
                    frameRate = fr.GetDouble();
                if (doc.RootElement.TryGetProperty("audio", out var a) && a.GetString() is { Length: > 0 } file)
                {
                    audio = MediaFolder.PathInside(folder, file);
                    if (audio == null)
                    {
                        Log.Error("video " + name + ": the sound file " + file + " is outside " + folder);
                        return null;
                    }
                }
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                Log.Error("video " + name + ": " + FramesSettingsName + " is broken: " + e.Message);
                return null;
            }
        }
        return VideoBuilder.Pack(folder, frameRate, audio, name);
    }

    /// <summary>Packs every source folder under <paramref name="root"/> into <paramref name="output"/>, keeping relative places. Returns the failures.</summary>
    public static IReadOnlyList<string> PackAll(string root, string output)
    {
        var failures = new List<string>();
        foreach (var folder in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Where(IsSourceFolder).Order(StringComparer.Ordinal))
        {
            if (Path.GetRelativePath(root, folder).Split(Path.DirectorySeparatorChar).SkipLast(1).Any(p => IsSourceFolder(p)))
                continue;
            var bytes = Pack(folder);
            if (bytes == null)
            {
                failures.Add(folder);
                continue;
            }
            var relative = Path.GetRelativePath(root, Path.GetDirectoryName(folder)!);
            var target = Path.Combine(output, relative, AssetFileName(folder));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
        return failures;
    }
}
