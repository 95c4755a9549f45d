using Loom.Rendering;
using MistyHarbour.Services;
using MV.Avg;

namespace MistyHarbour.Toolkit;

/// <summary>
/// The five shared image materials, loaded on first use and kept until the application ends. Each is loaded
/// under an owner of its own that nothing releases, so no other load or clean-up can take it away.
/// A material that cannot be loaded is none: images then draw with no special material.
/// </summary>
public static class PaneMaterials
{
    private static readonly string[] Names = ["gray", "hue", "highlight", "solid", "fluxay"];

    private static Material?[]? materials;

    public static Material? gray => Loaded[0];

    public static Material? hue => Loaded[1];

    public static Material? highlight => Loaded[2];

    public static Material? solid => Loaded[3];

    public static Material? fluxay => Loaded[4];

    private static Material?[] Loaded => materials ??= LoadAll();

    private static Material?[] LoadAll()
    {
        var loaded = new Material?[Names.Length];
        for (var i = 0; i < Names.Length; i++)
            loaded[i] = OwnedAssets.Loader.Load<Material>("UIRes/Materials/" + Names[i] + ".mat", new AssetUser("PaneMaterials." + Names[i]));
        return loaded;
    }

    /// <summary>Forgets the loaded materials so that the next use loads them again (tests only).</summary>
    internal static void ForgetForTests() => materials = null;
}
