namespace Vesk.Game;

/// <summary>Which content channel the build's bundles come from; the number is sent to the configuration service.</summary>
public enum EBundleChannel
{
    Test = 1,
    Official = 2,
}
