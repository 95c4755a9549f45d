/*
 * Builds a throwaway folder tree on disk when constructed and deletes it when disposed, giving
 * tests ordinary files, hidden entries and links that stay inside the root, leave it, or lead
 * nowhere. Folders are made before the files in them, because writing a file does not create its
 * parent folder.
 */
namespace Loom.Tests.UI;

/// <summary>
/// A temporary folder tree for the chooser tests:
/// <code>
/// root/   a.json  B.JSON  notes.txt  .hidden.json  .cache/  sub/{c.json, deeper/}
///         link-in -> root/sub       link-out -> outside/      file-out.json -> outside/secret.json
///         broken.json -> (nothing)  loop -> loop
/// outside/secret.json
/// </code>
/// </summary>
internal sealed class ChooserFolders : IDisposable
{
    public ChooserFolders()
    {
        // Part of a fresh GUID goes into the name, so runs do not collide in the shared temp
        // folder.
        Base = Path.Combine(Path.GetTempPath(), "lantern-chooser-" + Guid.NewGuid().ToString("N")[..12]);
        Root = Path.Combine(Base, "root");
        Outside = Path.Combine(Base, "outside");
        Directory.CreateDirectory(Path.Combine(Root, "sub", "deeper"));
        Directory.CreateDirectory(Path.Combine(Root, ".cache"));
        Directory.CreateDirectory(Outside);
        foreach (var file in new[] { "a.json", "B.JSON", "notes.txt", ".hidden.json", Path.Combine("sub", "c.json") })
            File.WriteAllText(Path.Combine(Root, file), "{}");
        File.WriteAllText(Path.Combine(Outside, "secret.json"), "{}");
        Directory.CreateSymbolicLink(Path.Combine(Root, "link-in"), Path.Combine(Root, "sub"));
        Directory.CreateSymbolicLink(Path.Combine(Root, "link-out"), Outside);
        File.CreateSymbolicLink(Path.Combine(Root, "file-out.json"), Path.Combine(Outside, "secret.json"));
        // The target is never created, so the link itself exists but cannot be followed.
        File.CreateSymbolicLink(Path.Combine(Root, "broken.json"), Path.Combine(Root, "missing.json"));
        File.CreateSymbolicLink(Path.Combine(Root, "loop"), Path.Combine(Root, "loop"));
    }

    public string Base { get; }

    public string Root { get; }

    public string Outside { get; }

    /// <summary>
    /// Deleting recursively removes the links themselves and does not follow them.
    /// </summary>
    public void Dispose() => Directory.Delete(Base, recursive: true);
}
