using Loom;
using Loom.Storage;
using Morvell.Asset;
using Vesk.Debug;
using Vesk.Forge;

namespace MV.Avg;

/// <summary>
/// The update's manifests read and written, the plan made from them and the bundles it lists to fetch, each with
/// its content address.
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

            var packagedPath = Path.Combine(StreamingPath, manifestFileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,streamingPath , manifest path: " + packagedPath);
            var packaged = Manifest.Parse(await ForgeTool.ReadStreamingFile(packagedPath));

            var sandboxPath = Path.Combine(persistentBundleDir, manifestFileName);
            LogFile.get.Log("[ResUpdate] CalcDownloads,persistentPath, manifest path: " + sandboxPath);
            var (sandbox, _) = await SandboxBundles.ReadManifest(sandboxPath);

            var folder = persistentBundleDir;
            var plan = UpdatePlan.Compare(server, packaged, sandbox, folder);
            LogFile.get.Log("[ResUpdate] CalcDownloads 资源服务器上的大版本号: " + Invariant(plan.ServerMajor));
            LogFile.get.Log("[ResUpdate] CalcDownloads 包内的大版本号: " + Invariant(plan.PackagedMajor));
            LogFile.get.Log("[ResUpdate] CalcDownloads 沙盒的大版本号: " + Invariant(plan.SandboxMajor));
            if (!plan.VersionMatches)
                return EErrorCode.VersionNotMacth;

            downloads = [];
            downloadSize = 0;
            foreach (var bundle in plan.Bundles)
            {
                if (bundle.KeptWhenWhole && await SandboxBundles.IsInPlace(bundle.Target, bundle.Row))
                    continue;
                downloadSize += bundle.Row.size;
                downloads.Add(new PersistentBundle(bundle.Row, bundle.Target));
            }
            if (plan.WritesManifest(downloads.Count))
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

    /// <summary>A content address: root, ["Resources/"], channel, platform, [version], file name.</summary>
    public string CreateRemoteUrl(string fileName, bool connectVersion) =>
        resPreAddr
        + (!Application.IsEditor && BundleManager.UseHotShiftMode ? "Resources/" : "")
        + bundleChannel + "/"
        + ForgeTool.GetPlatformString() + "/"
        + (connectVersion ? version + "/" : "")
        + fileName;
}
