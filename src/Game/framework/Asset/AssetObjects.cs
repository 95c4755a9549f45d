namespace Vesk.Asset;

/// <summary>Names and destruction of the objects assets turn into.</summary>
public static class AssetObjects
{
    /// <summary>Destroys an object made from an asset; disposable objects are disposed.</summary>
    public static void Destroy(object obj, float delay)
    {
        if (obj is IDisposable disposable)
            disposable.Dispose();
    }
}

/// <summary>The name an asset object goes by.</summary>
public static class AssetNames
{
    public static string? NameOf(object obj) => obj switch
    {
        Loom.Content.NamedAsset named => named.Name,
        Loom.Content.TextAsset text => text.Name,
        _ => obj.GetType().GetProperty("Name")?.GetValue(obj) as string,
    };
}
