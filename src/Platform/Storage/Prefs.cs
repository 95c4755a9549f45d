using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loom.Storage;

/// <summary>
/// Key-value preferences (int, float, string) kept in one JSON file in the persistent folder. Changes stay in
/// memory until <see cref="Save"/>, which writes the file atomically.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, JsonNode?>? values;

    static Prefs() => EngineState.Register(typeof(Prefs), Reset);

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    private static Dictionary<string, JsonNode?> Values => values ??= Load();

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) => Values.Remove(key);

    public static void DeleteAll() => Values.Clear();

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<long>(out var l) ? (int)l : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = JsonValue.Create((long)value);

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), "preferences keep finite numbers only");
        // Stored as a decimal text that reads back to the same float.
        Values[key] = JsonValue.Create(double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
    }

    public static void SetString(string key, string value) => Values[key] = JsonValue.Create(value);

    /// <summary>Writes every preference to disk now.</summary>
    public static void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in Values)
            obj[k] = v?.DeepClone();
        AtomicFile.WriteAllText(FilePath, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    /// <summary>
    /// The stored preferences; none when the file is missing. An unreadable file is moved aside and reads as none, so
    /// the cache is filled either way. A key written twice keeps its last value.
    /// </summary>
    private static Dictionary<string, JsonNode?> Load()
    {
        var result = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path))
            return result;
        try
        {
            using var document = StoredText.ParseJson(StoredText.ReadAllText(path));
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var property in document.RootElement.EnumerateObject())
                    result[property.Name] = Detached(property.Value);
            }
        }
        catch (Exception e) when (e is IOException || StoredText.IsBad(e))
        {
            result.Clear();
            if (AtomicFile.TryMoveAside(path, DateTime.Now, out var aside, out var failure))
                Log.Error("preferences unreadable, moved aside to " + aside + ": " + e.Message);
            else
                Log.Error("preferences unreadable (" + e.Message + ") and cannot be moved aside: " + failure);
        }
        return result;
    }

    /// <summary>A value apart from its document, read in full now so that bad text is found here and not by a later read.</summary>
    private static JsonNode? Detached(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
            return JsonValue.Create(value.GetString());
        var node = JsonNode.Parse(value.GetRawText());
        _ = node?.ToJsonString();
        return node;
    }

    /// <summary>Forgets the in-memory copy; the next read loads the file again.</summary>
    internal static void Reset() => values = null;
}
