using System.IO.Compression;

namespace Loom.Media;

/// <summary>
/// Figure and video archives are read into memory; one that claims to unpack to more than
/// <see cref="MaxUnpackedBytes"/> is refused before anything is read.
/// </summary>
internal static class MediaArchive
{
    /// <summary>The largest unpacked size read (lowered by tests).</summary>
    internal static long MaxUnpackedBytes { get; set; } = 1L << 30;

    static MediaArchive() => EngineState.Register(typeof(MediaArchive), () => MaxUnpackedBytes = 1L << 30);

    /// <summary>False, with an error line naming <paramref name="what"/>, when the archive is too large to unpack.</summary>
    public static bool FitsInMemory(ZipArchive zip, string what)
    {
        if (zip.Entries.Sum(e => e.Length) <= MaxUnpackedBytes)
            return true;
        Log.Error(what + ": the archive unpacks to more than " + (MaxUnpackedBytes >> 20) + " MB");
        return false;
    }

    public static byte[] ReadBytes(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
