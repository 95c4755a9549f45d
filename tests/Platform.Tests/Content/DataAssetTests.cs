/*
 * Checks how DataAssetReader turns JSON text into typed data assets and how it reports content it
 * cannot convert. Tests of good values go through ReadLamp, which wraps a few JSON members in a
 * LampRecord, insists on an empty error list and hands back the object to inspect. Tests of bad
 * content call TryRead directly and compare the errors it gives out. References are resolved
 * through the AssetCatalogue passed to the reader, which is empty, filled by hand, or backed by a
 * loader that calls the reader again. The static Registry is shared between the tests and decides
 * which type names content may use.
 */
using System.Numerics;
using Loom.Animation;
using Loom.Content;
using Loom.Graphics;
using Xunit;

namespace Loom.Tests.Content;

public sealed class DataAssetTests
{
    /// <summary>
    /// Built from the test assembly alone, so the fixture classes can be named in "$type" while
    /// framework types such as System.Object come back as unknown.
    /// </summary>
    private static readonly TypeRegistry Registry = new([typeof(DataAssetTests).Assembly]);

    /// <summary>
    /// Splices the given members in after "$type", so the argument must hold at least one member
    /// and no outer braces. Without a resolver it uses an empty catalogue, in which no "$asset"
    /// address can be found.
    /// </summary>
    private static LampRecord ReadLamp(string fields, IAssetResolver? resolver = null)
    {
        var asset = DataAssetReader.TryRead("{ \"$type\": \"LampRecord\", " + fields + " }", "Data/lamp.asset",
            resolver ?? new AssetCatalogue(), Registry, out var errors);
        // TryRead can return an asset and errors together, so a result that is not null does not
        // prove a clean read. Comparing the errors as text puts their wording into the failure
        // output.
        Assert.Equal([], errors.Select(e => e.ToString()));
        return Assert.IsType<LampRecord>(asset);
    }

    /// <summary>
    /// Each row is a LampRecord member, the JSON written for it and the value expected after
    /// conversion. Several rows are chosen so that a near miss fails: 9007199254740993 is 2^53 + 1,
    /// which a double cannot hold, so the long must not pass through one; "#FF000080" has alpha
    /// 0x80, which is 128 of 255; sides 3 is Left (1) plus Right (2); and null for "maybe" has to
    /// replace the initial value of 5, not merely leave the member alone.
    /// </summary>
    public static TheoryData<string, string, object?> ValueKinds => new()
    {
        { "count", "42", 42 },
        { "count", "-7", -7 },
        { "big", "9007199254740993", 9007199254740993L },
        { "small", "255", (byte)255 },
        { "brightness", "0.25", 0.25f },
        { "precise", "1e-9", 1e-9 },
        { "lit", "true", true },
        { "title", "\"灯塔 ランプ\"", "灯塔 ランプ" },
        { "mood", "\"Flicker\"", LampMood.Flicker },
        { "mood", "7", LampMood.Dark },
        { "sides", "\"Left, Top\"", LampSides.Left | LampSides.Top },
        { "sides", "\"Left|Right\"", LampSides.Left | LampSides.Right },
        { "sides", "3", LampSides.Left | LampSides.Right },
        { "colour", "\"#FF000080\"", new Color(1, 0, 0, 128 / 255f) },
        { "colour", "\"#00FF00\"", new Color(0, 1, 0, 1) },
        { "colour", "\"magenta\"", new Color(1, 0, 1, 1) },
        { "colour", "\"Clear\"", new Color(0, 0, 0, 0) },
        { "colour", "{ \"r\": 0.5, \"g\": 0.25, \"b\": 1 }", new Color(0.5f, 0.25f, 1, 1) },
        { "colour", "[0.1, 0.2, 0.3, 0.4]", new Color(0.1f, 0.2f, 0.3f, 0.4f) },
        { "offset", "[1.5, -2]", new Vector2(1.5f, -2) },
        { "offset", "{ \"x\": 3, \"y\": 4 }", new Vector2(3, 4) },
        { "position", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "weights", "{ \"x\": 1, \"y\": 2, \"z\": 3, \"w\": 4 }", new Vector4(1, 2, 3, 4) },
        { "area", "[10, 20, 300, 400]", new Rect(10, 20, 300, 400) },
        { "area", "{ \"x\": 1, \"y\": 2, \"width\": 3, \"height\": 4 }", new Rect(1, 2, 3, 4) },
        { "steps", "[3, 1, 2]", new List<int> { 3, 1, 2 } },
        { "tags", "[\"old\", \"brass\"]", P3 },
        { "maybe", "null", null },
        { "maybe", "12", 12 },
        { "levels", "{ \"dusk\": 0.5, \"night\": 1 }", new Dictionary<string, float> { ["dusk"] = 0.5f, ["night"] = 1 } },
        { "Label", "\"from a property\"", "from a property" },
    };

