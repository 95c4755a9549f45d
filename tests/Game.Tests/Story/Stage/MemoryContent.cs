using Loom.Content;

namespace MistyHarbour.Tests.Story.Stage;

/// <summary>Data assets written in the test as JSON text under addresses; each loads once, references resolve among them.</summary>
internal sealed class MemoryContent : IAssetResolver
{
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public MemoryContent Add(string address, string json)
    {
        texts[address] = json;
        return this;
    }

    /// <summary>The JSON of an asset not yet loaded, to be changed and added again.</summary>
    public System.Text.Json.Nodes.JsonObject Json(string address) =>
        System.Text.Json.Nodes.JsonNode.Parse(texts[address])!.AsObject();

    public object? Resolve(string address, Type expectedType)
    {
        if (loaded.TryGetValue(address, out var asset))
            return asset;
        if (!texts.TryGetValue(address, out var json))
            return null;
        asset = DataAssetReader.Read(json, address, this);
        loaded[address] = asset;
        return asset;
    }

    public T Get<T>(string address) where T : class => (T)Resolve(address, typeof(T))!;

    public static string Ref(string address) => "{\"$asset\":\"" + address + "\"}";
}
