using System.Security.Cryptography;

namespace Morvell.Asset;

/// <summary>
/// The bundle cipher (AES-256, ECB, no padding) deciphering whole blocks in place. One is made per key and shared
/// by every stream of a cache, so opening a bundle makes no cipher of its own. Main thread only, like its streams.
/// </summary>
public sealed class BundleDecryptor : IDisposable
{
    private Aes? aes;
    private ICryptoTransform? transform;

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

    public void Dispose()
    {
        transform?.Dispose();
        transform = null;
        aes?.Dispose();
        aes = null;
    }
}
