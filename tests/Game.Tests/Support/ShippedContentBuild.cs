using System.Security.Cryptography;
using System.Text;
using ContentBuilder;
using Loom.Headless;
using MistyHarbour.Boot;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// The shipped content folder built once per test process and shared by every fixture that only reads it. The
/// build is keyed by the digest of the content tree, so an edit there builds it again; fixtures check on closing
/// that nothing wrote into it (<see cref="Verify"/>), and a test that edits content builds a copy of its own.
/// </summary>
public sealed class ShippedContentBuild
{
    private static readonly Lock Gate = new();
    private static ShippedContentBuild? current;

    private readonly FolderSnapshot built;

    private ShippedContentBuild(string digest, string folder, ContentBuildContext context)
    {
        Digest = digest;
        Folder = folder;
        Context = context;
        built = FolderSnapshot.Take(folder);
    }

    /// <summary>The digest of the content tree this build was made from.</summary>
    public string Digest { get; }

    /// <summary>The built folder: the streaming folder a headless host boots from. Read it, never write to it.</summary>
    public string Folder { get; }

    /// <summary>What the content build said (its warnings).</summary>
    public ContentBuildContext Context { get; }

    /// <summary>The build of the content tree as it stands, made now when there is none for its digest.</summary>
    public static ShippedContentBuild Take()
    {
        var root = ContentLocator.FindRoot() ?? throw new InvalidOperationException("content folder not found");
        lock (Gate)
        {
            var digest = DigestOf(root);
            if (current?.Digest != digest)
            {
                var folder = TestRunFolder.NewFolder("shipped-content-" + digest[..12] + "-");
                current = new ShippedContentBuild(digest, folder, ContentBuild.Build(root, folder));
            }
            return current;
        }
    }

    /// <summary>
    /// Throws when a file of the build was added, changed or removed since it was made; the next
    /// <see cref="Take"/> then builds afresh, so the tests after the faulty one still read the shipped content.
    /// </summary>
    public void Verify()
    {
        try
        {
            FolderSnapshot.Unchanged(built, "a test wrote into the shared content build; a test that changes content builds its own");
        }
        catch (InvalidOperationException)
        {
            lock (Gate)
            {
                if (current == this)
                    current = null;
            }
            throw;
        }
    }

    /// <summary>SHA-256 over every file's path inside the tree and its bytes, in path order.</summary>
    public static string DigestOf(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(file => (Path: Path.GetRelativePath(folder, file).Replace('\\', '/'), File: file))
            .OrderBy(f => f.Path, StringComparer.Ordinal);
        foreach (var (path, file) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(path + "\n"));
            var bytes = File.ReadAllBytes(file);
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
