using System.Security.Cryptography;

namespace Morvell.Asset;

/// <summary>
/// The bundle cipher (AES-256, ECB, no padding) deciphering whole blocks in place. One is made per key and shared
/// by every stream of a cache, so opening a bundle makes no cipher of its own. Main thread only, like its streams;
/// a large read is deciphered in slices by pool threads while it is still being read (<see cref="StartSliced"/>),
/// each helper with a transform of its own that this object keeps for the next large read.
/// </summary>
public sealed class BundleDecryptor : IDisposable
{
    /// <summary>Reads of at least this many bytes are deciphered in slices on pool threads.</summary>
    public const int SlicedThreshold = 4 * SlicedDecipher.SliceSize;

    /// <summary>
    /// The most pool threads that help one read. A thread deciphers about as fast as the reading thread brings the
    /// bytes in, so two keep up with it; more would only wait.
    /// </summary>
    public const int MaxHelpers = 2;

    private Aes? aes;
    private ICryptoTransform? transform;
    private ICryptoTransform[]? helperTransforms;

    public BundleDecryptor(byte[] aesKey)
    {
        aes = Aes.Create();
        try
        {
            aes.Key = aesKey;
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.None;
            transform = aes.CreateDecryptor();
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }

    public bool disposed => transform == null;

    /// <summary>Deciphers <paramref name="count"/> bytes (whole 16-byte blocks) of the buffer where they lie.</summary>
    public void DecipherInPlace(byte[] buffer, int offset, int count)
    {
        ObjectDisposedException.ThrowIf(transform == null, this);
        if (count > 0)
            transform.TransformBlock(buffer, offset, count, buffer, offset);
    }

    /// <summary>
    /// Starts deciphering a span that the caller is about to read into the buffer, in slices, on pool threads as
    /// the bytes arrive; the caller tells it what is read and then finishes it (see <see cref="SlicedDecipher"/>).
    /// None when the span is too small to share or the machine has a single processor.
    /// </summary>
    internal SlicedDecipher? StartSliced(byte[] buffer, int offset, int count)
    {
        ObjectDisposedException.ThrowIf(transform == null, this);
        if (count < SlicedThreshold)
            return null;
        var helpers = Math.Min(MaxHelpers, Environment.ProcessorCount - 1);
        if (helpers <= 0)
            return null;
        helperTransforms ??= [.. Enumerable.Range(0, helpers).Select(_ => aes!.CreateDecryptor())];
        return SlicedDecipher.Start(transform, helperTransforms, buffer, offset);
    }

    public void Dispose()
    {
        foreach (var helper in helperTransforms ?? [])
            helper.Dispose();
        helperTransforms = null;
        transform?.Dispose();
        transform = null;
        aes?.Dispose();
        aes = null;
    }
}
