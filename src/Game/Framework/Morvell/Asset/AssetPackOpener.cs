using Loom.Content.Bundles;

namespace Morvell.Asset;

/// <summary>The engine's side of opening bundles: from a file, or from a readable, seekable stream.</summary>
public interface IAssetPackOpener
{
    IAssetPack OpenFile(string filepath);

    /// <summary>Opens a bundle over a stream that stays owned by the caller.</summary>
    IAssetPack OpenStream(Stream stream, string filepath);
}

/// <summary>Opens bundles with the platform's container reader.</summary>
public sealed class AssetPackOpener : IAssetPackOpener
{
    public static readonly AssetPackOpener Instance = new();

    public IAssetPack OpenFile(string filepath) => AssetPack.LoadFromFile(filepath);

    public IAssetPack OpenStream(Stream stream, string filepath) => AssetPack.LoadFromStream(stream, filepath);
}
