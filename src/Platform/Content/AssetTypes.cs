using System.Collections.Concurrent;

namespace Loom.Content;

/// <summary>The stored bytes of one bundle entry, handed to its type's decoder.</summary>
public sealed record AssetData(string Path, string TypeName, byte[] Bytes)
{
    /// <summary>The file name without folder and extension: the name a decoded asset goes by.</summary>
    public string Name => AssetTypes.NameOf(Path);
}

/// <summary>An object inside an asset (a sprite of an atlas, a clip of a figure), found by its name.</summary>
public readonly record struct NamedAsset(string Name, object Asset);

/// <summary>How one kind of bundle entry turns into an object.</summary>
public sealed class AssetType
{
    private readonly Func<AssetData, object> decode;
    private readonly Func<AssetData, object, IReadOnlyList<NamedAsset>>? subAssets;
    private readonly Func<AssetData, bool>? offLoopWhen;

    internal AssetType(string name, Type assetClass, Func<AssetData, object> decode,
        Func<AssetData, object, IReadOnlyList<NamedAsset>>? subAssets, bool decodesOffLoop, Func<AssetData, bool>? offLoopWhen = null)
    {
        DecodesOffLoop = decodesOffLoop;
        this.offLoopWhen = decodesOffLoop ? null : offLoopWhen;
        Name = name;
        AssetClass = assetClass;
        this.decode = decode;
        this.subAssets = subAssets;
    }

    /// <summary>The type name written into bundle indexes.</summary>
    public string Name { get; }

    /// <summary>The class every decoded asset of this type is an instance of.</summary>
    public Type AssetClass { get; }

    /// <summary>
    /// Whether its decoder touches nothing but the bytes it is given (a picture), so a worker may run it while the
    /// loop goes on; decoders that resolve references or register anything run on the loop only.
    /// </summary>
    public bool DecodesOffLoop { get; }

    /// <summary>Whether some entries of this type may be decoded by a worker: all of them, or those its rule lets go.</summary>
    public bool MayDecodeOffLoop => DecodesOffLoop || offLoopWhen != null;

    /// <summary>
    /// Whether a worker may decode this entry: every entry of a type that <see cref="DecodesOffLoop"/>, or one whose
    /// bytes the type's rule finds touch nothing of the loop (a data asset that names no other asset).
    /// </summary>
    public bool DecodesOffLoopFor(AssetData data) => DecodesOffLoop || (offLoopWhen?.Invoke(data) ?? false);

    public object Decode(AssetData data) =>
        decode(data) ?? throw new InvalidDataException($"decoder '{Name}' gave nothing for {data.Path}");

    /// <summary>The named objects inside a decoded asset; without a sub-asset rule, the asset itself under its name.</summary>
    public IReadOnlyList<NamedAsset> SubAssets(AssetData data, object asset) =>
        subAssets?.Invoke(data, asset) ?? [new NamedAsset(data.Name, asset)];
}

/// <summary>
/// The registry of bundle entry types: type name to decoder. Text, raw bytes and textures are built in (each
/// platform type in its own AssetTypes.*.cs file, called from the static constructor), and so are templates,
/// materials, data assets, fonts and JSON (<see cref="ContentAssetTypes"/>), figures, films and sequences
/// (<see cref="Media.MediaAssetTypes"/>) and sound (<see cref="Audio.AudioAssetTypes"/>).
/// </summary>
public static partial class AssetTypes
{
    /// <summary>Raw bytes, handed out as they are stored.</summary>
    public const string Bytes = "bytes";

    /// <summary>UTF-8 text, handed out as a <see cref="TextAsset"/>.</summary>
    public const string Text = "text";

    private static readonly ConcurrentDictionary<string, AssetType> Registry = new(StringComparer.Ordinal);

    static AssetTypes()
    {
        Register(Bytes, data => data.Bytes);
        Register(Text, data => new TextAsset(data.Name, data.Bytes));
        RegisterTexture();
        RegisterMaterial();
        ContentAssetTypes.Register();
        Media.MediaAssetTypes.Register();
        Audio.AudioAssetTypes.Register();
    }

    /// <summary>
    /// Registers (or replaces) the decoder of a type name; <paramref name="decodesOffLoop"/> says that it and the
    /// sub-asset rule touch only the bytes they are given, so a worker may run them ahead of a load;
    /// <paramref name="decodesOffLoopWhen"/>, for a type that does not, says which entries, by their bytes, do.
    /// </summary>
    public static void Register<T>(string name, Func<AssetData, T> decode,
        Func<AssetData, T, IReadOnlyList<NamedAsset>>? subAssets = null, bool decodesOffLoop = false,
        Func<AssetData, bool>? decodesOffLoopWhen = null)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(decode);
        Func<AssetData, object, IReadOnlyList<NamedAsset>>? split =
            subAssets == null ? null : (data, asset) => subAssets(data, (T)asset);
        Registry[name] = new AssetType(name, typeof(T), data => decode(data), split, decodesOffLoop, decodesOffLoopWhen);
    }

    public static bool IsRegistered(string name) => Registry.ContainsKey(name);

    /// <summary>
    /// Whether objects of this type are assets the bundles hand out (shared, never copied): the class of a
    /// registered type, or a picture's sprite. Types decoded only as general objects or bytes do not count.
    /// </summary>
    public static bool IsAssetClass(Type type) =>
        type == typeof(Graphics.Sprite)
        || Registry.Values.Any(t => t.AssetClass != typeof(object) && t.AssetClass != typeof(byte[]) && t.AssetClass.IsAssignableFrom(type));

    public static bool TryGet(string name, out AssetType type) => Registry.TryGetValue(name, out type!);

    /// <summary>The registered type names, sorted.</summary>
    public static IReadOnlyList<string> Names => Registry.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The type of a name; an unknown name raises <see cref="InvalidDataException"/> naming the entry.</summary>
    public static AssetType Get(string name, string path) =>
        TryGet(name, out var type) ? type : throw new InvalidDataException($"no decoder for asset type '{name}' ({path})");

    /// <summary>Decodes one entry; an unknown type name is an error.</summary>
    public static object Decode(AssetData data) => Get(data.TypeName, data.Path).Decode(data);

    /// <summary>The file name of a path without its folders and its last extension.</summary>
    public static string NameOf(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        var file = slash < 0 ? path : path[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }
}
