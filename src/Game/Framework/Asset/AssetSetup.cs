using Morvell.Asset;
using Vesk.Debug;
using Vesk.Forge;

namespace Vesk.Asset;

/// <summary>The switches that choose the manifest: editor or device, the editor's bundle test, hot-update mode.</summary>
public readonly record struct AssetSetupFlags(bool IsEditor, bool BundleTest, bool UseHotShiftMode, bool BundleMode);

/// <summary>What one asset set-up needs; the framework stage and the game's bundle manager each fill one in.</summary>
public sealed class AssetSetupRequest
{
    public const string BundlesFolder = "Bundles";

    public const string EditorMissingSandboxManifest =
        "测试Bundle异常，在本地沙盒路径下未找到manifest.json,检查前置热更新环节.";

    public const string DeviceMissingSandboxManifest =
        "热更新模式异常，在沙盒路径下未找到manifest.json,检查前置热更新环节.";

    /// <summary>The manager's path prefix, read when the set-up runs (a settings failure is a set-up failure).</summary>
    public required Func<string> PathPrefix { get; init; }

    public required AssetSetupFlags Flags { get; init; }

    /// <summary>The packaged streaming folder.</summary>
    public required string StreamingPath { get; init; }

    /// <summary>The persistent data folder.</summary>
    public required string PersistentPath { get; init; }

    /// <summary>Where the missing-manifest line and the full text of any error go.</summary>
    public Action<string> LogError { get; init; } = message => LogFile.get.LogError(message);

    /// <summary>Reads the sandbox manifest. The default reads the file at once, so a start-up may wait for the result.</summary>
    public Func<string, Task<string>> ReadSandboxFile { get; init; } = ReadNow;

    /// <summary>Reads a packaged streaming file (by default at once, like <see cref="ReadSandboxFile"/>).</summary>
    public Func<string, Task<string>> ReadStreamingFile { get; init; } = ReadNow;

    /// <summary>Opens an entry of the packaged streaming files by its path relative to the streaming folder.</summary>
    public Func<string, Stream>? OpenPackagedEntry { get; init; }

    /// <summary>
    /// Last adjustments of the settings before the catalogue is built (tests install fakes here). A set-up with
    /// adjustments builds a catalogue of its own; without, it shares the one kept for its bundles (<see cref="SharedCatalogues"/>).
    /// </summary>
    public Action<Options>? Configure { get; init; }

    private static Task<string> ReadNow(string path) => Task.FromResult(File.ReadAllText(path));
}

/// <summary>The outcome of a set-up. <see cref="Manager"/> is always there: a failed set-up gives the empty stand-in.</summary>
public sealed record AssetSetupResult(AssetManager Manager, Manifest? Manifest, Exception? Error, bool SandboxManifestMissing)
{
    public bool Succeeded => Error == null && !SandboxManifestMissing;
}

/// <summary>Reads the chosen manifest and builds the asset manager over it.</summary>
public static class AssetSetup
{
    public static async Task<AssetSetupResult> Run(AssetSetupRequest request)
    {
        var pathPre = "";
        try
        {
            pathPre = request.PathPrefix();
            var streamingBundles = Path.Combine(request.StreamingPath, AssetSetupRequest.BundlesFolder);
            var options = Options.Create(new Manifest(), streamingBundles,
                Path.Combine(request.PersistentPath, AssetSetupRequest.BundlesFolder));
            options.SetHandlerCreateAndroidStreamingAssetStream(PackagedOpener(request));
            request.Configure?.Invoke(options);

            var flags = request.Flags;
            if (flags.IsEditor ? flags.BundleTest : flags.UseHotShiftMode)
            {
                var sandbox = Path.Combine(request.PersistentPath, AssetSetupRequest.BundlesFolder, Manifest.FileName);
                if (!File.Exists(sandbox))
                {
                    var message = flags.IsEditor
                        ? AssetSetupRequest.EditorMissingSandboxManifest
                        : AssetSetupRequest.DeviceMissingSandboxManifest;
                    request.LogError(message);
                    return new AssetSetupResult(AssetManager.CreateUnavailable(pathPre, message), null, null, true);
                }
                var text = await request.ReadSandboxFile(sandbox);
                return Build(options, text, pathPre, AssetMode.Bundle, Shares(request));
            }

            var packaged = Path.Combine(request.StreamingPath, Manifest.FileName);
            options.SetPersistentAssetsPath("");
            if (flags.IsEditor && !File.Exists(packaged))
                return new AssetSetupResult(new AssetManager(pathPre, new AssetCore(options), AssetMode.Local), null, null, false);
            var mode = !flags.IsEditor || flags.BundleMode ? AssetMode.Bundle : AssetMode.Local;
            return Build(options, await request.ReadStreamingFile(packaged), pathPre, mode, Shares(request));
        }
        catch (Exception e)
        {
            request.LogError(e.ToString());
            return new AssetSetupResult(AssetManager.CreateUnavailable(pathPre, e.Message), null, e, false);
        }
    }

    /// <summary>Whether the set-up shares its catalogue: one whose settings a caller adjusts keeps its own.</summary>
    private static bool Shares(AssetSetupRequest request) => request.Configure == null;

    private static AssetSetupResult Build(Options options, string text, string pathPre, AssetMode mode, bool shared)
    {
        var manifest = Manifest.Parse(text);
        options.manifest = manifest;
        if (shared && SharedCatalogues.Find(options) is { } kept)
            return new AssetSetupResult(new AssetManager(pathPre, kept, mode), kept.options.manifest, null, false);
        // The key's source text ships with the game (in this manifest), so the cipher only obscures the bundles' content; it protects nothing.
        if (manifest.encrypted)
            options.SetBundleKey(ForgeTool.DeriveBundleKey(manifest.version_hash ?? ""));
        var core = new AssetCore(options);
        if (shared)
            SharedCatalogues.Keep(core);
        return new AssetSetupResult(new AssetManager(pathPre, core, mode), manifest, null, false);
    }

    /// <summary>Opens a streaming bundle path through the packaged-file reader, relative to the streaming folder.</summary>
    private static Func<string, Stream> PackagedOpener(AssetSetupRequest request)
    {
        var prefix = request.StreamingPath.TrimEnd('/', '\\') + "/";
        return path =>
        {
            var relative = path.Replace('\\', '/');
            if (relative.StartsWith(prefix.Replace('\\', '/'), StringComparison.Ordinal))
                relative = relative[prefix.Length..];
            return request.OpenPackagedEntry?.Invoke(relative)
                ?? new FileStream(Path.Combine(request.StreamingPath, relative), FileMode.Open, FileAccess.Read, FileShare.Read);
        };
    }
}
