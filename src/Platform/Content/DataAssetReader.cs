using System.Text.Json;

namespace Loom.Content;

/// <summary>
/// Maps a data asset file (one JSON object whose "$type" names a <see cref="DataAsset"/> class) onto a new
/// instance of that class. References to other data assets are addresses; assets that refer to each other in a
/// circle get each other's one instance.
/// <code>
/// { "$type": "ItemRecord", "id": "lamp", "icon": { "$asset": "UIRes/ItemIcon/lamp.png" }, "next": { "$asset": "Data/Items/oil.asset" } }
/// </code>
/// </summary>
public static class DataAssetReader
{
    [ThreadStatic]
    private static Dictionary<string, DataAsset>? inProgress;

    /// <summary>
    /// Reads a data asset. Faulty fields are logged and keep their defaults; a file that names no data asset class
    /// raises <see cref="ContentException"/>.
    /// </summary>
    public static DataAsset Read(string json, string address, IAssetResolver? resolver = null, TypeRegistry? registry = null)
    {
        var asset = TryRead(json, address, resolver ?? AssetResolver.Current, registry ?? TypeRegistry.Default, out var errors);
        if (asset == null)
            throw new ContentException(errors);
        foreach (var e in errors)
            Log.Error("data asset " + address + ": " + e);
        return asset;
    }

    public static T Read<T>(string json, string address, IAssetResolver? resolver = null, TypeRegistry? registry = null)
        where T : DataAsset
    {
        var asset = Read(json, address, resolver, registry);
        return asset as T ?? throw new ContentException([new ContentError(address, JsonPaths.Key(JsonPaths.Root, ValueReader.TypeKey), "", $"the asset is a {asset.GetType().Name}, not a {typeof(T).Name}")]);
    }

    /// <summary>Reads a data asset and hands back every fault; null when the file names no usable class.</summary>
    public static DataAsset? TryRead(string json, string address, IAssetResolver resolver, TypeRegistry registry, out IReadOnlyList<ContentError> errors)
    {
        var list = new ContentErrorList();
        errors = list.Errors;
        var root = ContentJson.ParseObject(json, address, list);
        if (root == null)
            return null;
        var type = ReadType(root.Value, address, registry, list);
        if (type == null)
            return null;
        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            list.Add(address, JsonPaths.Root, type.Name, "creating the asset failed: " + ValueReader.ReasonOf(e));
            return null;
        }
        asset.Name = AssetTypes.NameOf(address);
        asset.Address = address;

        var outer = inProgress;
        inProgress ??= new Dictionary<string, DataAsset>(StringComparer.Ordinal);
        var added = inProgress.TryAdd(address, asset);
        try
        {
            var reader = new ValueReader(registry, new DataReferences(resolver), list, address);
            reader.BindMembers(root.Value, type, asset, JsonPaths.Root, ValueReader.TypeKey);
        }
        finally
        {
            if (added)
                inProgress.Remove(address);
            if (outer == null)
                inProgress = null;
        }
        return asset;
    }

    /// <summary>The data asset class a file's "$type" names; null with the fault recorded.</summary>
    internal static Type? ReadType(JsonElement root, string address, TypeRegistry registry, ContentErrorList errors)
    {
        var typePath = JsonPaths.Key(JsonPaths.Root, ValueReader.TypeKey);
        if (!root.TryGetProperty(ValueReader.TypeKey, out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            errors.Add(address, typePath, "", "a data asset names its class in \"$type\"");
            return null;
        }
        var type = registry.Find(typeName.GetString()!, typeof(DataAsset), out var why);
        if (type == null)
        {
            errors.Add(address, typePath, typeName.GetString()!, why);
            return null;
        }
        if (!ValueReader.CanCreate(type, out why))
        {
            errors.Add(address, typePath, type.Name, why);
            return null;
        }
        return type;
    }

    /// <summary>
    /// The asset being read on this thread under this address. Bundles store assets under a path prefix that
    /// references leave out, so a stored path ending in "/" + the address counts as the same asset.
    /// </summary>
    private static DataAsset? InProgress(string address)
    {
        if (inProgress == null)
            return null;
        if (inProgress.TryGetValue(address, out var exact))
            return exact;
        foreach (var (stored, asset) in inProgress)
        {
            if (stored.Length > address.Length && stored.EndsWith(address, StringComparison.Ordinal) && stored[^(address.Length + 1)] == '/')
                return asset;
        }
        return null;
    }

    private sealed class DataReferences(IAssetResolver resolver) : IReferenceSource
    {
        public bool TryResolveObject(string path, string? componentType, Type expectedType, out object? value, out string error)
        {
            value = null;
            error = "a data asset holds no scene objects to refer to";
            return false;
        }

        public bool TryResolveAsset(string address, Type expectedType, out object? value, out string error)
        {
            error = "";
            if (InProgress(address) is { } pending)
            {
                value = pending;
                if (expectedType.IsInstanceOfType(pending))
                    return true;
                error = $"'{address}' is a {pending.GetType().Name}, not a {ValueReader.Describe(expectedType)}";
                value = null;
                return false;
            }
            return AssetLookup.TryResolve(resolver, address, expectedType, out value, out error);
        }
    }
}
