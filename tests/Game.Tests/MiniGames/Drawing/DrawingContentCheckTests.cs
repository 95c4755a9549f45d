/*
 * Runs DrawingContentCheck over content folders and compares the fault lines it returns. One test
 * expects no fault from the shipped content; the others write small templates into a temporary
 * folder, so each fault can be matched word for word against a known cause. The tracing rule is
 * also tested directly through IsTraceable, without templates.
 */
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Drawing;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DrawingContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a template written by one test is not in
    /// the folder another one checks.
    /// </summary>
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_drawing_games_pass() => Assert.Empty(new DrawingContentCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    /// <summary>
    /// A point is odd when an odd number of segments meet at it. The triangle has none, the path
    /// A-B-C has two (A and C), and the star has four: A with three links and B, C, D with one
    /// each.
    /// </summary>
    [Theory]
    [InlineData("A-B B-C C-A", true)]
    [InlineData("A-B B-C", true)]
    [InlineData("A-B A-C A-D", false)] // four points of an odd number of links
    [InlineData("A-B C-D", false)] // two figures
    [InlineData("", false)]
    public void A_level_is_traceable_in_one_stroke_when_connected_with_at_most_two_odd_points(string links, bool traceable)
    {
        // "A-B" becomes ("A", "B"), so the left name must be one letter. Dropping empty entries
        // turns "" into an empty list; a kept empty piece would make the slicing throw.
        var segments = links.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => (l[..1], l[2..])).ToList();
        Assert.Equal(traceable, DrawingContentCheck.IsTraceable(segments));
    }

    [Fact]
    public void A_wiping_game_without_a_painter_fails_with_its_template()
    {
        content.Write("Window.prefab", """
            { "$template": 1, "name": "Window", "children": [
                { "name": "Glass", "components": [ { "$type": "CleanGame", "finishPercent": 0.75 } ] } ] }
            """);

        var fault = Assert.Single(new DrawingContentCheck().Check(content.Path));
        Assert.Equal("Window.prefab Glass: the wiping game has no painter to wipe with", fault);
    }

    private static string Point(string level, string name, params string[] links) =>
        $$"""{ "name": "{{name}}", "components": [ { "$type": "OneStrokePoint", "_lineConnectPoint": [ {{string.Join(", ", links.Select(l => $$"""{ "$ref": "{{l}}", "$component": "OneStrokePoint" }"""))}} ] } ] }""";

    [Fact]
    public void Levels_that_cannot_be_traced_or_link_elsewhere_and_painters_without_a_picture_fail_with_their_template()
    {
        content.Write("Web.prefab", $$"""
            { "$template": 1, "name": "Web", "components": [ { "$type": "OneStrokeDrawGame", "levels": [ { "$ref": "L0" }, { "$ref": "L1" }, { "$ref": "L9" } ] } ],
              "children": [
                { "name": "L0", "children": [ {{Point("L0", "A", "L0/B", "L0/C", "L0/D")}}, {{Point("L0", "B")}}, {{Point("L0", "C")}}, {{Point("L0", "D")}} ] },
                { "name": "L1", "children": [ {{Point("L1", "A", "L0/B", "L1/B")}}, {{Point("L1", "B")}} ] },
                { "name": "Mist", "components": [ { "$type": "CustomPainter", "brush": { "brushShape": "Round", "brushSize": { "x": 0, "y": 4 } } } ] }
              ] }
            """);

        var faults = new DrawingContentCheck().Check(content.Path);

        // The exact count guards against extra faults: one for each of the three levels and two
        // for the painter Mist, whose brush is 0 wide.
        Assert.Equal(5, faults.Count);
        Assert.Contains("Web.prefab Web: level 0 cannot be traced in one stroke", faults);
        Assert.Contains("Web.prefab Web: level 1's point A links to L0/B, not a point of its level", faults);
        Assert.Contains("Web.prefab Web: level 2 names no object of the game", faults);
        Assert.Contains("Web.prefab Mist: the painter names no picture to paint over", faults);
        Assert.Contains("Web.prefab Mist: the painter's brush has no size", faults);
    }
}
