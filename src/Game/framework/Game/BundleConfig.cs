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
}
