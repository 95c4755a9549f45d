/*
 * Stores assets by address and converts them to the type a caller asks for. Resolve looks in the
 * dictionary, falls back to the optional loader, keeps what it returned, and passes the result
 * through AssetCast.To. The stored object stays in its own type, so conversions happen on each
 * call and are not kept. The lock covers only the dictionary accesses.
 */
namespace Loom.Content;

/// <summary>
/// An in-memory set of assets by address, for tests and tools. Optionally asks a loader for addresses it does
/// not hold yet and keeps what the loader gives.
/// </summary>
public sealed class AssetCatalogue : IAssetResolver
{
    private readonly object gate = new();
    /// <summary>
    /// Addresses compare ordinally, so those that differ in case are different assets.
    /// </summary>
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly Func<string, Type, object?>? loader;

    public AssetCatalogue(Func<string, Type, object?>? loader = null) => this.loader = loader;

    /// <summary>The catalogue <see cref="AssetResolver"/> starts with.</summary>
    public static AssetCatalogue Shared { get; } = new();

    public int Count
    {
        get
        {
            lock (gate)
                return assets.Count;
        }
    }

    public void Add(string address, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(asset);
        // Adding to an address already in use replaces its asset.
        lock (gate)
            assets[address] = asset;
    }

    public bool Contains(string address)
    {
        lock (gate)
            return assets.ContainsKey(address);
    }

    public bool Remove(string address)
    {
        lock (gate)
            return assets.Remove(address);
    }

    public void Clear()
    {
        lock (gate)
            assets.Clear();
    }

    public object? Resolve(string address, Type expectedType)
    {
        object? asset;
        lock (gate)
            assets.TryGetValue(address, out asset);
        if (asset == null && loader != null)
        {
            // Runs outside the lock, so a slow loader does not hold up other callers. Two threads
            // missing the same address may therefore both load it.
            asset = loader(address, expectedType);
            if (asset != null)
            {
                // TryAdd leaves in place an asset that was stored while the loader ran. Later
                // calls find the stored one, whatever type they ask for, and the loader is not
                // asked again.
                lock (gate)
                    assets.TryAdd(address, asset);
            }
        }
        return AssetCast.To(asset, expectedType);
    }
}

/// <summary>Hands out an asset as the type asked for, including the few natural conversions between asset kinds.</summary>
public static class AssetCast
{
    /// <summary>
    /// Returns null both for a missing asset and for a pair of types with no conversion, so callers
    /// cannot tell the two apart.
    /// </summary>
    public static object? To(object? asset, Type expectedType)
    {
        if (asset == null)
            return null;
        // Comes first so that an asset already of the requested type, or of one derived from it,
        // is returned as the same instance.
        if (expectedType.IsInstanceOfType(asset))
            return asset;
        if (asset is TextAsset text)
        {
            if (expectedType == typeof(string))
                return text.Text;
            if (expectedType == typeof(byte[]))
                return text.Bytes;
            if (expectedType == typeof(Template))
                return Template.Parse(text.Text, text.Name);
        }
        if (asset is byte[] bytes && expectedType == typeof(Text.FontAsset))
            return FontCheck.Load("font", bytes);
        if (asset is Graphics.Texture2D texture && expectedType == typeof(Graphics.Sprite))
            return Graphics.Sprite.FromTexture(texture);
        if (asset is Graphics.Sprite sprite && expectedType == typeof(Graphics.Texture2D))
            return sprite.Texture;
        return null;
    }
}
