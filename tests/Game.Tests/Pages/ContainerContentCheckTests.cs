/*
 * Runs ContainerContentCheck over the shipped content and over a small throwaway content folder,
 * and compares the faults it returns. The constructor fills that folder with one template that has
 * a GamePageContent on its root and one with no components. A theory row then adds a single stage
 * scene through Scene and checks the folder. xUnit builds a new instance for each case, so no row
 * sees another's scene.
 */
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed class ContainerContentCheckTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "container-content-" + Guid.NewGuid().ToString("N")[..8]);

    public ContainerContentCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Stages"));
        Directory.CreateDirectory(Path.Combine(root, "PageContent"));
        File.WriteAllText(Path.Combine(root, "PageContent", "Lit.prefab"),
            """{ "$template": 1, "name": "Lit", "rect": {}, "components": [ { "$type": "GamePageContent" } ] }""");
        File.WriteAllText(Path.Combine(root, "PageContent", "Bare.prefab"), """{ "$template": 1, "name": "Bare", "rect": {} }""");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The arguments go into the JSON unescaped, so a quote or backslash in them would break the
    /// asset; the slash in "../Lit" is harmless.
    /// </summary>
    private void Scene(string name, string type, string value) =>
        File.WriteAllText(Path.Combine(root, "Stages", name + ".asset"),
            "{ \"$type\": \"StageScene\", \"initDataList\": [ { \"type\": \"" + type + "\", \"stringValue\": \"" + value + "\" } ] }");

    [Fact]
    public void The_shipped_scenes_pick_contents_that_exist()
    {
        Assert.Empty(new ContainerContentCheck().Check(ContentLocator.FindRoot()!));
    }

    /// <summary>
    /// "SetFloat" with "Gone" passes because that action picks no content. For "CommonGameEnd" the
    /// template is looked up by the action's name, not by its value "FogEnd".
    /// </summary>
    [Theory]
    [InlineData("SetContainerContentName", "Lit", null)]
    [InlineData("SetFloat", "Gone", null)]
    [InlineData("SetContainerContentName", "Gone", "Stages/S.asset: the container content \"Gone\" has no template PageContent/Gone.prefab")]
    [InlineData("SetContainerContentName", "../Lit", "\"../Lit\" is not a valid content name")]
    [InlineData("SetContainerContentName", "Bare", "has no content component on the root of PageContent/Bare.prefab")]
    [InlineData("CommonGameEnd", "FogEnd", "\"CommonGameEnd\" has no template PageContent/CommonGameEnd.prefab")]
    public void A_scene_picking_a_missing_or_bare_content_is_refused(string action, string value, string? fault)
    {
        Scene("S", action, value);
        var faults = new ContainerContentCheck().Check(root);
        if (fault == null)
            Assert.Empty(faults);
        else
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }
}
