/*
 * Pins the behaviour of the PlayerData store: reads that create entries, writes that notify, text
 * commands that change values, and the exact JSON it saves and loads. Writes announce themselves
 * twice, first on the static EventCenter bus with the key and then through the store's own
 * OnDataChange, and several tests count or order these calls. Result commands arrive as single
 * strings or as a ResultData list, and both end in ApplyResult. TestWorld gives each test an empty
 * log and bus, which the assertions on Errors and Infos rely on.
 */
using Xunit;
using MistyHarbour.Core;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.State;

[Collection(WorldCollection.Name)]
public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// Tests subscribe to the static bus without unsubscribing. The world clears it on creation and
    /// on Dispose, so a handler holding one test's store cannot fire in the next.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static string Dump(PlayerData store) => store.ToJson();

    [Fact]
    public void Reading_a_missing_key_creates_it_with_the_default()
    {
        var store = new PlayerData();

        Assert.True(store.GetBool("Lantern", true));
        // The first read stored true as 1, so the different default given here is ignored.
        Assert.True(store.GetBool("Lantern", false));
        Assert.Equal("1", store.GetString("Name", "1"));
        Assert.Equal(3f, store.GetFloat("Oil", 3f));

        Assert.Equal("{\"floatDataList\":[{\"key\":\"Lantern\",\"value\":1.0},{\"key\":\"Oil\",\"value\":3.0}]," +
                     "\"stringDataList\":[{\"key\":\"Name\",\"value\":\"1\"}]}", Dump(store));
    }

    [Fact]
    public void Blank_keys_are_refused_by_the_float_reads_and_writes()
    {
        // TestWorld turns this logger off, and the blank-key errors counted below appear only
        // while it is on. Dispose turns it off again.
        MGLogger.logger.logEnabled = true;
        var store = new PlayerData();
        var fired = 0;
        store.OnDataChange += () => fired++;

        Assert.Equal(5f, store.GetFloat("", 5f));
        // The refused write still returns the value passed in, so the return value does not show
        // whether anything was stored.
        Assert.Equal(2f, store.SetFloat(" ", 2f));

        Assert.Empty(store.floatDataList);
        Assert.Equal(0, fired);
        Assert.Equal(2, TestWorld.Errors.Count(e => e.StartsWith("Error: Invalid key=", StringComparison.Ordinal)));
    }

    [Fact]
    public void Writes_fire_the_bus_with_the_key_then_the_change_callback()
    {
        var store = new PlayerData();
        var calls = new List<string>();
        // The handler reads the key as a float even for string writes. For Name and Clues this
        // gives 0 and creates a float entry, and that creation raises no notification of its own.
        EventCenter.Subscribe<string>(EventDefine.PlayerDataSeted, key => calls.Add("bus:" + key + "=" + store.GetFloat(key)));
        store.OnDataChange += () => calls.Add("change");

        store.SetFloat("Oil", 2);
        store.AddFloat("Oil", 1);
        store.SetBool("Lit", true);
        store.SetString("Name", "Mara");
        store.AppendString("Clues", "map");
        store.RemoveFirstString("Clues");
        store.DeleteFloat("Oil");
        store.Clear();

        // The first five writes each give a bus call followed by a change. The last three calls
        // together add a single change and no bus call.
        Assert.Equal(["bus:Oil=2", "change", "bus:Oil=3", "change", "bus:Lit=1", "change", "bus:Name=0", "change",
                      "bus:Clues=0", "change", "change"], calls);
    }

    [Fact]
    public void A_subscriber_that_writes_back_gets_nested_notifications_and_its_write_stands()
    {
        var store = new PlayerData();
        var calls = new List<string>();
        EventCenter.Subscribe<string>(EventDefine.PlayerDataSeted, key =>
        {
            calls.Add("bus:" + key + "=" + store.GetFloat(key));
            if (key == "Oil")
                store.SetFloat("Lamp", store.GetFloat("Oil") * 10);
            // This limit ends the recursion: Oil 3 sets Lamp to 30, which sets Oil to 2, which
            // sets Lamp to 20, and 20 is not above 25.
            if (key == "Lamp" && store.GetFloat("Lamp") > 25)
                store.SetFloat("Oil", 2);
        });
        store.OnDataChange += () => calls.Add("change");

        store.SetFloat("Oil", 3);

        // The outer SetFloat must not store its 3 again once the handlers return, or the nested
        // write of 2 would be lost.
        Assert.Equal(2, store.GetFloat("Oil"));
        Assert.Equal(20, store.GetFloat("Lamp"));
        // Bus calls nest, so all four come first, and the four change callbacks follow as the
        // writes unwind.
        Assert.Equal(
            ["bus:Oil=3", "bus:Lamp=30", "bus:Oil=2", "bus:Lamp=20", "change", "change", "change", "change"], calls);
        Assert.Equal(["Oil", "Lamp"], store.floatDataList.Select(e => e.key));
    }

    [Fact]
    public void String_lists_append_and_remove_their_first_element()
    {
        var store = new PlayerData();
        // A blank value counts as an empty list, so the first append gives "a" and not "  ;a".
        store.SetString("Clues", "  ");

        store.AppendString("Clues", "a");
        Assert.Equal("a", store.GetString("Clues"));
        store.AppendString("Clues", "b");
        Assert.Equal("a;b", store.GetString("Clues"));
        Assert.Equal("a", store.GetFirstString("Clues"));
        store.RemoveFirstString("Clues");
        Assert.Equal("b", store.GetString("Clues"));
        store.RemoveFirstString("Clues");
        Assert.Equal("", store.GetString("Clues"));
        Assert.Equal("", store.GetFirstString("Missing"));
        // GetFirstString, like the other reads, creates the entry it did not find.
        Assert.True(store.HasStringKey("Missing"));
    }

    [Fact]
    public void DeleteFloat_zeroes_every_entry_of_the_key_and_keeps_them()
    {
        // The duplicate key has to come from JSON. Reads see only the first entry, 4, but the
        // delete must reach the second as well.
        var store = PlayerData.FromJson("{\"floatDataList\":[{\"key\":\"K\",\"value\":4.0},{\"key\":\"K\",\"value\":6.0}]}");
        Assert.Equal(4f, store.GetFloat("K"));

        store.DeleteFloat("K");

        Assert.True(store.HasFloatKey("K"));
        Assert.All(store.floatDataList, e => Assert.Equal(0f, e.value));
    }

    [Fact]
    public void Float_and_string_entries_are_separate_name_spaces_and_keys_are_case_sensitive()
    {
        var store = new PlayerData();
        store.SetFloat("Key", 1);
        store.SetString("Key", "text");

        Assert.Equal(1f, store.GetFloat("Key"));
        Assert.Equal("text", store.GetString("Key"));
        Assert.False(store.HasFloatKey("key"));
    }

    [Fact]
    public void CopyFrom_clones_the_entries_and_a_store_copied_onto_itself_keeps_them()
    {
        var source = new PlayerData();
        source.SetFloat("Oil", 2);
        source.SetString("Name", "Mara");
        var target = new PlayerData();
        target.SetFloat("Old", 9);
        var changes = 0;
        target.OnDataChange += () => changes++;

        target.CopyFrom(source);
        // Writing to the copy must leave the source at 2, which fails if the two stores share
        // entry objects.
        target.SetFloat("Oil", 5);
        Assert.Equal(2f, source.GetFloat("Oil"));
        Assert.False(target.HasFloatKey("Old"));

        var before = target.ToJson();
        // Emptying the target before reading the source would wipe a store copied onto itself.
        Assert.Same(target, target.CopyFrom(target));
        Assert.Equal(before, target.ToJson());
        // One change for each of the two copies and one for the SetFloat between them.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void Walks_visit_a_snapshot_even_when_the_callback_creates_entries()
    {
        var store = new PlayerData();
        store.SetFloat("A", 1);
        store.SetFloat("B", 2);
        store.SetString("S", "x");
        var floats = new List<string>();
        var strings = new List<string>();

        // The callback adds to the list being walked. Enumerating the live list would throw, and
        // an index loop would go on to visit the new "_seen" entries.
        store.ForeachFloatData((key, _) => { floats.Add(key); store.GetFloat(key + "_seen"); });
        store.ForeachStringData((key, value) => { strings.Add(key + value); store.GetString("T"); });

        Assert.Equal(["A", "B"], floats);
        Assert.Equal(["Sx"], strings);
        Assert.Equal(4, store.floatDataList.Count);
    }

    /// <summary>
    /// A command is a key, an operator and a value, parted by single spaces. A value that parses as
    /// a finite float goes to the float list and other text to the string list, so "Name = abc|Name
    /// = 7" leaves an entry in both. 1e39 exceeds the float range and stays text. "+" with text
    /// appends after a semicolon, while "-" with text changes nothing and creates no entry.
    /// </summary>
    public static TheoryData<string, string> ResultCases => new()
    {
        // commands applied one after the other, then the store's JSON
        { "Gold + 5", "{\"floatDataList\":[{\"key\":\"Gold\",\"value\":5.0}],\"stringDataList\":[]}" },
        { "Gold + 5|Gold - 2", "{\"floatDataList\":[{\"key\":\"Gold\",\"value\":3.0}],\"stringDataList\":[]}" },
        { "Name = abc|Name = 7", "{\"floatDataList\":[{\"key\":\"Name\",\"value\":7.0}],\"stringDataList\":[{\"key\":\"Name\",\"value\":\"abc\"}]}" },
        { "Clues + c1|Clues + c2", "{\"floatDataList\":[],\"stringDataList\":[{\"key\":\"Clues\",\"value\":\"c1;c2\"}]}" },
        { "Tide = -1.5e1", "{\"floatDataList\":[{\"key\":\"Tide\",\"value\":-15.0}],\"stringDataList\":[]}" },
        { "Tide = .5", "{\"floatDataList\":[{\"key\":\"Tide\",\"value\":0.5}],\"stringDataList\":[]}" },
        { "X = NaN|Y = Infinity|Z = 1e39|W = 1,5", "{\"floatDataList\":[],\"stringDataList\":[{\"key\":\"X\",\"value\":\"NaN\"},{\"key\":\"Y\",\"value\":\"Infinity\"},{\"key\":\"Z\",\"value\":\"1e39\"},{\"key\":\"W\",\"value\":\"1,5\"}]}" },
        { "Gold - abc", "{\"floatDataList\":[],\"stringDataList\":[]}" },
        { "Gold * 2", "{\"floatDataList\":[],\"stringDataList\":[]}" },
        { "Gold  + 2|Gold + two words|Gold +", "{\"floatDataList\":[],\"stringDataList\":[]}" },
    };

    [Theory]
    [MemberData(nameof(ResultCases))]
    public void Result_commands_change_the_store(string commands, string expected)
    {
        // German uses the comma as decimal sign, so a culture-bound parse would turn "1,5" into a
        // number where text is expected.
        using var comma = new CultureScope("de-DE");
        var store = new PlayerData();

        foreach (var command in commands.Split('|'))
            store.ApplyResult(command);

        Assert.Equal(expected, store.ToJson());
    }

    /// <summary>
    /// The first row is well formed, so its error names only the unknown operator; the other two do
    /// not split into three parts and are echoed whole.
    /// </summary>
    [Theory]
    [InlineData("Gold * 2", "未知的result type *")]
    [InlineData("Gold  + 2", "OptionResult format error : Gold  + 2")]
    [InlineData("Gold + two words", "OptionResult format error : Gold + two words")]
    public void Bad_result_commands_are_logged(string command, string error)
    {
        new PlayerData().ApplyResult(command);

        Assert.Contains(error, TestWorld.Errors);
    }

    [Fact]
    public void Result_lists_read_and_write_their_text_form()
    {
        var data = new ResultData().ReadExcelString("Gold + 5;;Name = Mara");

        Assert.Equal(["Gold + 5", "Name = Mara"], data.resultList.Select(r => r.ToEditFormat()));
        Assert.Equal("Gold + 5;Name = Mara", data.ToExcelString());
        // Both errors come from the empty piece between the two semicolons, which is dropped while
        // its neighbours are kept.
        Assert.Equal(["OptionResult format error : ", "ReadFromFormat Failed:"], TestWorld.Errors);
        Assert.Empty(new ResultData().ReadExcelString("  ").resultList);
    }

    [Fact]
    public void Applying_a_result_list_writes_in_order_then_notifies_once_more()
    {
        var store = new PlayerData();
        var changes = 0;
        store.OnDataChange += () => changes++;

        store.ApplyResult(new ResultData().ReadExcelString("Gold + 5;Gold - 1"));

        Assert.Equal(4f, store.GetFloat("Gold"));
        // Each of the two commands raises one change, and the list adds one more at the end.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void The_json_body_is_exact_and_reads_back_in_order()
    {
        var store = new PlayerData();
        store.SetFloat("One", 1f);
        store.SetFloat("Half", 0.5f);
        store.SetFloat("Tenth", 0.1f);
        // Seven digits, 0.3333333, would read back as a different float, so this value is written
        // with nine, while 0.1 stays short.
        store.SetFloat("Third", 1f / 3f);
        store.SetFloat("Big", 1e7f);
        // 16777217 is 2^24 + 1, which a float cannot hold; it is already 16777216 before it
        // reaches the store.
        store.SetFloat("Odd", 16777217f);
        store.SetFloat("Neg", -2.25f);
        store.SetString("Line", "灯塔\"亮\"了\\\n\t\u0001");
        // A subscriber is attached to show that the callback leaves no trace in the JSON.
        store.OnDataChange += () => { };

        var json = store.ToJson();

        Assert.Equal("{\"floatDataList\":[{\"key\":\"One\",\"value\":1.0},{\"key\":\"Half\",\"value\":0.5}," +
                     "{\"key\":\"Tenth\",\"value\":0.1},{\"key\":\"Third\",\"value\":0.333333343}," +
                     "{\"key\":\"Big\",\"value\":1E+07},{\"key\":\"Odd\",\"value\":16777216.0}," +
                     "{\"key\":\"Neg\",\"value\":-2.25}]," +
                     "\"stringDataList\":[{\"key\":\"Line\",\"value\":\"灯塔\\\"亮\\\"了\\\\\\n\\t\\u0001\"}]}", json);
        var back = PlayerData.FromJson(json);
        Assert.Equal(json, back.ToJson());
        Assert.Equal(1f / 3f, back.GetFloat("Third"));
    }

    [Fact]
    public void Reading_accepts_any_member_order_missing_lists_and_unknown_members()
    {
        var store = PlayerData.FromJson(
            "{\"extra\":[1,2],\"stringDataList\":[{\"value\":\"v\",\"key\":\"k\",\"note\":0}]}");

        // A list absent from the JSON becomes an empty list, not null.
        Assert.Empty(store.floatDataList);
        Assert.Equal("v", store.GetString("k"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"floatDataList\":{}}")]
    [InlineData("{\"floatDataList\":[{\"key\":\"A\",\"value\":\"1\"}]}")]
    [InlineData("{\"floatDataList\":[{\"key\":\"A\",\"value\":1.0}")]
    public void Text_that_is_not_a_store_fails_to_read(string json)
    {
        // Assert.Throws accepts only this exact type, so a parser exception of another type that
        // escaped from FromJson would fail the test.
        Assert.Throws<FormatException>(() => PlayerData.FromJson(json));
    }

    [Fact]
    public void Non_finite_values_are_never_written()
    {
        var store = new PlayerData();
        store.SetFloat("Big", float.MaxValue);
        // Doubling float.MaxValue overflows to positive infinity, which is written as
        // float.MaxValue. Negative infinity becomes the lowest float and NaN becomes 0, each with
        // one logged error.
        store.AddFloat("Big", float.MaxValue);
        store.SetFloat("Low", float.NegativeInfinity);
        store.SetFloat("Nan", float.NaN);

        var json = store.ToJson();

        Assert.Equal("{\"floatDataList\":[{\"key\":\"Big\",\"value\":3.40282347E+38},{\"key\":\"Low\",\"value\":-3.40282347E+38}," +
                     "{\"key\":\"Nan\",\"value\":0.0}],\"stringDataList\":[]}", json);
        Assert.Equal(3, TestWorld.Errors.Count(e => e.StartsWith("number written is not finite", StringComparison.Ordinal)));
        Assert.Equal(float.MaxValue, PlayerData.FromJson(json).GetFloat("Big"));
    }

    [Fact]
    public void Numbers_read_and_write_the_same_under_a_comma_culture()
    {
        using var comma = new CultureScope("de-DE");
        var store = PlayerData.FromJson("{\"floatDataList\":[{\"key\":\"Tide\",\"value\":0.25}]}");
        store.ApplyResult("Tide + 0.5");

        // 0.25, 0.5 and 0.75 are exact in binary, so the sum can be compared without a tolerance.
        Assert.Equal(0.75f, store.GetFloat("Tide"));
        Assert.Contains("{\"key\":\"Tide\",\"value\":0.75}", store.ToJson());
        Assert.Contains("Tide => 0.75", TestWorld.Infos);
    }
}
