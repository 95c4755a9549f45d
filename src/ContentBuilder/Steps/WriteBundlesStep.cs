/*
 * Serialises the planned bundles, fills in the manifest's version fields and writes the bundle
 * files. The work takes two passes: the cipher key comes from a hash over all plain bundles, so
 * each must be built in memory before the first can be enciphered and written. Files left in the
 * folder under names not written in this run are deleted at the end.
 */
using System.Security.Cryptography;
using System.Text;
using Vesk.Forge;
using Loom.Content.Bundles;

namespace ContentBuilder.Steps;

/// <summary>
/// Writes each bundle as name + "_" + MD5 + ".bundle" into the output's "Bundles" folder, enciphered when asked,
/// and removes bundle files of earlier builds that the new manifest no longer names.
/// </summary>
public sealed class WriteBundlesStep : IContentBuildStep
{
    public string Name => "write-bundles";

    public void Run(ContentBuildContext context)
    {
        var plain = new Dictionary<PlannedBundle, byte[]>();
        foreach (var bundle in context.Bundles)
        {
            var writer = new BundleWriter();
            foreach (var asset in bundle.Assets)
                writer.Add(asset.AssetPath, asset.TypeName, asset.Bytes);
            plain[bundle] = writer.ToArray();
        }

        var manifest = context.Manifest;
        manifest.version = context.Settings.version;
        manifest.format = context.Settings.format;
        manifest.encrypted = context.Settings.encrypted;
        manifest.version_hash = VersionHash(context, plain);
        // Derived from the version hash just set, so a change in one bundle's content changes the
        // key for all of them. A null key means the bundles are written plain.
        var key = manifest.encrypted ? ForgeTool.DeriveBundleKey(manifest.version_hash, context.KeyScheme) : null;

        Directory.CreateDirectory(context.BundlesFolder);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in context.Bundles)
        {
            var bytes = key == null ? plain[bundle] : BundleCipher.Encipher(plain[bundle], key);
            // Hash and size are those of the bytes on disk, after enciphering, whereas VersionHash
            // digests the plain bytes.
            bundle.Hash = Convert.ToHexStringLower(MD5.HashData(bytes));
            bundle.Size = bytes.Length;
            var fileName = bundle.Name + "_" + bundle.Hash + Morvell.Asset.ManifestBundle.Extension;
            var path = Path.Combine(context.BundlesFolder, fileName);
            // A file that already holds these bytes is left untouched; the cheap length test
            // spares reading one that cannot match.
            if (!File.Exists(path) || new FileInfo(path).Length != bytes.Length || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                File.WriteAllBytes(path, bytes);
            written.Add(fileName);
        }
        // Comes after the writing, when the set of current names is complete; an older build of a
        // bundle differs in the hash part of its name.
        foreach (var stale in Directory.EnumerateFiles(context.BundlesFolder, "*" + Morvell.Asset.ManifestBundle.Extension))
        {
            if (!written.Contains(Path.GetFileName(stale)))
                File.Delete(stale);
        }
    }

    /// <summary>A 64-character digest of the version and every plain bundle: the source text of the cipher key.</summary>
    private static string VersionHash(ContentBuildContext context, Dictionary<PlannedBundle, byte[]> plain)
    {
        // For version "1.0" and bundles a and b the text is "1.0|a:MD5|b:MD5", so renaming or
        // reordering bundles changes the result as well.
        var text = new StringBuilder(context.Settings.version);
        foreach (var bundle in context.Bundles)
            text.Append('|').Append(bundle.Name).Append(':').Append(Convert.ToHexStringLower(MD5.HashData(plain[bundle])));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