    /// <summary>
    /// Looks the member up by name through SerializedMembers instead of naming it in code, so one
    /// test body serves fields and the Label property alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void Every_value_kind_converts(string field, string json, object? expected)
    {
        var lamp = ReadLamp($"\"{field}\": {json}");

        var member = SerializedMembers.Of(typeof(LampRecord)).Find(field, out _)!;
        Assert.Equal(expected, member.GetValue(lamp));
    }

    /// <summary>
    /// Both rows describe the same curve in different notations. A key may be a list of time,
    /// value, in tangent and out tangent, or an object with those names, and the two forms may be
    /// mixed. The first row leaves out preWrapMode and still expects Clamp, which pins the default;
    /// the second writes PingPong as the number 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "keys": [ [0, 0], { "time": 2, "value": 4, "inTangent": 2, "outTangent": 2 } ], "postWrapMode": "PingPong" }""")]
    [InlineData("""{ "keys": [ { "time": 0, "value": 0 }, [2, 4, 2, 2] ], "preWrapMode": "Clamp", "postWrapMode": 2 }""")]
    public void CurveReadsItsKeysAndWrapModes(string json)
    {
        var lamp = ReadLamp("\"fade\": " + json);

        var curve = lamp.fade!;
        Assert.Equal([new Keyframe(0, 0), new Keyframe(2, 4, 2, 2)], curve.Keys);
        Assert.Equal(Loom.Animation.CurveWrapMode.Clamp, curve.PreWrapMode);
        Assert.Equal(Loom.Animation.CurveWrapMode.PingPong, curve.PostWrapMode);
        Assert.Equal(4, curve.Evaluate(2), 4);
        // The keys span times 0 to 2, so under PingPong time 3 lies one past the end and is
        // reflected back to 1. The last argument is the number of decimal places compared.
        Assert.Equal(curve.Evaluate(1), curve.Evaluate(3), 4);
        // Before the first key Clamp holds that key's value, here 0, however far back the time
        // lies.
        Assert.Equal(0, curve.Evaluate(-5));
    }

    /// <summary>
    /// The short notation gives a bare list in place of the object with "keys", leaving no room for
    /// wrap modes. Times 10 and -10 must therefore hold the end values 3 and 1.
    /// </summary>
    [Fact]
    public void Curve_as_a_plain_list_of_keys_clamps()
    {
        var curve = ReadLamp("\"fade\": [ [0, 1], [1, 3] ]").fade!;
        Assert.Equal(2, curve.Keys.Count);
        Assert.Equal(3, curve.Evaluate(10));
        Assert.Equal(1, curve.Evaluate(-10));
    }

