using Loom;
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The shipped pages, the story screen and the page stack's save and menu buttons laid out at 1920x1080: no two buttons of
/// one screen share a click area unless one is marked as lying over the other on purpose.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ButtonOverlapCheckTests : IDisposable
{
    private readonly PageWorld world = new();

    public void Dispose() => world.Dispose();

    private static readonly HashSet<string> SavableScreens = new(StringComparer.Ordinal)
    {
        PageViewData.AvgScene.templatePath, PageViewData.HomeScene.templatePath, PageViewData.WalkGame.templatePath, "StoryScreen/StoryScreen.prefab",
    };

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        var root = ContentLocator.FindRoot()!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, PageViewData.FolderPath), "*" + PageViewData.TemplateExtension).Order(StringComparer.Ordinal))
            data.Add(PageViewData.FolderPath + "/" + Path.GetFileName(file));
        data.Add("StoryScreen/StoryScreen.prefab");
        return data;
    }

    private SceneObject LayOut(Template template)
    {
        var shown = template.Instantiate(world.Pages.pageViewContainer, AssetResolver.Current);
        world.Pages.saveBtn!.SceneObject.SetActive(true);
        world.Pages.menuBtn!.SceneObject.SetActive(true);
        world.Host.Step();
        return shown;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_buttons_of_a_shipped_screen_or_the_save_button_share_a_click_area(string address)
    {
        var template = (Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(address, typeof(Template))!;
        var screen = LayOut(template);
        // The save button shows only over the pages that may be saved, and over the story screen they play.
        var above = SavableScreens.Contains(address) ? [world.Pages.saveBtn!.SceneObject, world.Pages.menuBtn!.SceneObject] : Array.Empty<SceneObject>();
        Assert.Equal("", string.Join("\n", ButtonOverlapCheck.Check(screen, above)));
    }

    /// <summary>Shows each hidden panel in turn (and the panels hidden in it), checks it laid out, and hides it again.</summary>
    private void CheckHiddenPanels(SceneObject root, SceneObject[] above, List<string> faults, int depth)
    {
        foreach (var panel in ButtonOverlapCheck.HiddenPanels(root).ToList())
        {
            panel.SetActive(true);
            world.Host.Step();
            faults.AddRange(ButtonOverlapCheck.Check(panel, above).Select(f => panel.Name + " shown: " + f));
            if (depth > 0)
                CheckHiddenPanels(panel, above, faults, depth - 1);
            panel.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_buttons_of_a_hidden_panel_of_a_shipped_screen_or_the_save_button_share_a_click_area(string address)
    {
        var template = (Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(address, typeof(Template))!;
        var screen = LayOut(template);
        var above = SavableScreens.Contains(address) ? [world.Pages.saveBtn!.SceneObject, world.Pages.menuBtn!.SceneObject] : Array.Empty<SceneObject>();
        var faults = new List<string>();
        CheckHiddenPanels(screen, above, faults, 1);
        Assert.Equal("", string.Join("\n", faults));
    }

    private const string TwoButtons = """
        { "$template": 1, "name": "Two", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1] }, "children": [
          { "name": "First", "rect": { "sizeDelta": [200, 100], "anchoredPosition": [0, 0] },
            "components": [ { "$type": "Image" }, { "$type": "Button" } ] },
          { "name": "Second", "rect": { "sizeDelta": [200, 100], "anchoredPosition": [150, 50] },
            "components": [ { "$type": "Image" }, { "$type": "CONTROL" }MARK ] },
          { "name": "Apart", "rect": { "sizeDelta": [200, 100], "anchoredPosition": [-600, 0] },
            "components": [ { "$type": "Image" }, { "$type": "Button" } ] } ] }
        """;

    [Theory]
    [InlineData("Button", "", 1)]
    [InlineData("Button", """, { "$type": "DeliberateOverlap" }""", 0)]
    // A button held to act (the settings' restore) is pressed as a button is.
    [InlineData("LongClickButton", "", 1)]
    [InlineData("LongClickButton", """, { "$type": "DeliberateOverlap" }""", 0)]
    public void Two_overlapping_buttons_are_refused_unless_one_lies_over_the_other_on_purpose(string control, string mark, int faults)
    {
        var screen = LayOut(Template.Parse(TwoButtons.Replace("CONTROL", control, StringComparison.Ordinal).Replace("MARK", mark, StringComparison.Ordinal), "Test/Two.prefab"));
        var found = ButtonOverlapCheck.Check(screen);
        Assert.Equal(faults, found.Count);
        if (faults > 0)
            Assert.Contains("Two/First and", found[0], StringComparison.Ordinal);
    }
}
