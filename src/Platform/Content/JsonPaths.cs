namespace Loom.Content;

/// <summary>Builds the JSON paths that content errors point at: "$.children[0].components[1].speed".</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    /// <summary>The path of a key under <paramref name="path"/>; it allocates only the path it returns (a build asks it for every value).</summary>
    public static string Key(string path, string key)
    {
        return IsPlain(key) ? string.Concat(path, ".", key) : path + "[\"" + key.Replace("\"", "\\\"") + "\"]";
    }

    private static bool IsPlain(string key)
    {
        if (key.Length == 0 || char.IsDigit(key[0]))
            return false;
        foreach (var c in key)
        {
            if (!(char.IsLetterOrDigit(c) || c == '_' || c == '$'))
                return false;
        }
        return true;
    }

    public static string Index(string path, int index) => path + "[" + index + "]";
}
