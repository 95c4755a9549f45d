/*
 * Tests ContentValidator by writing a small, faultless content folder, changing one or two of its
 * files and comparing the errors it reports. Validate does the writing and the call; the Lamp and
 * Panel helpers make a faulty copy of a template by replacing one fragment. BrokenCases feeds the
 * theory that expects a single error with the right file, JSON path and field, while separate
 * tests cover instance cycles, several faults at once and the real content folder. All of them but
 * the last rely on SoundContent having no faults of its own.
 */
using Loom.Content;
using Xunit;
using Xunit.Abstractions;

namespace Loom.Tests.Content;

public sealed class ContentValidatorTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The cases below replace exact fragments of this text, so spacing and wording matter. Glass
    /// carries a Lantern because "twin" refers to it and needs that component; Knob has none, which
    /// makes it the wrong target in one of the cases. Glass and Knob are children 0 and 1, and the
    /// expected JSON paths count on that order.
    /// </summary>
    private const string LampTemplate = """
        {
          "$template": 1,
          "name": "Lamp",
          "rect": { "sizeDelta": [64, 64] },
          "components": [
            { "$type": "Lantern", "speed": 2, "mood": "Flicker", "icon": { "$asset": "UIRes/lamp.png" },
              "spark": { "$asset": "Prefabs/Spark.prefab" }, "record": { "$asset": "Data/lamp.asset" }, "twin": { "$ref": "Glass" } }
          ],
          "children": [
            { "name": "Glass", "components": [ { "$type": "Lantern" } ] },
            { "name": "Knob", "transform": { "localPosition": [1, 2, 3] }, "components": [ { "$type": "KnobSpin", "turns": 2 } ] }
          ]
        }
        """;

    /// <summary>
    /// The reference in Label is a path from the root of this template, so Label points to itself.
    /// Both children are targets of overrides in the panel.
    /// </summary>
    private const string ButtonTemplate = """
        { "name": "Button", "rect": { "sizeDelta": [100, 40] }, "components": [ { "$type": "KnobSpin" } ],
          "children": [ { "name": "Label", "components": [ { "$type": "Lantern", "twin": { "$ref": "Label" } } ] }, { "name": "Icon" } ] }
        """;

    /// <summary>
    /// Two kinds of path meet here. An override's "$path" starts at the instance, so it is "Label",
    /// while a "$ref" in its value starts at the root of the panel, so it is "Ok/Label". The
    /// instance is called Ok in the panel, not Button.
    /// </summary>
    private const string PanelTemplate = """
        { "name": "Panel", "rect": {},
          "children": [ { "name": "Ok", "instance": { "$asset": "Prefabs/Button.prefab" }, "rect": { "anchoredPosition": [1, 2] },
            "overrides": [ { "$path": "Label", "$type": "Lantern", "speed": 3, "twin": { "$ref": "Ok/Label" } }, { "$path": "Icon", "$active": false } ] } ] }
        """;

    /// <summary>
    /// Each address used in a reference exists here, so the set as a whole passes. Chapter and
    /// scene refer to each other, which is allowed for data assets, unlike template instances that
    /// lead back to themselves. Of the .json files, Hall has "$template", lamp2 has "$type" and
    /// story has neither, so the kind must be found in the content. The image is plain text, which
    /// passes because the check does not decode it.
    /// </summary>
    private static readonly Dictionary<string, string> SoundContent = new()
    {
        ["Prefabs/Button.prefab"] = ButtonTemplate,
        ["Prefabs/Panel.prefab"] = PanelTemplate,
        ["Prefabs/Lamp.prefab"] = LampTemplate,
        ["Prefabs/Spark.prefab"] = """{ "name": "Spark" }""",
        ["Scenes/Hall.json"] = """{ "$template": 1, "name": "Hall", "children": [ { "name": "Canvas", "rect": {} } ] }""",
        ["Data/lamp.asset"] = """{ "$type": "LampRecord", "count": 2, "mood": "Dark", "next": { "$asset": "Data/lamp2.json" } }""",
        ["Data/lamp2.json"] = """{ "$type": "LampRecord", "icon": { "$asset": "UIRes/lamp.png" } }""",
        ["Data/ch1.asset"] = """{ "$type": "ChapterRecord", "scenes": [ { "$asset": "Data/ch1_s1.asset" } ] }""",
        ["Data/ch1_s1.asset"] = """{ "$type": "SceneRecord", "chapter": { "$asset": "Data/ch1.asset" } }""",
        ["AvgStory/story.json"] = """{ "version": "V0.2", "nodes": [] }""",
        ["UIRes/lamp.png"] = "not decoded by the check",
        ["Text/notes.txt"] = "plain text",
    };

    private readonly string root = Path.Combine(Path.GetTempPath(), "lantern-content-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// The folder exists only if the test called Validate; the test of the real content folder
    /// never creates it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    private IReadOnlyList<ContentError> Validate(Dictionary<string, string> changes)
    {
        // The changes come last, so one with an address from SoundContent overwrites that file,
        // and the others stay sound. With the order turned round, the faults would be overwritten
        // and each broken case would pass validation.
        foreach (var (address, text) in SoundContent.Concat(changes))
        {
            var path = Path.Combine(root, address);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        // This assembly supplies the component and record types named in the content, such as
        // Lantern and LampRecord.
        return ContentValidator.Validate(root, [typeof(ContentValidatorTests).Assembly]);
    }

    [Fact]
    public void Sound_content_passes()
    {
        // The broken cases depend on this result: they expect exactly one error, so a fault in the
        // sound set would make them fail as well.
        Assert.Empty(Validate(new Dictionary<string, string>()));
    }

    /// <summary>
    /// Replace returns the text unchanged when nothing matches, so the assert catches a fragment
    /// that no longer occurs in the template. Replace also changes all matches: a fragment has to
    /// occur once if the case is to hold one fault.
    /// </summary>
    private static string Lamp(string from, string to)
    {
        Assert.Contains(from, LampTemplate, StringComparison.Ordinal);
        return LampTemplate.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works as Lamp does, on the panel: changing "speed": 3 to "sped": 3, for example, leaves an
    /// override that names an unknown field.
    /// </summary>
    private static string Panel(string from, string to)
    {
        Assert.Contains(from, PanelTemplate, StringComparison.Ordinal);
        return PanelTemplate.Replace(from, to, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case replaces one file and must give one error in that same file. The path leads to the
    /// faulty value, or to the key that is missing, as in $.children[0].name. The field is
    /// "Class.field" for a value, the bare type name for a bad "$type", and empty for faults in the
    /// structure. For a nested value it names the inner class: in "spares": [ {}, { "knots":
    /// ["one"] } ] the fault is at $.spares[1].knots[0] and the field is Wick.knots, not
    /// LampRecord.spares.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> BrokenCases => new()
    {
        { "instance of a missing template", "Prefabs/Panel.prefab", Panel("Prefabs/Button.prefab", "Prefabs/Buton.prefab"),
            "Prefabs/Panel.prefab", "$.children[0].instance.$asset", "" },
        { "instance of a file that is no template", "Prefabs/Panel.prefab", Panel("Prefabs/Button.prefab", "UIRes/lamp.png"),
            "Prefabs/Panel.prefab", "$.children[0].instance.$asset", "" },
        { "instance not written as an asset reference", "Prefabs/Panel.prefab", Panel("{ \"$asset\": \"Prefabs/Button.prefab\" }", "\"Prefabs/Button.prefab\""),
            "Prefabs/Panel.prefab", "$.children[0].instance", "" },
        { "template that is an instance of itself", "Prefabs/Spark.prefab", """{ "name": "Spark", "children": [ { "name": "Again", "instance": { "$asset": "Prefabs/Spark.prefab" } } ] }""",
            "Prefabs/Spark.prefab", "$.children[0].instance.$asset", "" },
        { "override of a missing object", "Prefabs/Panel.prefab", Panel("\"$path\": \"Icon\"", "\"$path\": \"Icon/Glyph\""),
            "Prefabs/Panel.prefab", "$.children[0].overrides[1].$path", "" },
        { "override of a component the object lacks", "Prefabs/Panel.prefab", Panel("\"$type\": \"Lantern\", \"speed\": 3", "\"$type\": \"KnobSpin\", \"turns\": 3"),
            "Prefabs/Panel.prefab", "$.children[0].overrides[0].$type", "KnobSpin" },
        { "override of an unknown field", "Prefabs/Panel.prefab", Panel("\"speed\": 3", "\"sped\": 3"),
            "Prefabs/Panel.prefab", "$.children[0].overrides[0].sped", "Lantern.sped" },
        { "override value that does not convert", "Prefabs/Panel.prefab", Panel("\"speed\": 3", "\"speed\": \"fast\""),
            "Prefabs/Panel.prefab", "$.children[0].overrides[0].speed", "Lantern.speed" },
        { "override reference into the instance that misses", "Prefabs/Panel.prefab", Panel("{ \"$ref\": \"Ok/Label\" }", "{ \"$ref\": \"Ok/Lable\" }"),
            "Prefabs/Panel.prefab", "$.children[0].overrides[0].twin.$ref", "Lantern.twin" },
        { "override fields without a type", "Prefabs/Panel.prefab", Panel("\"$active\": false", "\"$active\": false, \"speed\": 1"),
            "Prefabs/Panel.prefab", "$.children[0].overrides[1].speed", "" },
        { "overrides without an instance", "Prefabs/Spark.prefab", """{ "name": "Spark", "overrides": [] }""",
            "Prefabs/Spark.prefab", "$.overrides", "" },
        { "plain transform on an instance of a rect template", "Prefabs/Panel.prefab", Panel("\"rect\": { \"anchoredPosition\": [1, 2] }", "\"transform\": { \"localPosition\": [1, 2, 0] }"),
            "Prefabs/Panel.prefab", "$.children[0].transform", "" },
        // case, file, new text, expected file, JSON path, field
        { "unknown component", "Prefabs/Lamp.prefab", Lamp("\"$type\": \"KnobSpin\"", "\"$type\": \"KnobSpinner\""),
            "Prefabs/Lamp.prefab", "$.children[1].components[0].$type", "KnobSpinner" },
        { "ambiguous component", "Prefabs/Spark.prefab", """{ "name": "Spark", "components": [ { "$type": "Beacon" } ] }""",
            "Prefabs/Spark.prefab", "$.components[0].$type", "Beacon" },
        { "transform named as a component", "Prefabs/Spark.prefab", """{ "name": "Spark", "components": [ { "$type": "RectTransform" } ] }""",
            "Prefabs/Spark.prefab", "$.components[0].$type", "RectTransform" },
        { "unknown field", "Prefabs/Lamp.prefab", Lamp("\"speed\": 2", "\"sped\": 2"),
            "Prefabs/Lamp.prefab", "$.components[0].sped", "Lantern.sped" },
        { "value does not convert", "Prefabs/Lamp.prefab", Lamp("\"speed\": 2", "\"speed\": \"fast\""),
            "Prefabs/Lamp.prefab", "$.components[0].speed", "Lantern.speed" },
        { "enum name unknown", "Prefabs/Lamp.prefab", Lamp("\"Flicker\"", "\"Blink\""),
            "Prefabs/Lamp.prefab", "$.components[0].mood", "Lantern.mood" },
        { "child value does not convert", "Prefabs/Lamp.prefab", Lamp("\"turns\": 2", "\"turns\": 2.5"),
            "Prefabs/Lamp.prefab", "$.children[1].components[0].turns", "KnobSpin.turns" },
        { "internal reference to a missing object", "Prefabs/Lamp.prefab", Lamp("{ \"$ref\": \"Glass\" }", "{ \"$ref\": \"Glas\" }"),
            "Prefabs/Lamp.prefab", "$.components[0].twin.$ref", "Lantern.twin" },
        { "internal reference to an object without the component", "Prefabs/Lamp.prefab", Lamp("{ \"$ref\": \"Glass\" }", "{ \"$ref\": \"Knob\" }"),
            "Prefabs/Lamp.prefab", "$.components[0].twin.$ref", "Lantern.twin" },
        { "ambiguous internal path", "Prefabs/Lamp.prefab", Lamp("\"name\": \"Knob\"", "\"name\": \"Glass\""),
            "Prefabs/Lamp.prefab", "$.components[0].twin.$ref", "Lantern.twin" },
        { "asset address missing", "Prefabs/Lamp.prefab", Lamp("UIRes/lamp.png", "UIRes/lamp2.png"),
            "Prefabs/Lamp.prefab", "$.components[0].icon.$asset", "Lantern.icon" },
        { "asset of the wrong kind", "Prefabs/Lamp.prefab", Lamp("\"$asset\": \"Prefabs/Spark.prefab\"", "\"$asset\": \"UIRes/lamp.png\""),
            "Prefabs/Lamp.prefab", "$.components[0].spark.$asset", "Lantern.spark" },
        { "data asset of the wrong class", "Prefabs/Lamp.prefab", Lamp("\"$asset\": \"Data/lamp.asset\"", "\"$asset\": \"Data/ch1.asset\""),
            "Prefabs/Lamp.prefab", "$.components[0].record.$asset", "Lantern.record" },
        { "transform value unknown", "Prefabs/Lamp.prefab", Lamp("\"sizeDelta\"", "\"size\""),
            "Prefabs/Lamp.prefab", "$.rect.size", "RectTransform.size" },
        { "rect value on a plain transform", "Prefabs/Lamp.prefab", Lamp("\"localPosition\"", "\"pivot\""),
            "Prefabs/Lamp.prefab", "$.children[1].transform.pivot", "Transform.pivot" },
        { "object without a name", "Scenes/Hall.json", """{ "$template": 1, "name": "Hall", "children": [ { "rect": {} } ] }""",
            "Scenes/Hall.json", "$.children[0].name", "" },
        { "components that are not a list", "Prefabs/Spark.prefab", """{ "name": "Spark", "components": { "$type": "Lantern" } }""",
            "Prefabs/Spark.prefab", "$.components", "" },
        { "children that are not a list", "Prefabs/Spark.prefab", """{ "name": "Spark", "children": 3 }""",
            "Prefabs/Spark.prefab", "$.children", "" },
        { "component that is not an object", "Prefabs/Spark.prefab", """{ "name": "Spark", "components": [ { "$type": "Lantern" }, 1 ] }""",
            "Prefabs/Spark.prefab", "$.components[1]", "" },
        { "component without a type", "Prefabs/Spark.prefab", """{ "name": "Spark", "components": [ { "speed": 1 } ] }""",
            "Prefabs/Spark.prefab", "$.components[0].$type", "" },
        { "fault in a grandchild", "Scenes/Hall.json", """{ "$template": 1, "name": "Hall", "children": [ { "name": "Canvas", "children": [ { "name": "A" }, { "name": "B", "components": [ 7 ] } ] } ] }""",
            "Scenes/Hall.json", "$.children[0].children[1].components[0]", "" },
        { "unknown node key", "Scenes/Hall.json", """{ "$template": 1, "name": "Hall", "childs": [] }""",
            "Scenes/Hall.json", "$.childs", "" },
        { "broken JSON", "Prefabs/Spark.prefab", """{ "name": "Spark", """,
            "Prefabs/Spark.prefab", "$", "" },
        { "broken JSON in a plain JSON file", "AvgStory/story.json", """{ "version": "V0.2", "nodes": [ }""",
            "AvgStory/story.json", "$", "" },
        { "data asset class unknown", "Data/lamp.asset", """{ "$type": "LampRecrod" }""",
            "Data/lamp.asset", "$.$type", "LampRecrod" },
        { "data asset field unknown", "Data/lamp2.json", """{ "$type": "LampRecord", "colour": "#FFFFFF", "brigthness": 1 }""",
            "Data/lamp2.json", "$.brigthness", "LampRecord.brigthness" },
        { "data asset nested value", "Data/lamp2.json", """{ "$type": "LampRecord", "spares": [ {}, { "knots": ["one"] } ] }""",
            "Data/lamp2.json", "$.spares[1].knots[0]", "Wick.knots" },
        { "data asset reference missing", "Data/ch1_s1.asset", """{ "$type": "SceneRecord", "chapter": { "$asset": "Data/ch2.asset" } }""",
            "Data/ch1_s1.asset", "$.chapter.$asset", "SceneRecord.chapter" },
        { "data asset reference of the wrong class", "Data/ch1_s1.asset", """{ "$type": "SceneRecord", "chapter": { "$asset": "Data/lamp.asset" } }""",
            "Data/ch1_s1.asset", "$.chapter.$asset", "SceneRecord.chapter" },
        { "data asset reference to a plain file", "Data/ch1_s1.asset", """{ "$type": "SceneRecord", "chapter": { "$asset": "AvgStory/story.json" } }""",
            "Data/ch1_s1.asset", "$.chapter.$asset", "SceneRecord.chapter" },
        { "curve keys out of time order", "Data/lamp2.json", """{ "$type": "LampRecord", "fade": { "keys": [ [0, 0], [2, 1], [1, 0.5] ] } }""",
            "Data/lamp2.json", "$.fade.keys[2]", "LampRecord.fade" },
        { "curve key without a value", "Data/lamp2.json", """{ "$type": "LampRecord", "fade": [ [0, 0], { "time": 1 } ] }""",
            "Data/lamp2.json", "$.fade[1]", "LampRecord.fade" },
        { "curve wrap mode unknown", "Prefabs/Lamp.prefab", Lamp("\"speed\": 2", "\"speed\": 2, \"flicker\": { \"keys\": [], \"postWrapMode\": \"Bounce\" }"),
            "Prefabs/Lamp.prefab", "$.components[0].flicker.postWrapMode", "Lantern.flicker" },
        { "curve with an unknown key", "Prefabs/Lamp.prefab", Lamp("\"speed\": 2", "\"speed\": 2, \"flicker\": { \"keys\": [], \"loop\": true }"),
            "Prefabs/Lamp.prefab", "$.components[0].flicker.loop", "Lantern.flicker" },
        { "object reference inside a data asset", "Data/lamp2.json", """{ "$type": "LampRecord", "next": { "$ref": "Lamp" } }""",
            "Data/lamp2.json", "$.next", "LampRecord.next" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Broken_content_fails_naming_file_path_and_field(string what, string file, string text, string errorFile, string jsonPath, string field)
    {
        var errors = Validate(new Dictionary<string, string> { [file] = text });

        // Written before the assert so that the test output shows the whole list when there is
        // more than one error.
        foreach (var e in errors)
            output.WriteLine(e.ToString());
        // Files that refer to the broken one must not add errors. Lamp refers to
        // Prefabs/Spark.prefab, for example, yet when Spark is broken JSON only Spark is reported.
        var error = Assert.Single(errors);
        // The three parts are compared together so that a failure shows the case name, the
        // expected place and the full error in one message.
        Assert.True(error.File == errorFile && error.JsonPath == jsonPath && error.Field == field,
            $"{what}: expected {errorFile} {jsonPath} ({field}), got {error}");
        Assert.NotEmpty(error.Message);
    }

    [Fact]
    public void Instances_that_lead_back_to_each_other_are_a_cycle_in_each_file()
    {
        // The button gets a third child, Inner, that is an instance of the panel, whose first
        // child is an instance of the button. The cycle is reported once in each file, at that
        // file's own instance: children[2] in the button and children[0] in the panel, each chain
        // starting and ending with the file it is reported in.
        var errors = Validate(new Dictionary<string, string>
        {
            ["Prefabs/Button.prefab"] = ButtonTemplate.Replace("{ \"name\": \"Icon\" }", "{ \"name\": \"Icon\" }, { \"name\": \"Inner\", \"instance\": { \"$asset\": \"Prefabs/Panel.prefab\" } }", StringComparison.Ordinal),
        });

        Assert.Equal(
            ["Prefabs/Button.prefab: $.children[2].instance.$asset: the template instance leads back to itself: Prefabs/Button.prefab -> Prefabs/Panel.prefab -> Prefabs/Button.prefab",
             "Prefabs/Panel.prefab: $.children[0].instance.$asset: the template instance leads back to itself: Prefabs/Panel.prefab -> Prefabs/Button.prefab -> Prefabs/Panel.prefab"],
            errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Reports_every_fault_of_every_file()
    {
        // Both changes keep the files' kinds, so Lamp's references to them stay good and add
        // nothing to the list.
        var errors = Validate(new Dictionary<string, string>
        {
            ["Prefabs/Spark.prefab"] = """{ "name": "Spark", "components": [ { "$type": "Lantern", "speed": "x", "mood": 9 } ] }""",
            ["Data/lamp.asset"] = """{ "$type": "LampRecord", "count": true }""",
        });

        // Errors come in order of address, not in the order of the dictionary, and within a file
        // in the order of the JSON, so speed comes before mood. The second fault of the same
        // component shows that checking goes on after the first. The texts are compared whole, so
        // rewording a message in the validator means changing them here.
        Assert.Equal(
            ["Data/lamp.asset: $.count (LampRecord.count): expected a number, found true",
             "Prefabs/Spark.prefab: $.components[0].speed (Lantern.speed): expected a number, found the string \"x\"",
             "Prefabs/Spark.prefab: $.components[0].mood (Lantern.mood): 9 is not a value of LampMood"],
            errors.Select(e => e.ToString()));
    }

    [Fact]
    public void The_games_content_folder_passes()
    {
        // With no assemblies passed below, the validator knows the platform's types only.
        var content = RepositoryFolders.Content();

        // The game's own data classes and components are not the platform's: those assets and templates are
        // checked against the game's types by the game's tests (the content build). Everything else must pass here.
        var errors = ContentValidator.Validate(content, [])
            .Where(e => !(e.JsonPath.EndsWith("$type", StringComparison.Ordinal) && e.Message == "unknown type '" + e.Field + "'"));

        // The filter needs both the path ending and the exact message, so rewording "unknown type"
        // in the validator would let the game's own types show up here. Comparing strings makes a
        // failure list the errors.
        Assert.Equal([], errors.Select(e => e.ToString()));
        // The .json extension does not tell a template from a data asset or plain JSON, so this
        // confirms that the start scene is checked as a template and not passed over as plain
        // JSON.
        Assert.Equal(ContentFileKind.Template, ContentSet.Scan(content).KindOf("Scenes/Start.json"));
    }
}
