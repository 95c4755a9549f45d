using Loom;
using MistyHarbour.Core;
using Morvell.Asset;
using Vesk.Asset;
using Vesk.Game;
using Vesk.Stage;

namespace MV.Avg;

/// <summary>
/// Starts the asset system on the game's start path: reads the bundle settings, runs the asset set-up over the
/// manifest they and the build select, keeps the asset manager, records the content version and announces it.
/// </summary>
[Serializable]
public sealed class BundleManager
{
    public const string VersionPending = "正在获取中";

    /// <summary>Scene setting; no operation reads it.</summary>
    public bool BundleMode;

    /// <summary>Scene setting; <see cref="SwitchState"/> clears it.</summary>
    public bool bundleTest;

    /// <summary>Hot-update mode: assets come from the sandbox manifest. Copied from the bundle settings.</summary>
    public static bool UseHotShiftMode { get; set; }

    /// <summary>The editor's bundle test (sandbox manifest in the editor); nothing sets it.</summary>
    public static bool BundleTest { get; set; }

    /// <summary>Set by <see cref="SwitchState"/>; the editor's packaged-manifest mode.</summary>
    public static bool bundleMode { get; set; }

    /// <summary>Content channel, copied from the bundle settings.</summary>
    public static int Channel { get; set; }

    /// <summary>The manager started last.</summary>
    public static BundleManager? instance { get; private set; }

    static BundleManager()
    {
        EngineState.Register(typeof(BundleManager), Reset);
        GameState.SetupFlagsSource = () => new(Application.IsEditor, BundleTest, UseHotShiftMode, bundleMode);
    }

    private string pathPre = "";
    private AssetManager? assetManagerField;

    /// <summary>The manifest's "version" once the set-up has run without an error.</summary>
    public string? resVersion;

    /// <summary>Where the settings and the manifests are read; the running application's folders by default.</summary>
    public string SettingsFolder { get; init; } = Morvell.Asset.SettingsFile.DefaultFolder;

    public string StreamingPath { get; init; } = Application.StreamingAssetsPath;

    public string PersistentPath { get; init; } = Application.PersistentDataPath;

    /// <summary>Last adjustments of the catalogue settings (tests install fake bundle openers here).</summary>
    public Action<Options>? ConfigureOptions { get; init; }

    /// <summary>The asset manager, none until a set-up has built one.</summary>
    public AssetManager? assetManager => assetManagerField;

    public string PathPre => pathPre;

    /// <summary>Starts the asset system; completes when the set-up has ended, successfully or not.</summary>
    public async Task Init(string pathPre)
    {
        instance = this;
        this.pathPre = pathPre;
        SwitchState();
        await SetupAsset();
    }

    /// <summary>Applies the bundle settings to the flags.</summary>
    public void SwitchState()
    {
        var config = BundleConfig.Load(SettingsFolder);
        UseHotShiftMode = config.useHotShiftMode;
        Channel = (int)config.bundleChannel;
        bundleTest = false;
        bundleMode = true;
    }

    /// <summary>
    /// Runs the framework's set-up with this manager's prefix. Errors and the missing-sandbox line go to the
    /// engine console's error log. A set-up that ends without an error (also for a missing sandbox manifest)
    /// records the version and fires <see cref="EventDefine.GetResVersion"/>.
    /// </summary>
    public async Task SetupAsset()
    {
        var result = await AssetSetup.Run(new AssetSetupRequest
        {
            PathPrefix = () => pathPre,
            Flags = new AssetSetupFlags(Application.IsEditor, BundleTest, UseHotShiftMode, bundleMode),
            StreamingPath = StreamingPath,
            PersistentPath = PersistentPath,
            LogError = Log.Error,
            Configure = ConfigureOptions,
        });
        assetManagerField = result.Manager.isAvailable ? result.Manager : null;
        if (result.Error != null)
            return;
        resVersion = result.Manifest?.version;
        EventCenter.Fire(EventDefine.GetResVersion);
    }

    /// <summary>"正在获取中" before any manager started, otherwise the recorded version (none before the set-up recorded one).</summary>
    public static string? GetResVersion() => instance == null ? VersionPending : instance.resVersion;

    /// <summary>Forgets the started manager and the flags (a fresh run).</summary>
    public static void Reset()
    {
        instance = null;
        UseHotShiftMode = false;
        BundleTest = false;
        bundleMode = false;
        Channel = 0;
    }
}
