namespace Loom.Content;

/// <summary>Builds the JSON paths that content errors point at: "$.children[0].components[1].speed".</summary>
internal static class JsonPaths
{
    public const string Root = "$";

    public static string Key(string path, string key)
    {
        var plain = key.Length > 0 && key.All(c => char.IsLetterOrDigit(c) || c == '_' || c == '$') && !char.IsDigit(key[0]);
        return plain ? path + "." + key : path + "[\"" + key.Replace("\"", "\\\"") + "\"]";
    }

    public static string Index(string path, int index) => path + "[" + index + "]";
}
