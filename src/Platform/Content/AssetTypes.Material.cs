using Loom.Rendering;

namespace Loom.Content;

public static partial class AssetTypes
{
    /// <summary>Material files (".mat"): an effect by name with its parameters.</summary>
    public const string MaterialType = "material";

    private static void RegisterMaterial() =>
        Register(MaterialType, data => MaterialFile.Read(data.Bytes, data.Name, out var error)
            ?? throw new InvalidDataException(error + " (" + data.Path + ")"));
}
