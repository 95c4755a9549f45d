namespace MistyHarbour.Services;

/// <summary>Marks an object that owns loaded assets; owners are told apart by identity.</summary>
public interface IAssetUser
{
}

/// <summary>A named owner of loaded assets.</summary>
public sealed class AssetUser : IAssetUser
{
    public AssetUser(string userName) => UserName = userName;

    public string UserName { get; }

    public override string ToString() => UserName;
}

/// <summary>
/// Loads assets by address on behalf of an owner, one slot per owner and asset type: loading into a held slot
/// releases what it held, and releasing an owner empties all its slots.
/// </summary>
public interface IOwnedAssetLoader
{
    T? Load<T>(string address, IAssetUser user) where T : class;

    void Unload(IAssetUser user);
}

/// <summary>The loader owned loads go through; the asset services install theirs at start-up.</summary>
public static class OwnedAssets
{
    static OwnedAssets() => Loom.EngineState.Register(typeof(OwnedAssets), () => loader = new ResolverAssetLoader());

    private static IOwnedAssetLoader loader = new ResolverAssetLoader();

    public static IOwnedAssetLoader Loader
    {
        get => loader;
        set => loader = value ?? new ResolverAssetLoader();
    }
}

/// <summary>
/// Owned loads straight from the installed content resolver: slots record which address each owner holds, and
/// the resolver's own cache keeps the assets.
/// </summary>
public sealed class ResolverAssetLoader : IOwnedAssetLoader
{
    private readonly Dictionary<IAssetUser, Dictionary<string, string>> slots = new(ReferenceEqualityComparer.Instance);

    public T? Load<T>(string address, IAssetUser user) where T : class
    {
        address = address.Replace('\\', '/');
        if (!slots.TryGetValue(user, out var held))
            slots[user] = held = new Dictionary<string, string>(StringComparer.Ordinal);
        held[typeof(T).Name] = address;
        return Loom.Content.AssetResolver.Current.Resolve(address, typeof(T)) as T;
    }

    public void Unload(IAssetUser user)
    {
        if (slots.TryGetValue(user, out var held))
            held.Clear();
    }

    /// <summary>The address an owner holds in the slot of an asset type; none for an empty slot.</summary>
    public string? HeldAddress<T>(IAssetUser user) =>
        slots.TryGetValue(user, out var held) && held.TryGetValue(typeof(T).Name, out var address) ? address : null;
}