    /// <summary>
    /// Reads one record that mixes the nested shapes, so a converter that disturbs its neighbours
    /// shows up here. Clue is abstract, and "$type" picks the subclass for a single field as well
    /// as for each list element, by short or by full name.
    /// </summary>
    [Fact]
    public void Nested_records_lists_structs_and_subtypes_convert()
    {
        var lamp = ReadLamp("""
            "wick": { "length": 1.5, "colourName": "amber", "knots": [4, 5] },
            "spares": [ { "length": 1 }, { "length": 2, "knots": [7] } ],
            "glow": { "radius": 3, "tint": "#0000FFFF" },
            "clue": { "$type": "LetterClue", "id": "c1", "sender": "Ilse" },
            "clues": [ { "$type": "KeyClue", "id": "k1", "teeth": 5 }, { "$type": "Loom.Tests.Content.LetterClue", "id": "l2" } ],
            "note": "kept in a private field"
            """);

        Assert.Equal(1.5f, lamp.wick.length);
        Assert.Equal("amber", lamp.wick.colourName);
        Assert.Equal([4, 5], lamp.wick.knots);
        Assert.Equal([1f, 2f], lamp.spares.Select(w => w.length));
        Assert.Equal([7], lamp.spares[1].knots);
        Assert.Equal(3f, lamp.glow.radius);
        Assert.Equal(new Color(0, 0, 1, 1), lamp.glow.tint);
        var letter = Assert.IsType<LetterClue>(lamp.clue);
        Assert.Equal(("c1", "Ilse"), (letter.id, letter.sender));
        Assert.Equal(5, Assert.IsType<KeyClue>(lamp.clues[0]).teeth);
        Assert.Equal("l2", Assert.IsType<LetterClue>(lamp.clues[1]).id);
        Assert.Equal("kept in a private field", lamp.Note);
        // The JSON gives no name, so this value has to come from the address: "Data/lamp.asset"
        // without its folder and extension.
        Assert.Equal("lamp", lamp.Name);
        Assert.Equal("Data/lamp.asset", lamp.Address);
    }

    /// <summary>
    /// The short form is exercised by ReadLamp, which writes "LampRecord"; this test adds the form
    /// with the namespace.
    /// </summary>
    [Fact]
    public void Finds_the_class_by_short_or_full_name()
    {
        var full = DataAssetReader.TryRead("""{ "$type": "Loom.Tests.Content.SceneRecord", "order": 2 }""", "Data/s.asset", new AssetCatalogue(), Registry, out var errors);
        Assert.Empty(errors);
        Assert.Equal(2, Assert.IsType<SceneRecord>(full).order);
    }

    /// <summary>
    /// The chapter lists two scenes and each scene points back to the chapter, so resolving any of
    /// the three addresses leads round to itself. The reader and the catalogue together must end
    /// that loop and still join up the same objects.
    /// </summary>
    [Fact]
    public void References_other_data_assets_by_address_including_circles()
    {
        var files = new Dictionary<string, string>
        {
            ["Data/ch1.asset"] = """{ "$type": "ChapterRecord", "title": "The Lighthouse", "scenes": [ { "$asset": "Data/ch1_s1.asset" }, { "$asset": "Data/ch1_s2.asset" } ] }""",
            ["Data/ch1_s1.asset"] = """{ "$type": "SceneRecord", "chapter": { "$asset": "Data/ch1.asset" }, "order": 1 }""",
            ["Data/ch1_s2.asset"] = """{ "$type": "SceneRecord", "chapter": { "$asset": "Data/ch1.asset" }, "order": 2 }""",
        };
        // Declared before it is assigned because the loader below captures the variable and passes
        // the catalogue back to the reader. The assignment has to be complete before the first
        // load runs.
        AssetCatalogue? catalogue = null;
        // An address missing from the dictionary gives null. The errors of each file are dropped
        // here, so a fault in the sample JSON would surface only through the assertions below.
        catalogue = new AssetCatalogue((address, _) =>
            files.TryGetValue(address, out var json) ? DataAssetReader.TryRead(json, address, catalogue!, Registry, out IReadOnlyList<ContentError> _) : null);

        var chapter = Assert.IsType<ChapterRecord>(catalogue.Resolve("Data/ch1.asset", typeof(ChapterRecord)));

        Assert.Equal([1, 2], chapter.scenes.Select(s => s.order));
        // Identity matters, not equality: a scene must hold the very chapter being read, not a
        // second copy loaded for the back reference.
        Assert.All(chapter.scenes, s => Assert.Same(chapter, s.chapter));
        // Resolving a scene's address afterwards gives the instance already in the chapter's list,
        // so the scene is not read anew.
        Assert.Same(chapter.scenes[0], catalogue.Resolve("Data/ch1_s1.asset", typeof(SceneRecord)));
    }

