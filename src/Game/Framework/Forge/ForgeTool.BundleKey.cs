using System.Text;
using Morvell.Asset;

namespace Vesk.Forge;

/// <summary>
/// Which parts of the manifest's "version_hash" bytes make the bundle key: four runs of 8 bytes (the runs marked
/// <c>afterReverse</c> are taken after the bytes were reversed in place, and come last), then the 32 assembled
/// bytes are reversed and a stretch of them is cleared. Shipped as "Settings/BundleKey.json"; the content build
/// enciphers with the same record.
/// </summary>
public class BundleKeyScheme
{
    public const string SettingsName = "BundleKey";
    public const int SourceLength = 64;
    public const int KeyLength = 32;
    public const int RunLength = 8;
    public const int RunCount = KeyLength / RunLength;

    public List<BundleKeyRun> runs = [];
    public int clearStart;
    public int clearLength;

    private static BundleKeyScheme? current;

    /// <summary>The shipped scheme, read once.</summary>
    public static BundleKeyScheme Current
    {
        get => current ??= Load();
        set => current = value;
    }

    /// <summary>Forgets the scheme read so far; the next use reads the shipped one again.</summary>
    internal static void Forget() => current = null;

    public static BundleKeyScheme Load(string? folder = null)
    {
        var scheme = SettingsFile.Load<BundleKeyScheme>(SettingsName, folder);
        scheme.Check();
        return scheme;
    }

    /// <summary>Refuses a scheme that could not give a 32-byte key from every 64-byte text.</summary>
    public void Check()
    {
        if (runs is not { Count: RunCount })
            throw new InvalidDataException($"{SettingsName}: needs exactly {RunCount} runs");
        var reversed = 0;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i] ?? throw new InvalidDataException($"{SettingsName}: run {i} is empty");
            if (run.start < 0 || run.start > SourceLength - RunLength)
                throw new InvalidDataException($"{SettingsName}: run {i} starts outside 0..{SourceLength - RunLength}");
            if (run.afterReverse)
                reversed++;
            else if (reversed > 0)
                throw new InvalidDataException($"{SettingsName}: runs taken after the reversal must come last");
        }
        if (reversed != 2)
            throw new InvalidDataException($"{SettingsName}: exactly two runs are taken after the reversal");
        if (clearLength <= 0 || clearStart < 0 || clearStart + clearLength > KeyLength || clearLength >= KeyLength / 2)
            throw new InvalidDataException($"{SettingsName}: cleared stretch must lie inside the key and clear less than half of it");
    }
}

public class BundleKeyRun
{
    public int start;
    public bool afterReverse;
}

public static partial class ForgeTool
{
    /// <summary>The bundle cipher key made from the manifest's "version_hash" with the shipped scheme.</summary>
    public static byte[] DeriveBundleKey(string key) => DeriveBundleKey(KeySource(key), BundleKeyScheme.Current);

    /// <summary>The bundle cipher key made from "version_hash" with the given scheme.</summary>
    public static byte[] DeriveBundleKey(string key, BundleKeyScheme scheme) => DeriveBundleKey(KeySource(key), scheme);

    private static byte[] KeySource(string key)
    {
        var bytes = Encoding.UTF8.GetBytes(key ?? "");
        if (bytes.Length < BundleKeyScheme.SourceLength)
            throw new ArgumentException("key length must be 64");
        return bytes;
    }

    private static byte[] DeriveBundleKey(byte[] source, BundleKeyScheme scheme)
    {
        scheme.Check();
        var result = new byte[BundleKeyScheme.KeyLength];
        var reversed = false;
        for (var i = 0; i < scheme.runs.Count; i++)
        {
            var run = scheme.runs[i];
            if (run.afterReverse && !reversed)
            {
                Array.Reverse(source);
                reversed = true;
            }
            Array.Copy(source, run.start, result, i * BundleKeyScheme.RunLength, BundleKeyScheme.RunLength);
        }
        Array.Reverse(result);
        Array.Clear(result, scheme.clearStart, scheme.clearLength);
        Array.Clear(source);
        return result;
    }
}
