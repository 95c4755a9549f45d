using System.IO.Compression;
using System.Text;
using Loom.Graphics;

namespace Loom.Media.Figures;

/// <summary>
/// Where figures live: a folder holding "figure.json" and its PNG pictures (while authoring), or the same files
/// in one ".figure" archive (what the content build ships and bundles carry). Broken packages log a clear line
/// and give null.
/// </summary>
public static class FigurePackage
{
    public const string DocumentName = "figure.json";
    public const string Extension = ".figure";

    public static FigureData? ReadFolder(string folder)
    {
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        var document = Path.Combine(folder, DocumentName);
        if (!File.Exists(document))
        {
            Log.Error("figure " + name + ": no " + DocumentName + " in " + folder);
            return null;
        }
        return Parse(name, File.ReadAllText(document), file =>
        {
            var path = MediaFolder.PathInside(folder, file);
            if (path == null || !File.Exists(path))
                return null;
            return Texture2D.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(file));
        });
    }

    public static FigureData? Read(byte[] archive, string name)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
            if (!MediaArchive.FitsInMemory(zip, "figure " + name))
                return null;
            var document = zip.GetEntry(DocumentName);
            if (document == null)
            {
                Log.Error("figure " + name + ": the archive has no " + DocumentName);
                return null;
            }
            return Parse(name, Encoding.UTF8.GetString(MediaArchive.ReadBytes(document)), file =>
            {
                var entry = zip.GetEntry(file.Replace('\\', '/'));
                return entry == null ? null : Texture2D.Decode(MediaArchive.ReadBytes(entry), Path.GetFileNameWithoutExtension(file));
            });
        }
        catch (InvalidDataException e)
        {
            Log.Error("figure " + name + ": not a figure archive: " + e.Message);
            return null;
        }
    }

    /// <summary>Packs a figure folder into archive bytes after checking that it reads; null when it does not.</summary>
    public static byte[]? Pack(string folder)
    {
        if (ReadFolder(folder) == null)
            return null;
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                var isPicture = relative.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
                if (relative != DocumentName && !isPicture)
                    continue;
                var entry = zip.CreateEntry(relative, isPicture ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(File.ReadAllBytes(file));
            }
        }
        return output.ToArray();
    }

    private static FigureData? Parse(string name, string json, Func<string, Texture2D?> images)
    {
        try
        {
            return FigureJson.Parse(name, json, images);
        }
        catch (FigureFormatException e)
        {
            Log.Error("figure " + name + " is broken: " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// Figure data by name. Registered figures come first; otherwise "Figures/&lt;name&gt;.figure" or the folder
/// "Figures/&lt;name&gt;" under the streaming folder is read once and kept.
/// </summary>
public static class FigureLibrary
{
    private static readonly Dictionary<string, FigureData> Known = new(StringComparer.Ordinal);

    // Figures are read from the streaming folder, which a new world may move.
    static FigureLibrary() => EngineState.Register(typeof(FigureLibrary), Clear);

    public static void Register(FigureData data)
    {
        lock (Known)
            Known[data.Name] = data;
    }

    public static FigureData? Find(string name)
    {
        lock (Known)
        {
            if (Known.TryGetValue(name, out var data))
                return data;
        }
        var root = Path.Combine(Application.StreamingAssetsPath, "Figures");
        var archive = Path.Combine(root, name + FigurePackage.Extension);
        FigureData? loaded = null;
        if (File.Exists(archive))
            loaded = FigurePackage.Read(File.ReadAllBytes(archive), name);
        else if (Directory.Exists(Path.Combine(root, name)))
            loaded = FigurePackage.ReadFolder(Path.Combine(root, name));
        else
            Log.Error("no figure named " + name);
        if (loaded != null)
            Register(loaded);
        return loaded;
    }

    public static void Clear()
    {
        lock (Known)
            Known.Clear();
    }
}
