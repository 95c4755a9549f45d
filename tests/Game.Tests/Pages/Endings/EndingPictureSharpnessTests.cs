using System.Text.Json.Nodes;
using MistyHarbour.Boot;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Endings;

/// <summary>
/// Every ending screen's picture is painted at least as large as the rect it is shown in on the 1920 by 1080
/// screen, so none is a small picture blown up into a blur: the pictures the demo's two endings name on their
/// backdrops, and the picture of each ending of the shared screen's table in that screen's backdrop.
/// </summary>
public sealed class EndingPictureSharpnessTests
{
    private const string Backdrop = "Backdrop";

    public static TheoryData<string, string> Pictures()
    {
        var data = new TheoryData<string, string>();
        foreach (var template in new[] { "PageContent/DemoEndScene.prefab", "PageContent/DemoFogEndScene.prefab" })
        {
            var backdrop = Node(template, Backdrop);
            foreach (var picture in TemplateSizes.Assets(backdrop["components"]).Where(a => a.EndsWith(".png", StringComparison.Ordinal)))
                data.Add(template, picture);
        }
        foreach (var id in new CommonGameEnd().titleDic.Keys.Order(StringComparer.Ordinal))
            data.Add("PageContent/CommonGameEnd.prefab", CommonGameEnd.PictureFolder + id + ".png");
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_ending_picture_is_painted_at_least_as_large_as_it_is_shown(string template, string picture)
    {
        var shown = TemplateSizes.SizeIn(Node(template, Backdrop)["rect"], TemplateSizes.Screen);
        var (w, h) = TemplateSizes.PngSize(Path.Combine(ContentLocator.FindRoot()!, picture));
        Assert.True(w >= shown.W && h >= shown.H, picture + " is painted " + w + "x" + h + " and shown " + shown.W + "x" + shown.H + " on " + template);
    }

    /// <summary>The named child of the template's root, which must lie straight on the full screen.</summary>
    private static JsonNode Node(string template, string name)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, template)))!;
        var size = TemplateSizes.SizeIn(root["rect"], TemplateSizes.Screen);
        Assert.Equal(TemplateSizes.Screen, size);
        return root["children"]!.AsArray().Single(c => (string?)c!["name"] == name)!;
    }
}
