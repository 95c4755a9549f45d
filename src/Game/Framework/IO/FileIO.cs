using System.Security.Cryptography;
using Loom.Graphics;
using Vesk.Debug;

namespace Vesk.IO;

/// <summary>Small file operations of the framework: existence, folders, whole-file reads, digests, raw pixel rows.</summary>
public static partial class FileIO
{
    private const int FlipScratchSize = 2048;

    /// <summary>Random bytes come from the system's cryptographic source, so they never repeat across runs.</summary>
    private static RandomNumberGenerator? rng;

    /// <summary>Creates the random source; a second call replaces it.</summary>
    public static void Init()
    {
        var old = rng;
        rng = RandomNumberGenerator.Create();
        old?.Dispose();
    }

    public static bool FileExist(string path) => File.Exists(path);

    /// <summary>Creates the folder that will hold the file at <paramref name="path"/>, with its parents.</summary>
    public static void MakeSureFolder(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// The whole file, or null when the path is empty, the file is missing or empty, or it cannot be read (logged,
    /// also when it ends before its length). One read may return fewer bytes than asked for, so it reads on until
    /// the length is filled.
    /// </summary>
    public static byte[]? LoadFileRaw(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var length = stream.Length;
            if (length <= 0)
                return null;
            var data = new byte[length];
            stream.ReadExactly(data);
            return data;
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.Message);
            return null;
        }
    }

    public static void FlipImageY(byte[] data, int widthStride, int height) => FlipImageY(data.AsSpan(), widthStride, height);

    /// <summary>Turns the rows of a raw image upside down in place; the middle row of an odd height stays.</summary>
    public static void FlipImageY(Span<byte> data, int widthStride, int height)
    {
        if (height < 2)
            return;
        if (widthStride < 0 || (long)widthStride * height > data.Length)
            throw new ArgumentException("buffer shorter than widthStride * height", nameof(data));
        Span<byte> scratch = stackalloc byte[FlipScratchSize];
        for (var i = 0; i < height / 2; i++)
        {
            var top = data.Slice(i * widthStride, widthStride);
            var bottom = data.Slice((height - 1 - i) * widthStride, widthStride);
            for (var start = 0; start < widthStride; start += FlipScratchSize)
            {
                var count = Math.Min(FlipScratchSize, widthStride - start);
                var piece = scratch[..count];
                top.Slice(start, count).CopyTo(piece);
                bottom.Slice(start, count).CopyTo(top.Slice(start, count));
                piece.CopyTo(bottom.Slice(start, count));
            }
        }
    }

    /// <summary>Lower-case hexadecimal, two digits per byte; empty for no bytes.</summary>
    public static string BufferToString(ReadOnlySpan<byte> buf) => buf.IsEmpty ? "" : Convert.ToHexStringLower(buf);

    public static void RandomValueFillArray(byte[] load) => RandomValueFillArray(load.AsSpan());

    public static void RandomValueFillArray(Span<byte> load)
    {
        rng ??= RandomNumberGenerator.Create();
        rng.GetBytes(load);
    }

    /// <summary>The MD5 digest of the file as 32 lower-case hex digits, or "" when it cannot be read (logged).</summary>
    public static string GenMD5(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return BufferToString(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.Message);
            return "";
        }
    }

    /// <summary>
    /// A sprite (pivot at the lower left) from raw RGBA pixels, rows from the bottom as images are stored raw;
    /// null, with the reason logged, when the sizes and the data do not fit.
    /// </summary>
    public static Sprite? CreateSprite(int width, int height, byte[] buf, int size)
    {
        try
        {
            if (size < 0 || size > buf.Length)
                throw new ArgumentException("size " + size + " exceeds the buffer of " + buf.Length + " bytes");
            var texture = new Texture2D(width, height);
            var rowBytes = width * 4;
            var needed = rowBytes * height;
            if (size < needed)
                throw new ArgumentException("not enough data: " + size + " bytes for " + width + "x" + height);
            for (var row = 0; row < height; row++)
                Buffer.BlockCopy(buf, row * rowBytes, texture.Pixels, (height - 1 - row) * rowBytes, rowBytes);
            texture.Apply();
            return Utility.ForgeUtility.WholeTextureSprite(texture);
        }
        catch (Exception e)
        {
            LogFile.get.LogError(e.Message);
            return null;
        }
    }
}
