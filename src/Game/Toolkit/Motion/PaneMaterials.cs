using Loom.Rendering;
using MV.Avg;

namespace MistyHarbour.Toolkit.Motion;

/// <summary>
/// The five shared image materials, loaded through the asset loader on first use and kept until the
/// application ends. Each is loaded under an owner of its own ("PaneMaterials." + its name) that nothing
/// releases, so neither another load nor a clean-up can take it away. A material that cannot be loaded is none:
/// images then draw with no special material.
/// </summary>
public static class PaneMaterials
{
    public const string OwnerPrefix = "PaneMaterials.";

    private static readonly string[] Names = ["gray", "hue", "highlight", "solid", "fluxay"];

    private static Material?[]? materials;

    static PaneMaterials() => Loom.EngineState.Register(typeof(PaneMaterials), () => materials = null);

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
            loaded[i] = LoadManager.Load<Material>("UIRes/Materials/" + Names[i] + ".mat", new AssetUser(OwnerPrefix + Names[i]));
        return loaded;
    }
}
