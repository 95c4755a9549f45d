using System.Buffers.Binary;

namespace Loom.Content;

/// <summary>
/// Checks that bytes are a TrueType or OpenType font (or a collection of them) before they become a
/// <see cref="Text.FontAsset"/>: a truncated or mislabelled file is refused with a clear reason at load instead
/// of failing when text is first measured.
/// </summary>
public static class FontCheck
{
    /// <summary>A font over checked bytes; raises <see cref="InvalidDataException"/> for anything else.</summary>
    public static Text.FontAsset Load(string name, byte[] bytes)
    {
        if (!TryCheck(bytes, out var error))
            throw new InvalidDataException($"font {name}: {error}");
        return new Text.FontAsset(name, bytes);
    }

    public static bool TryCheck(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (bytes.Length < 12)
        {
            error = "too short to be a font";
            return false;
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (tag == 0x74746366) // "ttcf": a collection; each font's directory is checked
        {
            var count = BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]);
            if (count == 0 || 12 + count * 4 > bytes.Length)
            {
                error = "the font collection's header is broken";
                return false;
            }
            for (var i = 0; i < count; i++)
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(bytes[(12 + i * 4)..]);
                if (offset >= bytes.Length || !CheckDirectory(bytes, (int)offset, out error))
                {
                    error = error.Length > 0 ? error : "a font of the collection lies outside the file";
                    return false;
                }
            }
            return true;
        }
        return CheckDirectory(bytes, 0, out error);
    }

    private static bool CheckDirectory(ReadOnlySpan<byte> bytes, int at, out string error)
    {
        error = "";
        if (at + 12 > bytes.Length)
        {
            error = "the table directory lies outside the file";
            return false;
        }
        var version = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) // 1.0, "OTTO", "true"
        {
            error = "not a TrueType or OpenType font";
            return false;
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 4)..]);
        if (tables == 0 || at + 12 + tables * 16 > bytes.Length)
        {
            error = "the table directory is broken";
            return false;
        }
        for (var i = 0; i < tables; i++)
        {
            var record = bytes[(at + 12 + i * 16)..];
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)bytes.Length)
            {
                error = "the file is cut short (a table lies past its end)";
                return false;
            }
        }
        return true;
    }
}
