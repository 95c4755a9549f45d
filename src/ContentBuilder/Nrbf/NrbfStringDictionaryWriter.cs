using System.Text;

namespace ContentBuilder.Nrbf;

/// <summary>
/// Writes a string-to-string dictionary in the MS-NRBF record format, as the language tables ship: the header,
/// the dictionary with its members Version, Comparer, HashSize and KeyValuePairs, the comparer, the array of
/// pairs (the first with its member and type information, the others referring to it), the strings, and the
/// message end. .NET no longer writes this format, so the content build carries this small writer.
/// </summary>
public static class NrbfStringDictionaryWriter
{
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private static readonly string StringType = "[System.String, " + CoreLibrary + "]";
    private static readonly string DictionaryType = "System.Collections.Generic.Dictionary`2[" + StringType + "," + StringType + "]";
    private static readonly string ComparerType = "System.Collections.Generic.GenericEqualityComparer`1[" + StringType + "]";
    private static readonly string PairType = "System.Collections.Generic.KeyValuePair`2[" + StringType + "," + StringType + "]";

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeSystemClass = 3;
    private const byte PrimitiveInt32 = 8;
    private const byte ArraySingle = 0;

    /// <summary>The table's bytes; entries keep their order, a none value is written as a null record.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, string?>> entries)
    {
        var pairs = entries.ToList();
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true);
        const int rootId = 1, comparerId = 2, arrayId = 3;
        var nextId = 4;

        w.Write(SerializedStreamHeader);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(rootId);
        w.Write(DictionaryType);
        w.Write(4);
        foreach (var member in new[] { "Version", "Comparer", "HashSize", "KeyValuePairs" })
            w.Write(member);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeSystemClass);
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypeSystemClass);
        w.Write(PrimitiveInt32);
        w.Write(ComparerType);
        w.Write(PrimitiveInt32);
        w.Write(PairType + "[]");
        w.Write(pairs.Count);
        w.Write(MemberReference);
        w.Write(comparerId);
        w.Write(HashSizeFor(pairs.Count));
        w.Write(MemberReference);
        w.Write(arrayId);

        w.Write(SystemClassWithMembersAndTypes);
        w.Write(comparerId);
        w.Write(ComparerType);
        w.Write(0);

        w.Write(BinaryArray);
        w.Write(arrayId);
        w.Write(ArraySingle);
        w.Write(1);
        w.Write(pairs.Count);
        w.Write(BinaryTypeSystemClass);
        w.Write(PairType);

        var pairMetadataId = 0;
        foreach (var (key, value) in pairs)
        {
            var pairId = nextId++;
            if (pairMetadataId == 0)
            {
                pairMetadataId = pairId;
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(pairId);
                w.Write(PairType);
                w.Write(2);
                w.Write("key");
                w.Write("value");
                w.Write(BinaryTypeString);
                w.Write(BinaryTypeString);
            }
            else
            {
                w.Write(ClassWithId);
                w.Write(pairId);
                w.Write(pairMetadataId);
            }
            WriteString(w, key, ref nextId);
            WriteString(w, value, ref nextId);
        }

        w.Write(MessageEnd);
        w.Flush();
        return buffer.ToArray();
    }

    private static void WriteString(BinaryWriter w, string? value, ref int nextId)
    {
        if (value == null)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(BinaryObjectString);
        w.Write(nextId++);
        w.Write(value);
    }

    /// <summary>A prime at least as large as the count, as a dictionary's bucket count would be.</summary>
    private static int HashSizeFor(int count)
    {
        for (var n = Math.Max(3, count); ; n++)
        {
            if (IsPrime(n))
                return n;
        }
    }

    private static bool IsPrime(int n)
    {
        for (var d = 2; d * d <= n; d++)
        {
            if (n % d == 0)
                return false;
        }
        return n >= 2;
    }
}
