/*
 * Exercises PanelGroundCheck, which reads the UI templates under a content root and returns a
 * fault string for a text whose ground lets the scene show through or gives too little contrast.
 * The constructor fills a temporary root with three pictures and a stub for each exempt template;
 * most tests then write templates there, call Check(root) and compare the returned list, where
 * empty means accepted. Some tests read the shipped content instead, copying from it or checking
 * it whole. The expected opacities follow from the alphas in the pictures and templates, so
 * changing one of those changes the expected text too.
 */
using Loom;
using Loom.Content;
using Loom.Graphics;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// xUnit creates a new instance for each test case, so each case gets its own root. That matters
/// because many tests assert the exact number of faults, and a template left by another case could
/// add to it.
/// </summary>
public sealed class PanelGroundCheckTests : IDisposable
{
    /// <summary>
    /// Digits of a new GUID in the folder name keep apart the roots of instances that run at the
    /// same time, also from another test process sharing the temp folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "panel-ground-" + Guid.NewGuid().ToString("N")[..8]);

    public PanelGroundCheckTests()
    {
        Directory.CreateDirectory(root);
        // The three pictures separate the two reasons for refusal. The thin one has alpha 200, so
        // 200 / 255 = 0.78 opacity; the other two are fully opaque, one nearly black for pale text
        // to stand out on, one nearly white so that only the contrast can be at fault.
        Picture("Pictures/UI/thin.png", 255, 200);
        Picture("Pictures/UI/solid.png", 20, 255);
        Picture("Pictures/UI/white.png", 250, 255);
        // The check reports an exempt template that does not exist, so without these stubs each
        // run on this root would carry extra faults. The stub holds no text and so adds no fault
        // of its own.
        foreach (var exempt in PanelGroundCheck.Exempt.Keys)
            Write(exempt, """{ "$template": 1, "name": "Exempt", "rect": {} }""");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string address, string json)
    {
        var path = Path.Combine(root, address);
        // Addresses hold subfolders such as WalkMap/Room, and File.WriteAllText does not create
        // missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>A 16 by 16 picture of one grey with one opacity.</summary>
    private void Picture(string address, byte grey, byte alpha)
    {
        // Four bytes a pixel in the order red, green, blue, alpha: 16 * 16 * 4 = 1024 bytes, which
        // the loop fills one pixel at a time.
        var rgba = new byte[16 * 16 * 4];
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (grey, grey, grey, alpha);
        var path = Path.Combine(root, address);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngEncoder.Encode(rgba, 16, 16));
    }

    /// <summary>A page whose panel has the given image and a text in the given colour.</summary>
    private static string Page(string image, string textColour = "#F2E6C8FF") => $$"""
        { "$template": 1, "name": "Page", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] },
          "components": [ { "$type": "Image", "Color": "#000000A0" } ],
          "children": [
            { "name": "Panel", "rect": { "sizeDelta": [900, 500] }, "components": [ {{image}} ],
              "children": [ { "name": "Text", "rect": { "sizeDelta": [800, 60] },
                              "components": [ { "$type": "Label", "Color": "{{textColour}}" } ] } ] } ] }
        """;

    /// <summary>Each fault says in English too what the check found, for an author who reads no Chinese.</summary>
    public static TheoryData<string, string, string> EnglishCases => new()
    {
        { "thin colour", Page("""{ "$type": "Image", "Color": "#000000C8" }"""),
            "(the text's ground Panel has opacity 0.92, below 1.00: the scene shows through)" },
        { "pale on white", Page("""{ "$type": "Image", "Sprite": { "$asset": "Pictures/UI/white.png" } }"""),
            "(the text's contrast with its ground Panel (Pictures/UI/white.png) is 1.19, below 3.00)" },
        { "no ground", """{ "$template": 1, "name": "Toast", "rect": {}, "children": [ { "name": "Text", "components": [ { "$type": "Label" } ] } ] }""",
            "(the text has no ground and stands on the scene: give its panel an opaque ground picture)" },
    };

