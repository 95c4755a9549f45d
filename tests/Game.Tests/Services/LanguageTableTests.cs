/*
 * Checks LanguageTableReader against bytes from two sources: NrbfStringDictionaryWriter, and a
 * table that HandMadeTable writes record by record. The hand-made bytes keep the reader from being
 * tested against the writer alone, which could share its mistakes. A good read returns the
 * dictionary and an empty problem text; a refused one returns null and a reason.
 */
using System.Text;
using MV.Avg;
using Xunit;
using ContentBuilder.Nrbf;

namespace MistyHarbour.Tests.Services;

public sealed class LanguageTableTests
{
    /// <summary>
    /// Covers what a lossy reader would change: quotes, backslashes, real line breaks, an empty
    /// value beside a null one, and two keys that differ in case alone, so the lookup has to be
    /// case-sensitive.
    /// </summary>
    public static TheoryData<string, string?> Entries => new()
    {
        { "已解鎖地圖-{0}", "Map unlocked - {0}" },
        { "说\"你好\"", "said \"hello\"" },
        { "路径\\文件", "C:\\saves\\{0}\\n" },
        { "两行", "first\nsecond\r\nthird" },
        { "空", "" },
        { "无", null },
        { "Key", "case matters" },
        { "key", "lower case" },
    };

    [Fact]
    public void A_table_written_by_the_content_build_reads_back_exactly()
    {
        var entries = Entries.Select(row => new KeyValuePair<string, string?>((string)row[0], (string?)row[1])).ToList();

        var table = LanguageTableReader.Read(NrbfStringDictionaryWriter.Write(entries), out var problem);

        Assert.Equal("", problem);
        // A dictionary promises no enumeration order, so both sides are sorted. The ordinal
        // comparer gives "Key" and "key" a fixed order.
        Assert.Equal(entries.OrderBy(e => e.Key, StringComparer.Ordinal), table!.OrderBy(e => e.Key, StringComparer.Ordinal));
    }

    [Fact]
    public void An_empty_table_reads_as_an_empty_dictionary()
    {
        var table = LanguageTableReader.Read(NrbfStringDictionaryWriter.Write([]), out _);
        Assert.Empty(table!);
    }

    [Fact]
    public void A_hand_made_table_with_a_shared_string_and_a_null_value_reads()
    {
        var table = LanguageTableReader.Read(HandMadeTable.Bytes(), out var problem);

        Assert.Equal("", problem);
        Assert.Equal(new Dictionary<string, string?>
        {
            ["门"] = "Door",
            ["大门"] = "Door",
            ["无"] = null,
        }, table);
    }

    /// <summary>
    /// The slice at 60 stops inside the data, while ^1 drops just the closing byte, so a reader
    /// that stops after the last pair without looking for the end record would fail that row.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "nothing", [] },
        { "not NRBF", Encoding.UTF8.GetBytes("{ \"门\": \"Door\" }") },
        { "truncated", NrbfStringDictionaryWriter.Write([new("门", "Door"), new("窗", "Window")])[..60] },
        { "cut before the end record", NrbfStringDictionaryWriter.Write([new("门", "Door")])[..^1] },
        { "a list, not a dictionary", HandMadeTable.Bytes(rootType: "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]") },
        { "a key twice", NrbfStringDictionaryWriter.Write([new("门", "Door"), new("门", "Gate")]) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bytes_that_are_no_string_dictionary_are_refused_with_a_reason(string what, byte[] bytes)
    {
        Assert.Null(LanguageTableReader.Read(bytes, out var problem));
        Assert.False(string.IsNullOrWhiteSpace(problem), what);
    }

    /// <summary>
    /// A table put together record by record, the way the old runtime's formatter laid one out: the second pair's
    /// value refers to the first pair's value string, and the third value is a null record.
    /// </summary>
    private static class HandMadeTable
    {
        private const string Lib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
        private const string Str = "[System.String, " + Lib + "]";
        private const string Pair = "System.Collections.Generic.KeyValuePair`2[" + Str + "," + Str + "]";

        /// <summary>
        /// The type names are constants because a default parameter value must be one. Passing
        /// another rootType changes the name alone; the members stay those of a dictionary, so the
        /// reader has to judge by the name.
        /// </summary>
        public static byte[] Bytes(string rootType = "System.Collections.Generic.Dictionary`2[" + Str + "," + Str + "]")
        {
            var stream = new MemoryStream();
            var w = new BinaryWriter(stream, new UTF8Encoding(false));
            // Stream header: record type 0, root object id 1, header id -1, then format version
            // 1.0.
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            // the dictionary: Version, Comparer, HashSize, KeyValuePairs
            w.Write((byte)4); w.Write(1); w.Write(rootType); w.Write(4);
            w.Write("Version"); w.Write("Comparer"); w.Write("HashSize"); w.Write("KeyValuePairs");
            // Member kinds in the order of the names above: primitive, system class, primitive,
            // system class. The next line gives the detail for each, with 8 meaning Int32.
            w.Write((byte)0); w.Write((byte)3); w.Write((byte)0); w.Write((byte)3);
            w.Write((byte)8); w.Write("System.Collections.Generic.GenericEqualityComparer`1[" + Str + "]"); w.Write((byte)8); w.Write(Pair + "[]");
            // Member values: Version 3, a reference to object 2, HashSize 3 and a reference to
            // object 3. Both referenced objects follow later, so the reader must resolve forward
            // references.
            w.Write(3); w.Write((byte)9); w.Write(2); w.Write(3); w.Write((byte)9); w.Write(3);
            // the comparer, without members
            w.Write((byte)4); w.Write(2); w.Write("System.Collections.Generic.GenericEqualityComparer`1[" + Str + "]"); w.Write(0);
            // the pairs
            w.Write((byte)7); w.Write(3); w.Write((byte)0); w.Write(1); w.Write(3); w.Write((byte)3); w.Write(Pair);
            // The first pair carries the full class layout under id -4; later pairs use record
            // type 1 and point back to -4 instead of repeating it.
            w.Write((byte)4); w.Write(-4); w.Write(Pair); w.Write(2); w.Write("key"); w.Write("value"); w.Write((byte)1); w.Write((byte)1);
            w.Write((byte)6); w.Write(5); w.Write("门");
            w.Write((byte)6); w.Write(6); w.Write("Door");
            w.Write((byte)1); w.Write(-7); w.Write(-4);
            w.Write((byte)6); w.Write(8); w.Write("大门");
            // Record type 9 points at string 6, so "大门" also reads as "Door".
            w.Write((byte)9); w.Write(6);
            w.Write((byte)1); w.Write(-9); w.Write(-4);
            w.Write((byte)6); w.Write(10); w.Write("无");
            w.Write((byte)10);
            w.Write((byte)11);
            w.Flush();
            return stream.ToArray();
        }
    }
}
