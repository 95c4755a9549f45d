using Loom;
using Loom.Storage;
using Morvell.Asset;
using Vesk.Debug;
using Vesk.Forge;

namespace MV.Avg;

/// <summary>
/// The manifests an update compares: the server's fetched, the packaged one and the sandbox's read, the plan made
/// from them (<see cref="UpdatePlan"/>), and the bundles it lists that are not already in place. The server's
/// manifest is written into the sandbox before any bundle arrives when the plan says so.
/// </summary>
public static class UpdateManifests
{
    /// <summary>What a comparison found: the fault that stops the update, the bundles to fetch and the version the sandbox now holds.</summary>
    public sealed record Comparison(EErrorCode Code, List<PersistentBundle>? Downloads, string? Version);

    /// <summary>Compares the manifest at <paramref name="serverManifestUrl"/> with the base (sandbox or packaged) and lists the bundles to fetch.</summary>
    public static async Task<Comparison> Compare(string serverManifestUrl, string streamingPath, string sandboxFolder)
    {
        string? version = null;
        try
        {
            var serverText = await ForgeTool.FiberlyWebRequest(serverManifestUrl);
            var server = string.IsNullOrEmpty(serverText) ? new Manifest() : Manifest.Parse(serverText);

            var packagedPath = Path.Combine(streamingPath, Manifest.FileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,streamingPath , manifest path: " + packagedPath);
            var packaged = Manifest.Parse(await ForgeTool.ReadStreamingFile(packagedPath));

            var sandboxPath = Path.Combine(sandboxFolder, Manifest.FileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,persistentPath, manifest path: " + sandboxPath);
            var (sandbox, _) = await SandboxBundles.ReadManifest(sandboxPath);

            var plan = UpdatePlan.Compare(server, packaged, sandbox, sandboxFolder);
            LogFile.get.Log("[ResUpdate] CalcDownloads 资源服务器上的大版本号: " + Invariant(plan.ServerMajor));
            LogFile.get.Log("[ResUpdate] CalcDownloads 包内的大版本号: " + Invariant(plan.PackagedMajor));
            LogFile.get.Log("[ResUpdate] CalcDownloads 沙盒的大版本号: " + Invariant(plan.SandboxMajor));
            if (!plan.VersionMatches)
                return new Comparison(EErrorCode.VersionNotMacth, null, null);

            var downloads = new List<PersistentBundle>();
            foreach (var bundle in plan.Bundles)
            {
                if (bundle.KeptWhenWhole && await SandboxBundles.IsInPlace(bundle.Target, bundle.Row))
                    continue;
                downloads.Add(new PersistentBundle(bundle.Row, bundle.Target));
            }
            if (plan.WritesManifest(downloads.Count))
            {
                version = server.version!;
                // Written before any bundle arrives (an interrupted run resumes from it), and atomically: a torn
                // manifest would block every later comparison.
                await LoopTasks.RunOnWorker(() =>
                {
                    Directory.CreateDirectory(sandboxFolder);
                    AtomicFile.WriteAllText(sandboxPath, serverText);
                });
            }
            Log.Info("CalcDownloads over");
            return new Comparison(EErrorCode.None, downloads, version);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogFile.get.LogError("CalcDownloads  error, " + e.Message);
            return new Comparison(EErrorCode.CannotConnectResServer, null, version);
        }
    }

    private static string Invariant(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
