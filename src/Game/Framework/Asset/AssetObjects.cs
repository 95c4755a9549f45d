namespace Vesk.Asset;

/// <summary>Names and destruction of the objects assets turn into.</summary>
public static class AssetObjects
{
    /// <summary>Destroys an object made from an asset: scene objects after the delay, disposable objects at once.</summary>
    public static void Destroy(object obj, float delay)
    {
        switch (obj)
        {
            case Loom.SceneObject sceneObject:
                Loom.SceneObject.Destroy(sceneObject, delay);
                break;
            case IDisposable disposable:
                disposable.Dispose();
                break;
        }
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
