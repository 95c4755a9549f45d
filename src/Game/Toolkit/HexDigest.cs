using System.Text;

namespace MistyHarbour.Toolkit;

/// <summary>Digests and hexadecimal texts.</summary>
public static class HexDigest
{
    /// <summary>
    /// MD5 of the text's 7-bit ASCII bytes (every character outside ASCII counts as "?"), as 32 upper-case
    /// hexadecimal digits.
    /// </summary>
    public static string MD5(string text)
    {
        var bytes = Encoding.ASCII.GetBytes(text);
        return ByteArrayToString(System.Security.Cryptography.MD5.HashData(bytes));
    }

    /// <summary>Each byte as two upper-case hexadecimal digits, in order.</summary>
    public static string ByteArrayToString(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>The text's encoded bytes, each as two lower-case hexadecimal digits.</summary>
    public static string StringToHexString(string text, Encoding encoding) =>
        Convert.ToHexStringLower(encoding.GetBytes(text));

    /// <summary>
    /// Reads two hexadecimal digits per byte from the start (a last odd digit is ignored) and decodes the bytes.
    /// Throws <see cref="FormatException"/> on a character that is not a hexadecimal digit.
    /// </summary>
    public static string HexStringToString(string hex, Encoding encoding)
    {
        var even = hex.Length - hex.Length % 2;
        return encoding.GetString(Convert.FromHexString(hex.AsSpan(0, even)));
    }
}
