using System.Security.Cryptography;
using System.Text.Json;
using Loom;
using Morvell.Asset;
using Vesk.Debug;
using Vesk.Forge;

namespace MV.Avg;

/// <summary>What the sandbox folder holds of an update: its manifest, and whether each bundle is there whole.</summary>
public static class SandboxBundles
{
    /// <summary>The sandbox manifest and its major version; an unreadable or unsound one counts as absent.</summary>
    public static async Task<(Manifest Manifest, int Major)> ReadManifest(string path)
    {
        if (!File.Exists(path))
            return (new Manifest(), 0);
        try
        {
            var text = await ForgeTool.FiberlyWebRequest(ForgeTool.CreateUrl(path));
            if (string.IsNullOrEmpty(text))
                return (new Manifest(), 0);
            var manifest = Manifest.Parse(text);
            if (manifest.Validate().Count > 0)
                throw new InvalidDataException("rows break the manifest rules");
            return (manifest, UpdatePlan.MajorOf(manifest.version));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or WebRequestException)
        {
            LogFile.get.LogWarning("[ResUpdate] CalcDownloads 沙盒清单无法读取, 按缺失处理: " + e.Message);
            return (new Manifest(), 0);
        }
    }

    /// <summary>
    /// Whether the sandbox folder holds a whole update the game can start from: a sound manifest of at least the
    /// packaged major version whose every bundle is in place with its length and digest.
    /// </summary>
    public static async Task<bool> IsComplete(string sandboxFolder, string streamingFolder)
    {
        try
        {
            var (sandbox, sandboxMajor) = await ReadManifest(Path.Combine(sandboxFolder, Manifest.FileName));
            if (sandbox.bundles.Count == 0)
                return false;
            var packaged = Manifest.Parse(await ForgeTool.ReadStreamingFile(Path.Combine(streamingFolder, Manifest.FileName)));
            if (sandboxMajor < UpdatePlan.MajorOf(packaged.version))
                return false;
            foreach (var row in sandbox.bundles)
            {
                if (!ManifestRules.StaysUnder(sandboxFolder, row.filename)
                    || !await IsInPlace(Path.Combine(sandboxFolder, row.filename), row))
                    return false;
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFile.get.LogWarning("[ResUpdate] 沙盒无法检查, 不提供离线启动: " + e.Message);
            return false;
        }
    }

    /// <summary>A present bundle counts only when its length and digest are the row's.</summary>
    public static Task<bool> IsInPlace(string target, ManifestBundle row) => LoopTasks.RunOnWorker(() =>
    {
        try
        {
            var file = new FileInfo(target);
            if (!file.Exists || file.Length != row.size)
                return false;
            using var stream = file.OpenRead();
            return string.Equals(Convert.ToHexStringLower(MD5.HashData(stream)), row.hash, StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    });
}
