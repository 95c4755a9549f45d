namespace MV.Avg;

/// <summary>
/// The named resources packaged with the application (fonts and their materials, under "Fonts &amp; Materials/"):
/// registered by the start-up and looked up by name.
/// </summary>
public static class GameResources
{
    public const string FontsFolder = "Fonts & Materials/";

    private static readonly Dictionary<string, object> Resources = new(StringComparer.Ordinal);

    static GameResources() => Loom.EngineState.Register(typeof(GameResources), Clear);

    public static void Register(string name, object resource) => Resources[name] = resource;

    /// <summary>The resource of that name and type, or none.</summary>
    public static T? Load<T>(string name) where T : class => Resources.GetValueOrDefault(name) as T;

    public static void Clear() => Resources.Clear();
}
