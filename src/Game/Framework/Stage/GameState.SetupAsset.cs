using Morvell.Asset;
using Vesk.Asset;
using Vesk.Forge;
using Vesk.Utility;

namespace Vesk.Stage;

/// <summary>The framework stage's asset set-up: the manager over the chosen manifest, with the stage's prefix.</summary>
public partial class GameState
{
    private AssetManager? assetManagerValue;

    /// <summary>The stage's asset manager; after a failed set-up the empty stand-in, none before the set-up ran.</summary>
    public AssetManager? assetManager => assetManagerValue;

    /// <summary>Runs the set-up with the bundle manager's switches as they stand; never raises.</summary>
    public async Task SetupAsset(AssetSetupFlags flags)
    {
        var result = await AssetSetup.Run(new AssetSetupRequest
        {
            PathPrefix = () => AssetPathSettings.Current.stagePathPrefix,
            Flags = flags,
            StreamingPath = ForgeUtility.GetStreamingPath(),
            PersistentPath = ForgeUtility.GetPersistentPath(),
            ReadSandboxFile = path => ForgeTool.FiberlyWebRequest(ForgeTool.CreateUrl(path)),
            ReadStreamingFile = ForgeTool.ReadStreamingFile,
        });
        assetManagerValue = result.Manager;
    }
}
