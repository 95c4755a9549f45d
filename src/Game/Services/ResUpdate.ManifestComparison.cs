using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Loom;
using Loom.Storage;
using Morvell.Asset;
using Vesk.Debug;
using Vesk.Forge;

namespace MV.Avg;

/// <summary>
/// The comparison of the server's manifest with the packaged and the sandbox ones, and the bundles it lists to
/// fetch, each with its content address.
/// </summary>
public sealed partial class ResUpdate
{
    /// <summary>Compares the server's manifest with the base (sandbox or packaged) and lists the bundles to fetch.</summary>
    public async Task<EErrorCode> CalcDownloads()
    {
        try
        {
            var serverText = await ForgeTool.FiberlyWebRequest(CreateRemoteUrl(manifestFileName, false));
            var server = string.IsNullOrEmpty(serverText) ? new Manifest() : Manifest.Parse(serverText);
            var problems = server.Validate();
            if (problems.Count > 0)
                throw new InvalidDataException("server manifest refused: " + string.Join("; ", problems));
            var serverMajor = MajorOf(server.version);
            LogFile.get.Log("[ResUpdate] CalcDownloads 资源服务器上的大版本号: " + Invariant(serverMajor));

            var packagedPath = Path.Combine(StreamingPath, manifestFileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,streamingPath , manifest path: " + packagedPath);
            var packaged = Manifest.Parse(await ForgeTool.ReadStreamingFile(packagedPath));
            var packagedMajor = MajorOf(packaged.version);
            LogFile.get.Log("[ResUpdate] CalcDownloads 包内的大版本号: " + Invariant(packagedMajor));

            var sandboxPath = Path.Combine(persistentBundleDir, manifestFileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,persistentPath, manifest path: " + sandboxPath);
            var (sandbox, sandboxMajor) = await ReadSandboxManifest(sandboxPath);
            LogFile.get.Log("[ResUpdate] CalcDownloads 沙盒的大版本号: " + Invariant(sandboxMajor));

            var baseIsSandbox = sandbox.bundles.Count > 0 && sandboxMajor >= packagedMajor;
            var baseManifest = baseIsSandbox ? sandbox : packaged;
            if ((baseIsSandbox ? sandboxMajor : packagedMajor) != serverMajor)
                return EErrorCode.VersionNotMacth;

            downloads = [];
            downloadSize = 0;
            var folder = persistentBundleDir;
            foreach (var row in server.bundles)
            {
                if (!ManifestRules.StaysUnder(folder, row.filename))
                    throw new InvalidDataException("bundle file name leaves the sandbox: " + row.filename);
                var target = Path.Combine(folder, row.filename);
                if (baseIsSandbox && baseManifest.bundles.Any(b => b.name == row.name && b.hash == row.hash) &&
                    await IsInPlace(target, row))
                    continue;
                downloadSize += row.size;
                downloads.Add(new PersistentBundle(row, target));
            }
            if (!baseIsSandbox || downloads.Count > 0)
            {
                version = server.version!;
                // Written before any bundle arrives (an interrupted run resumes from it), and atomically: a torn
                // manifest would block every later comparison.
                await LoopTasks.RunOnWorker(() =>
                {
                    Directory.CreateDirectory(folder);
                    AtomicFile.WriteAllText(sandboxPath, serverText);
                });
            }
            Log.Info("CalcDownloads over");
            return EErrorCode.None;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFile.get.LogError("CalcDownloads  error, " + e.Message);
            return EErrorCode.CannotConnectResServer;
        }
    }

    /// <summary>The sandbox manifest and its major version; an unreadable or unsound one counts as absent.</summary>
    private static async Task<(Manifest Manifest, int Major)> ReadSandboxManifest(string path)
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
            return (manifest, MajorOf(manifest.version));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or OverflowException or WebRequestException)
        {
            LogFile.get.LogWarning("[ResUpdate] CalcDownloads 沙盒清单无法读取, 按缺失处理: " + e.Message);
            return (new Manifest(), 0);
        }
    }

    /// <summary>A present bundle counts only when its length and digest are the row's.</summary>
    private static Task<bool> IsInPlace(string target, ManifestBundle row) => LoopTasks.RunOnWorker(() =>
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

    /// <summary>The integer before the first "." of a version; raises when there is none.</summary>
    public static int MajorOf(string? version)
    {
        var text = version ?? throw new FormatException("manifest has no version");
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        return int.Parse(dot < 0 ? text : text[..dot], NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>A content address: root, ["Resources/"], channel, platform, [version], file name.</summary>
    public string CreateRemoteUrl(string fileName, bool connectVersion) =>
        resPreAddr
        + (!Application.IsEditor && BundleManager.UseHotShiftMode ? "Resources/" : "")
        + bundleChannel + "/"
        + ForgeTool.GetPlatformString() + "/"
        + (connectVersion ? version + "/" : "")
        + fileName;
}
