/*
 * Decodes the bytes into a graph of records, walks from the root dictionary record to its array of
 * pair records, and copies each pair into a new dictionary with ordinal keys. The first record of
 * the wrong shape ends the read with null and a reason, and listed decoding exceptions end it the
 * same way, so a caller gets a whole table or none.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace MV.Avg;

/// <summary>
/// Reads a language table: a string-to-string dictionary in the MS-NRBF record format, decoded with the safe
/// record reader (nothing is ever instantiated from the payload's type names). Keys and values are kept exactly.
/// </summary>
public static class LanguageTableReader
{
    private const string PairsMember = "KeyValuePairs";

    /// <summary>The table, or none with <paramref name="problem"/> saying why the bytes are no string dictionary.</summary>
    public static Dictionary<string, string?>? Read(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            // Opened inside the try, so null bytes also end as a problem: ArgumentNullException is
            // an ArgumentException.
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.Decode(stream);
            if (root is not ClassRecord dictionary || !dictionary.TypeNameMatches(typeof(Dictionary<string, string>)))
            {
                problem = "root is not a Dictionary<string, string> but " + DescribeRoot(root);
                return null;
            }
            // A dictionary that never held an entry is serialized without this member, so its
            // absence means an empty table, with the problem left empty.
            if (!dictionary.HasMember(PairsMember))
                return new Dictionary<string, string?>(StringComparer.Ordinal);
            var pairs = dictionary.GetArrayRecord(PairsMember);
            if (pairs == null)
                return new Dictionary<string, string?>(StringComparer.Ordinal);
            if (pairs is not SZArrayRecord<SerializationRecord> records)
            {
                problem = "KeyValuePairs is not a single-dimension array of pairs";
                return null;
            }
            var table = new Dictionary<string, string?>(records.Length, StringComparer.Ordinal);
            foreach (var record in records.GetArray())
            {
                // A null entry fails this test too.
                if (record is not ClassRecord pair || !pair.TypeNameMatches(typeof(KeyValuePair<string, string>)))
                {
                    problem = "an entry of KeyValuePairs is not a string pair";
                    return null;
                }
                // An absent member or a non-string value throws here, and the filter below reports
                // it.
                var key = pair.GetString("key");
                if (key == null)
                {
                    problem = "an entry has no key";
                    return null;
                }
                // A null value is stored as it is. Keys "a" and "A" can coexist, but a second "a"
                // rejects the whole table.
                if (!table.TryAdd(key, pair.GetString("value")))
                {
                    problem = "key occurs twice: " + key;
                    return null;
                }
            }
            return table;
        }
        catch (Exception e) when (e is SerializationException or EndOfStreamException or NotSupportedException
            or InvalidCastException or KeyNotFoundException or ArgumentException or FormatException or OverflowException
            or IOException or InvalidOperationException)
        {
            problem = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Names the class for a class record, otherwise the record kind, such as BinaryObjectString
    /// for a lone string.
    /// </summary>
    private static string DescribeRoot(SerializationRecord record) =>
        record is ClassRecord cls ? cls.TypeName.FullName : record.RecordType.ToString();
}