    [Fact]
    public void Resolves_asset_fields_through_the_resolver()
    {
        // The sprite is put into the catalogue ready made, with no loader, so the test covers the
        // lookup by address and the fit to the field's type without reading an image file.
        var sprite = Sprite.FromTexture(new Texture2D(1, 1, "wick"));
        var catalogue = new AssetCatalogue();
        catalogue.Add("UIRes/wick.png", sprite);

        var lamp = ReadLamp("""
            "icon": { "$asset": "UIRes/wick.png" }
            """, catalogue);

        Assert.Same(sprite, lamp.icon);
    }

    /// <summary>
    /// Each row holds the faulty members, the JSON path, the field and the message. The path leads
    /// to the exact spot, list index included, while the field names the class that declares the
    /// member and drops the index: a bad knot in the second spare is "$.spares[1].knots[1]" but
    /// "Wick.knots". Mood 3 fails because LampMood has 0, 1 and 7, and sides 8 fails because the
    /// flags add up to 7 at most. Messages are compared in full, so a change of wording in the
    /// reader must be made here too.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "\"count\": 1.5", "$.count", "LampRecord.count", "1.5 is not a whole number (Int32)" },
        { "\"small\": 256", "$.small", "LampRecord.small", "256 is out of range (Byte)" },
        { "\"count\": \"3\"", "$.count", "LampRecord.count", "expected a number, found the string \"3\"" },
        { "\"mood\": \"flicker\"", "$.mood", "LampRecord.mood", "'flicker' is not a value of LampMood (Calm, Flicker, Dark)" },
        { "\"mood\": 3", "$.mood", "LampRecord.mood", "3 is not a value of LampMood" },
        { "\"mood\": \"Calm, Dark\"", "$.mood", "LampRecord.mood", "'Calm, Dark' names several values, but LampMood takes one" },
        { "\"sides\": 8", "$.sides", "LampRecord.sides", "8 is not a value of LampSides" },
        { "\"colour\": \"reddish\"", "$.colour", "LampRecord.colour", "'reddish' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or a colour name such as \"white\")" },
        { "\"colour\": \"FF0000\"", "$.colour", "LampRecord.colour", "'FF0000' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or a colour name such as \"white\")" },
        { "\"offset\": [1, 2, 3]", "$.offset", "LampRecord.offset", "a Vector2 list has 2 numbers, found 3" },
        { "\"area\": { \"x\": 1, \"y\": 2, \"width\": 3 }", "$.area", "LampRecord.area", "the rect lacks 'height'" },
        { "\"steps\": [1, \"two\"]", "$.steps[1]", "LampRecord.steps", "expected a number, found the string \"two\"" },
        { "\"spares\": [ {}, { \"knots\": [1, true] } ]", "$.spares[1].knots[1]", "Wick.knots", "expected a number, found true" },
        { "\"wick\": { \"lenght\": 2 }", "$.wick.lenght", "Wick.lenght", "Wick has no field 'lenght'" },
        { "\"clue\": { \"id\": \"x\" }", "$.clue", "LampRecord.clue", "Clue is abstract; name the kind with \"$type\"" },
        { "\"clue\": { \"$type\": \"Wick\" }", "$.clue.$type", "LampRecord.clue", "type 'Wick' is not a Clue" },
        { "\"clue\": { \"$type\": \"System.IO.FileInfo\" }", "$.clue.$type", "LampRecord.clue", "unknown type 'System.IO.FileInfo'" },
        { "\"when\": {}", "$.when", "LampRecord.when", "fields of type DateTime cannot be written in content" },
        { "\"glow\": null", "$.glow", "LampRecord.glow", "null is not a Glow" },
        { "\"next\": { \"$ref\": \"Door\" }", "$.next", "LampRecord.next", "\"$ref\" points at objects of the template, but the field is a LampRecord" },
        { "\"next\": \"Data/other.asset\"", "$.next", "LampRecord.next", "a LampRecord is written as {\"$asset\": \"address\"}" },
        { "\"next\": { \"$asset\": \"Data/missing.asset\" }", "$.next.$asset", "LampRecord.next", "no LampRecord at 'Data/missing.asset'" },
        { "\"icon\": { \"$asset\": \"\" }", "$.icon.$asset", "LampRecord.icon", "\"$asset\" must be a non-empty address" },
        { "\"hidden\": 1", "$.hidden", "LampRecord.hidden", "LampRecord has no field 'hidden'" },
        { "\"Name\": \"renamed\"", "$.Name", "LampRecord.Name", "LampRecord has no field 'Name'" },
        { "\"count\": 1, \"count\": 2", "$.count", "LampRecord.count", "the key appears twice" },
        { "\"$comment\": 1", "$.$comment", "LampRecord", "unknown directive '$comment'" },
    };

    /// <summary>
    /// Expected value of the "tags" row in ValueKinds. That table is a property evaluated when
    /// read, after the static fields are set, so it can use this array although it is declared
    /// further down. As a field initialised in textual order it would see null.
    /// </summary>
    private static readonly string[] P3 = new[] { "old", "brass" };

    /// <summary>
    /// Faults in a member do not stop the read: the asset still comes back, with the fault listed
    /// beside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_name_the_path_and_the_field(string fields, string path, string field, string message)
    {
        var asset = DataAssetReader.TryRead("{ \"$type\": \"LampRecord\", " + fields + " }", "Data/lamp.asset", new AssetCatalogue(), Registry, out var errors);

        Assert.NotNull(asset);
        // One mistake must give exactly one error. A fault found deep in a nested value may not be
        // reported again by the values around it.
        var error = Assert.Single(errors);
        Assert.Equal(new ContentError("Data/lamp.asset", path, field, message), error);
    }

    /// <summary>
    /// Without a usable class there is nothing to build, so the result is null, unlike a fault in a
    /// single member. The rows separate a missing "$type", a name the registry does not know, and a
    /// known class that is no DataAsset, such as Wick or the component CabinetLock.
    /// </summary>
    [Theory]
    [InlineData("""{ "count": 1 }""", "a data asset names its class in \"$type\"")]
    [InlineData("""{ "$type": "NoSuchRecord" }""", "unknown type 'NoSuchRecord'")]
    [InlineData("""{ "$type": "Wick" }""", "type 'Wick' is not a DataAsset")]
    [InlineData("""{ "$type": "System.Object" }""", "unknown type 'System.Object'")]
    [InlineData("""{ "$type": "CabinetLock" }""", "type 'CabinetLock' is not a DataAsset")]
    public void Files_naming_no_data_class_are_refused(string json, string message)
    {
        var asset = DataAssetReader.TryRead(json, "Data/x.asset", new AssetCatalogue(), Registry, out var errors);

        Assert.Null(asset);
        Assert.Equal(message, Assert.Single(errors).Message);
        // Read takes the same input as TryRead but throws where TryRead hands back null and a
        // list.
        Assert.Throws<ContentException>(() => DataAssetReader.Read(json, "Data/x.asset", new AssetCatalogue(), Registry));
    }
}
