using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Loom.Content;
using Morvell.Asset;
using Loom.Content.Bundles;

namespace Lantern.Benchmarks;

/// <summary>
/// Reading one entry out of an enciphered bundle the way the catalogue does it (the cache's stream for the
/// file, the bundle's header and index, the entry's bytes, the stream removed when the bundle closes) beside
/// <see cref="File.ReadAllBytes"/> of a plain file holding the same bytes. The sizes are those of a start-screen
/// picture and of the large CJK font.
/// </summary>
[MemoryDiagnoser]
[SmallOperationJob]
public class BundleReadBenchmarks
{
    private const string EntryPath = "Assets/AVG/BundleResources/Fonts/Entry.txt";

    private string folder = "";
    private string plainPath = "";
    private string bundlePath = "";
    private Options options = null!;

    [Params(128 * 1024, 4 * 1024 * 1024)]
    public int EntrySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "lantern-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var entry = new byte[EntrySize];
        new Random(20261218).NextBytes(entry);
        var key = SHA256.HashData("bundle read benchmark"u8);
        var bundle = new BundleWriter()
            .Add("Assets/AVG/BundleResources/Fonts/LICENSE.txt", "text", new byte[3000])
            .Add(EntryPath, "text", entry)
            .ToArray();
        plainPath = Path.Combine(folder, "entry.ttf");
        File.WriteAllBytes(plainPath, entry);
        bundlePath = Path.Combine(folder, "fonts_0.bundle");
        File.WriteAllBytes(bundlePath, ContentBuilder.BundleCipher.Encipher(bundle, key));
        options = Options.Create(new Manifest(), folder, folder).SetBundleKey(key);
        if (!ReadEntry().AsSpan().SequenceEqual(entry))
            throw new InvalidOperationException("the enciphered bundle does not give back its entry");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        options.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "File.ReadAllBytes")]
    public byte[] ReadAllBytes() => File.ReadAllBytes(plainPath);

    [Benchmark(Description = "enciphered bundle entry")]
    public byte[] ReadEntry()
    {
        var pack = options.LoadAssetPack(bundlePath, isStreaming: false);
        try
        {
            return ((TextAsset)pack.LoadAsset(EntryPath, typeof(TextAsset))!).Bytes;
        }
        finally
        {
            pack.Unload(true);
            options.CloseFileStream(bundlePath);
        }
    }
}
