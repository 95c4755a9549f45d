using Loom.Graphics;

namespace Loom.Content;

public static partial class AssetTypes
{
    /// <summary>
    /// PNG or JPEG pictures, decoded to CPU-side RGBA; each also offers a sprite over the whole picture. The decoder
    /// reads only the bytes, so pictures can be decoded ahead on a worker.
    /// </summary>
    public const string Texture = "texture";

    private static void RegisterTexture() =>
        Register(Texture,
            data => Texture2D.Decode(data.Bytes, data.Name)
                ?? throw new InvalidDataException("picture does not decode: " + data.Path),
            (data, texture) => [new NamedAsset(texture.Name, texture), new NamedAsset(texture.Name, Sprite.FromTexture(texture))],
            decodesOffLoop: true);
}
