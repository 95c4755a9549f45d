namespace Loom.Content;

/// <summary>
/// Turns an asset address ("UIRes/ItemIcon/key.png", "Data/Items/lamp.asset") into the loaded asset that a
/// template or data asset refers to.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="address"/> as an instance of <paramref name="expectedType"/>; null when there is none.</summary>
    object? Resolve(string address, Type expectedType);
}

/// <summary>
/// The resolver that templates and data assets use when the caller names none. It starts as the shared
/// in-memory catalogue; the game's asset manager installs its own once it is set up.
/// </summary>
public static class AssetResolver
{
    private static IAssetResolver current = AssetCatalogue.Shared;

    static AssetResolver() => EngineState.Register(typeof(AssetResolver), Reset);

    public static IAssetResolver Current => current;

    public static void Install(IAssetResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        current = resolver;
    }

    /// <summary>Back to the shared catalogue, emptied (tests, a fresh world).</summary>
    public static void Reset()
    {
        AssetCatalogue.Shared.Clear();
        current = AssetCatalogue.Shared;
    }
}

/// <summary>One asset reference looked up, with the reason when it cannot be used.</summary>
internal static class AssetLookup
{
    public static bool TryResolve(IAssetResolver resolver, string address, Type expectedType, out object? value, out string error)
    {
        error = "";
        try
        {
            value = resolver.Resolve(address, expectedType);
        }
        catch (Exception e)
        {
            value = null;
            error = $"loading '{address}' failed: {e.Message}";
            return false;
        }
        if (value == null)
        {
            error = $"no {ValueReader.Describe(expectedType)} at '{address}'";
            return false;
        }
        if (!expectedType.IsInstanceOfType(value))
        {
            error = $"'{address}' is a {value.GetType().Name}, not a {ValueReader.Describe(expectedType)}";
            value = null;
            return false;
        }
        return true;
    }
}
