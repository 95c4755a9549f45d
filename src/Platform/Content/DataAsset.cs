namespace Loom.Content;

/// <summary>
/// Base of every game data class that content files are mapped onto ("$type" names the class). An asset's name
/// is its file name without folder and extension, and its address is where it was loaded from.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name: its file name without folder and extension.</summary>
    [NotSerialized]
    public string Name { get; internal set; } = "";

    /// <summary>The address the asset was loaded from.</summary>
    [NotSerialized]
    public string Address { get; internal set; } = "";

    public override string ToString() => GetType().Name + " " + (Address.Length > 0 ? Address : Name);
}
