/*
 * Checks that RedPointContentCheck reports a button bound to a red dot when it lacks a "redPoint"
 * child. One test runs it over the shipped content and expects no faults; the other writes a small
 * phone page into a temporary folder, which Dispose removes, and runs the check on that folder.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed class RedPointContentCheckTests : IDisposable
{
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    /// <summary>A phone page whose map button has the given children.</summary>
    private void PhonePage(string buttonChildren)
    {
        var path = Path.Combine(root.Path, "PageView", "PhoneView.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // stand as they are. An empty argument leaves an empty children list, which still parses.
        File.WriteAllText(path, $$"""
            { "$template": 1, "name": "PhoneView", "rect": {},
              "components": [ { "$type": "PhoneView", "mapBtn": { "$ref": "Screen/MapBtn", "$component": "Button" } } ],
              "children": [ { "name": "Screen", "rect": {}, "children": [
                { "name": "MapBtn", "rect": {}, "components": [ { "$type": "Button" } ], "children": [ {{buttonChildren}} ] } ] } ] }
            """);
    }

    [Fact]
    public void The_shipped_buttons_bound_to_red_dots_carry_them() =>
        Assert.Empty(new RedPointContentCheck().Check(ContentLocator.FindRoot()!));

    /// <summary>
    /// A child alone is not enough: "Label" is refused just like no child, since the name has to
    /// match.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "redPoint", "rect": {} }""", false)]
    [InlineData("""{ "name": "Label", "rect": {} }""", true)]
    [InlineData("", true)]
    public void A_bound_button_without_its_dot_child_is_refused(string children, bool refused)
    {
        PhonePage(children);

        var faults = new RedPointContentCheck().Check(root.Path);

        // The whole text is compared, so the file, the component's field, the button path and the
        // dot's name all have to be right.
        if (refused)
            Assert.Equal(["PageView/PhoneView.prefab $.components[0] (PhoneView.mapBtn): the button \"Screen/MapBtn\" is bound to the red dot \"PhoneView_appBtnMap\" but has no \"redPoint\" child, so the dot never shows"], faults);
        else
            Assert.Empty(faults);
    }
}