    /// <summary>
    /// The cases give whole templates, not only a panel image, because the text without a ground
    /// needs a tree with no image in it at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(EnglishCases))]
    public void A_refused_panel_says_why_in_English_as_well(string name, string template, string english)
    {
        Write("PageView/TestView.prefab", template);

        // Single also proves that one bad text yields one fault, with the English in the same
        // string as the Chinese, not in a second entry.
        var fault = Assert.Single(new PanelGroundCheck().Check(root));

        Assert.True(fault.Contains(english, StringComparison.Ordinal), name + ": " + fault);
    }

    /// <summary>
    /// The third value is a part of the expected fault, or null when the panel must pass. Opacities
    /// are layered over the page's dim, 160 / 255 = 0.63: a panel of alpha a gives 1 - (1 - a) * (1
    /// - 0.63). Alpha C8 is 0.78 and gives 0.92, F0 is 0.94 and gives 0.98, and the tint's 60 is
    /// 0.38 and gives 0.77. The click catcher's 01 is passed over, which leaves the dim's own 0.63.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        // An opaque picture and a flat solid colour pass.
        { "solid picture", """{ "$type": "Image", "Sprite": { "$asset": "Pictures/UI/solid.png" } }""", null },
        { "solid colour", """{ "$type": "Image", "Color": "#101418FF" }""", null },
        // A near-solid colour still lets a lit scene show through a dark panel.
        { "near-solid colour", """{ "$type": "Image", "Color": "#101418F0" }""", "透明度 0.98" },
        // A picture the scene shows through, a tint that thins an opaque one, a thin flat colour.
        { "thin picture", """{ "$type": "Image", "Sprite": { "$asset": "Pictures/UI/thin.png" } }""", "透明度 0.92" },
        { "thinned by its tint", """{ "$type": "Image", "Color": "#FFFFFF60", "Sprite": { "$asset": "Pictures/UI/solid.png" } }""", "透明度 0.77" },
        { "thin colour", """{ "$type": "Image", "Color": "#000000C8" }""", "透明度 0.92" },
        // A click catcher is no ground: the text is on the page's dim, which is thin.
        { "click catcher", """{ "$type": "Image", "Color": "#00000001" }""", "文字的底 Page 透明度 0.63" },
        // Pale text on a pale ground cannot be read.
        { "pale on white", """{ "$type": "Image", "Sprite": { "$asset": "Pictures/UI/white.png" } }""", "对比度" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_panel_is_refused_when_its_text_ground_shows_the_scene_or_cannot_be_read(string name, string image, string? fault)
    {
        Write("PageView/TestView.prefab", Page(image));

        var faults = new PanelGroundCheck().Check(root);

        // A count with a message is used here in place of Assert.Empty so that a failure names the
        // case and lists the faults.
        if (fault == null)
            Assert.True(faults.Count == 0, name + ": " + string.Join("; ", faults));
        else
        {
            var mine = Assert.Single(faults);
            // A fault begins with the template's address and then the path of the text below the
            // root; the root's own name, Page, is left out.
            Assert.StartsWith("PageView/TestView.prefab Panel/Text: ", mine, StringComparison.Ordinal);
            Assert.Contains(fault, mine, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Both refusals come from one run over two templates, which shows that the check gathers
    /// faults across files and does not stop at the first.
    /// </summary>
    [Fact]
    public void A_text_on_no_ground_and_a_room_window_on_a_thin_panel_are_refused()
    {
        Write("UI/Toast.prefab", """
            { "$template": 1, "name": "Toast", "rect": {}, "children": [ { "name": "Text", "components": [ { "$type": "Label" } ] } ] }
            """);
        // The window is inactive in its template and must still be checked, since it can be shown
        // later. Its thin picture has nothing solid behind it that could raise its opacity.
        Write("WalkMap/Room/Room.prefab", """
            { "$template": 1, "name": "Room", "rect": {}, "children": [
              { "name": "Content", "components": [ { "$type": "Image", "Sprite": { "$asset": "Pictures/UI/solid.png" } } ],
                "children": [ { "name": "Sign", "components": [ { "$type": "Label" } ] } ] },
              { "name": "Window_Hide", "active": false, "components": [ { "$type": "Image", "Sprite": { "$asset": "Pictures/UI/thin.png" } } ],
                "children": [ { "name": "Hint", "components": [ { "$type": "Label" } ] } ] } ] }
            """);

        var faults = new PanelGroundCheck().Check(root);

        // The exact count is what proves that Sign, the room's own text, is not reported; the two
        // Contains below would not notice a third fault.
        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.StartsWith("UI/Toast.prefab Text: 文字没有底", StringComparison.Ordinal));
        // Only the window is a panel in a room: the room's own sign stands on the room's picture.
        Assert.Contains(faults, f => f.StartsWith("WalkMap/Room/Room.prefab Window_Hide Hint: 文字的底 Window_Hide", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers two ways a text gets a ground that is not an image written on its parent. Window has
    /// no components of its own and takes the picture from the instanced UI/Panel.prefab. Card has
    /// no image either, but Back comes before Text and its anchors stretch over the whole card.
    /// </summary>
    [Fact]
    public void A_nested_panel_lends_its_ground_and_a_covering_sibling_is_the_ground()
    {
        Write("UI/Panel.prefab", """
            { "$template": 1, "name": "Panel", "rect": {}, "components": [ { "$type": "Image", "Sprite": { "$asset": "Pictures/UI/solid.png" } } ] }
            """);
        Write("UI/Popup.prefab", """
            { "$template": 1, "name": "Popup", "rect": {}, "components": [ { "$type": "Image", "Color": "#000000A0" } ], "children": [
              { "name": "Window", "instance": { "$asset": "UI/Panel.prefab" }, "rect": { "sizeDelta": [900, 500] },
                "children": [ { "name": "Text", "components": [ { "$type": "Label" } ] } ] },
              { "name": "Card", "rect": { "sizeDelta": [400, 300] }, "children": [
                { "name": "Back", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] }, "components": [ { "$type": "Image", "Color": "#202020FF" } ] },
                { "name": "Text", "components": [ { "$type": "Label" } ] } ] } ] }
            """);

        // If either ground were missed, the text would fall through to the popup's dim, 160 / 255
        // = 0.63, and be refused, so an empty list proves both.
        Assert.Empty(new PanelGroundCheck().Check(root));
    }

    /// <summary>
    /// A strip of words a room window hangs below its panel (a keys hint) has only its own ground over the room:
    /// the panel above it hides nothing there. Inside the panel the same strip is laid over the panel.
    /// </summary>
    [Theory]
    [InlineData("[0, -268]", "Window_Fuse Keys/Label: 文字的底 Keys 透明度 0.90")]
    [InlineData("[0, -100]", null)]
    [InlineData("[250, 0]", "透明度 0.90")]
    public void A_strip_standing_out_of_its_solid_window_stands_on_its_own_ground(string position, string? fault)
    {
        // The window is 480 by 300, so it reaches 240 sideways and 150 down from its centre; the
        // strip is 400 by 56. At y -268 the strip spans -296 to -240, wholly below the window. At
        // y -100 it spans -128 to -72, inside. At x 250 it spans 50 to 450 and passes the right
        // edge at 240, so a partial overhang is refused as well. The strip's alpha E6 is 230 / 255
        // = 0.90, with no dim in the room to add to it.
        Write("WalkMap/Room/Room.prefab", $$"""
            { "$template": 1, "name": "Room", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "children": [
              { "name": "Window_Fuse", "rect": { "sizeDelta": [480, 300], "anchoredPosition": [100, 86] },
                "components": [ { "$type": "Image", "Sprite": { "$asset": "Pictures/UI/solid.png" } } ],
                "children": [ { "name": "Keys", "rect": { "sizeDelta": [400, 56], "anchoredPosition": {{position}} },
                                "components": [ { "$type": "Image", "Color": "#101418E6" } ],
                                "children": [ { "name": "Label", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-24, 0] },
                                                "components": [ { "$type": "Label" } ] } ] } ] } ] }
            """);

        var faults = new PanelGroundCheck().Check(root);

        if (fault == null)
            Assert.True(faults.Count == 0, string.Join("; ", faults));
        else
            Assert.Contains(fault, Assert.Single(faults), StringComparison.Ordinal);
    }

    /// <summary>The scenes a story page shows and the games of the rooms' windows are panels as the pages are.</summary>
    [Theory]
    [InlineData("PageContent/Clock.prefab")]
    [InlineData("Puzzles/Clock.prefab")]
    [InlineData("HandsOn/Box.prefab")]
    [InlineData("SceneGames/Desk.prefab")]
    public void A_story_scene_or_a_game_on_a_near_solid_backdrop_is_refused(string address)
    {
        // The root has no image, so nothing lies under the backdrop and its F0 counts alone: 240 /
        // 255 = 0.94, not the 0.98 the same alpha gets over a page's dim. The backdrop is a
        // sibling drawn before the text, not its parent.
        Write(address, """
            { "$template": 1, "name": "Game", "rect": {}, "children": [
              { "name": "Backdrop", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] }, "components": [ { "$type": "Image", "Color": "#141A24F0" } ] },
              { "name": "Clue", "components": [ { "$type": "Label" } ] } ] }
            """);

        var fault = Assert.Single(new PanelGroundCheck().Check(root));

        Assert.StartsWith(address + " Clue: 文字的底 Backdrop 透明度 0.94", fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// The story screen's backlog is a panel of its own, nested in the screen: its rows' words are read on its
    /// ground (its picture over a flat colour), so a ground the story shows through is refused there.
    /// </summary>
    [Theory]
    [InlineData("StoryScreen/UI/backlog.png", "#0A0C14FF", null)]
    [InlineData("Pictures/UI/thin.png", "#0A0C1400", "透明度 0.78")]
    public void The_backlog_is_read_as_a_panel_its_rows_on_its_ground(string shade, string ground, string? fault)
    {
        // The real templates are copied from the shipped content so that the test follows their
        // actual tree; the edit below touches only the copy.
        var shipped = ContentLocator.FindRoot()!;
        // The backlog's rows are instances of HistoryChatItem, so that template and the pictures
        // must be there as well. Overwriting lets a copy replace a stub the constructor may have
        // written at the same address.
        foreach (var address in new[] { "StoryScreen/Backlog.prefab", "StoryScreen/HistoryChatItem.prefab", "StoryScreen/UI/backlog.png", "StoryScreen/UI/nameplate.png" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, address))!);
            File.Copy(Path.Combine(shipped, address), Path.Combine(root, address), overwrite: true);
        }
        var path = Path.Combine(root, "StoryScreen/Backlog.prefab");
        var written = File.ReadAllText(path);
        // Replace does nothing when its text is absent. This stops the test with a clear failure
        // if the shipped backlog no longer uses this colour, before the second case could run on
        // an unchanged ground.
        Assert.Contains("#0A0C14FF", written, StringComparison.Ordinal);
        // The first case puts back the values already there and checks the backlog as shipped. In
        // the second the flat colour has alpha 00, so only the thin picture is left: 200 / 255 =
        // 0.78.
        File.WriteAllText(path, written.Replace("StoryScreen/UI/backlog.png", shade, StringComparison.Ordinal).Replace("#0A0C14FF", ground, StringComparison.Ordinal));

        var faults = new PanelGroundCheck().Check(root);

        if (fault == null)
        {
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            return;
        }
        // One row holds more than one place a fault can come from, so the number is left open: all
        // faults must lie in the row, and at least one must give the expected opacity.
        Assert.NotEmpty(faults);
        Assert.All(faults, f => Assert.Contains("StoryScreen/Backlog.prefab List/Content/HistoryChatItem/", f, StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>The story screen itself is exempt (its key hint stands on the scene); every panel on it is a template the check reads.</summary>
    [Theory]
    [InlineData("Backlog", "StoryScreen/Backlog.prefab")]
    [InlineData("Dialogue/DialoguePanel", "StoryScreen/TextBox.prefab")]
    [InlineData("Dialogue/RoleNamePanel", "StoryScreen/NamePlate.prefab")]
    [InlineData("Options/AskerPlate", "StoryScreen/NamePlate.prefab")]
    [InlineData("Options/TimeUp", "StoryScreen/TimeUpBox.prefab")]
    [InlineData("TextOptions/AskerPlate", "StoryScreen/NamePlate.prefab")]
    [InlineData("TextOptions/TimeUp", "StoryScreen/TimeUpBox.prefab")]
    public void Each_panel_of_the_story_screen_is_a_template_the_check_reads(string path, string template)
    {
        // The JsonElement nodes read from this document, so it must stay undisposed until the last
        // assertion.
        using var screen = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "StoryScreen/StoryScreen.prefab")));
        var node = screen.RootElement;
        // Walks down by child name. Single fails on a missing name and also on two siblings of the
        // same name, so the path always points at one node.
        foreach (var name in path.Split('/'))
            node = node.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == name);
        Assert.Equal(template, node.GetProperty("instance").GetProperty("$asset").GetString());
        Assert.DoesNotContain(template, PanelGroundCheck.Exempt.Keys);
        // Single does the real work here: it throws unless exactly one of the check's folders is a
        // prefix of the template's address. A template outside them would not be read as a panel.
        Assert.StartsWith(PanelGroundCheck.PanelFolders.Single(f => template.StartsWith(f, StringComparison.Ordinal)), template, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keeps the exemption list in step with the content: an entry whose template was deleted or
    /// renamed must itself be a fault. Deleting one of the constructor's stubs is enough to cause
    /// it.
    /// </summary>
    [Fact]
    public void An_exempt_template_that_is_gone_is_refused()
    {
        var gone = PanelGroundCheck.Exempt.Keys.First();
        File.Delete(Path.Combine(root, gone));

        var fault = Assert.Single(new PanelGroundCheck().Check(root));

        Assert.StartsWith(gone + ": 豁免的面板模板已不存在", fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs on the shipped content root, not the temporary one, so a failure here points at a
    /// template or picture to correct; the message lists each fault on its own line.
    /// </summary>
    [Fact]
    public void The_shipped_panels_hide_the_scene_and_their_texts_can_be_read()
    {
        var faults = new PanelGroundCheck().Check(ContentLocator.FindRoot()!);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The other tests call the check directly and would still pass if the content build no longer
    /// found it. This one asks ContentChecks.Find for the checks in the assembly that holds it.
    /// </summary>
    [Fact]
    public void The_content_build_runs_the_check()
    {
        Assert.Contains(typeof(PanelGroundCheck), ContentChecks.Find([typeof(PanelGroundCheck).Assembly]));
    }

    /// <summary>
    /// The two ends of the scale: white against black is (1 + 0.05) / (0 + 0.05) = 21, and a colour
    /// against itself is 1. The darker colour comes first in the first case, so the order of the
    /// arguments must not turn the ratio below 1.
    /// </summary>
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21f)]
    [InlineData("#F2E6C8", "#F2E6C8", 1f)]
    public void Contrast_runs_from_one_to_twenty_one(string a, string b, float ratio)
    {
        // Parsing is asserted because a failed parse would leave a default colour, and the ratio
        // would then be measured on the wrong input.
        Assert.True(Color.TryParseHtml(a, out var ca));
        Assert.True(Color.TryParseHtml(b, out var cb));
        Assert.Equal(ratio, PanelGroundCheck.Contrast(ca, cb), 2);
    }
}
