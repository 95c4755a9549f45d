namespace Loom.Content;

/// <summary>
/// An asset that names other assets it needs when it is used (a template its pictures and nested templates, a
/// sequence its films), so that whoever reads it ahead can read those ahead too.
/// </summary>
public interface IReferencesAssets
{
    /// <summary>The addresses of the assets it names, each once, in the order it names them.</summary>
    IReadOnlyList<string> ReferencedAddresses();
}
