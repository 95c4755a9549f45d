using Morvell.Asset;
using Vesk.Debug;

namespace Vesk.Game;

/// <summary>Which content channel the build's bundles come from; the number is sent to the configuration service.</summary>
public enum EBundleChannel
{
    Test = 1,
    Official = 2,
}

/// <summary>
/// The build's bundle settings, a data asset shipped under the resource name "BundleConfig". The bundle
/// manager reads it at start-up and the hot-update screen shows its content version.
/// </summary>
public sealed class BundleConfig
{
    public const string RESOURCE_NAME = "BundleConfig";

    /// <summary>Content channel: sent to the configuration service and part of the content address.</summary>
    public EBundleChannel bundleChannel = EBundleChannel.Official;

    /// <summary>Version of the packaged content.</summary>
    public string resVersion = "1.01";

    /// <summary>Hot-update mode: bundles are brought up to date from the content server before use.</summary>
    public bool useHotShiftMode = true;

    /// <summary>
    /// The settings shipped in the settings folder (the streaming folder's by default). A missing or broken file
    /// is logged and the build runs on the defaults.
    /// </summary>
    public static BundleConfig Load(string? folder = null)
    {
        try
        {
            var config = SettingsFile.Load<BundleConfig>(RESOURCE_NAME, folder);
            config.resVersion ??= new BundleConfig().resVersion;
            if (!Enum.IsDefined(config.bundleChannel))
                throw new InvalidDataException("unknown bundle channel " + (int)config.bundleChannel);
            return config;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            LogFile.get.LogError("BundleConfig 读取失败, 使用默认设置: " + e.Message);
            return new BundleConfig();
        }
    }
}
