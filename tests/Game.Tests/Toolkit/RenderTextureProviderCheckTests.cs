/*
 * Runs the template check over the shipped content, which must give no findings, and over a small
 * content folder written for each case. That folder is temporary and is disposed after the test.
 */
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Toolkit;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RenderTextureProviderCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_templates_pass() => Assert.Empty(new RenderTextureProviderCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Raw_images_showing_a_camera_picture_need_the_rig_that_films_it(bool rig, bool faults)
    {
        // The rig is written in both cases; what varies is whether the page points to it.
        content.Write("Rig.prefab", """{ "$template": 1, "name": "Rig", "children": [ { "name": "Camera", "components": [ { "$type": "Camera" } ] } ] }""");
        // The fragment starts with a comma because it is spliced in right after the
        // targetImageList property. Left empty, it still leaves valid JSON.
        var template = rig ? """, "targetTemplate": { "$asset": "Rig.prefab" }""" : "";
        content.Write("Page.prefab", """{ "$template": 1, "name": "Page", "components": [ { "$type": "RenderTextureProvider", "targetImageList": [ { "$ref": "View", "$component": "RawImage" } ]""" + template + """ } ], "children": [ { "name": "View", "components": [ { "$type": "RawImage" } ] } ] }""");

        var found = new RenderTextureProviderCheck().Check(content.Path);

        Assert.All(found, f => Assert.Contains("Page.prefab", f, StringComparison.Ordinal));
        Assert.Equal(faults ? 1 : 0, found.Count);
    }
}
