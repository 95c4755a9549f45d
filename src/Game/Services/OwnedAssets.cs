namespace MV.Avg;

/// <summary>
/// Loads assets by address on behalf of an owner, one slot per owner and asset type: loading into a held slot
/// releases what it held, and releasing an owner empties all its slots.
/// </summary>
public interface IOwnedAssetLoader
{
    T? Load<T>(string address, IAssetUser user) where T : class;

    void Unload(IAssetUser user);
}

/// <summary>
/// The loader that code taking owned loads from a replaceable source goes through; by default the game's
/// <see cref="LoadManager"/>. Tests put their own in its place.
/// </summary>
public static class OwnedAssets
{
    static OwnedAssets() => Loom.EngineState.Register(typeof(OwnedAssets), () => loader = LoadManagerLoader.Instance);

    private static IOwnedAssetLoader loader = LoadManagerLoader.Instance;

    public static IOwnedAssetLoader Loader
    {
        get => loader;
        set => loader = value ?? LoadManagerLoader.Instance;
    }

    private sealed class LoadManagerLoader : IOwnedAssetLoader
    {
        public static readonly LoadManagerLoader Instance = new();

        public T? Load<T>(string address, IAssetUser user) where T : class => LoadManager.Load<T>(address, user);

        public void Unload(IAssetUser user) => LoadManager.Unload(user);
    }
}
