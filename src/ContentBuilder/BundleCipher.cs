using System.Security.Cryptography;

namespace ContentBuilder;

/// <summary>
/// Enciphers bundle files the way the game's deciphering stream reads them: AES-256, ECB, no cipher padding.
/// The plain file is first filled up with zero bytes to a whole number of 16-byte blocks; the bundle reader
/// ignores bytes after its data.
/// </summary>
public static class BundleCipher
{
    public const int Block = 16;

    public static byte[] Encipher(byte[] plain, byte[] key)
    {
        var padded = new byte[(plain.Length + Block - 1) / Block * Block];
        plain.CopyTo(padded, 0);
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptEcb(padded, PaddingMode.None);
    }
}
