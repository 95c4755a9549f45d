using Loom.Content;

namespace Vesk.Asset;

/// <summary>
/// Serves the addresses that templates and data assets name (and anything else asked for by address) from the
/// bundles, through one asset group: each address and type holds one reference until the group is disposed.
/// </summary>
public sealed class AssetGroupResolver(AssetGroup group) : IAssetResolver
{
    public AssetGroup group { get; } = group;

    public object? Resolve(string address, Type expectedType) => group.LoadAsset(address.Replace('\\', '/'), expectedType);
}
