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
