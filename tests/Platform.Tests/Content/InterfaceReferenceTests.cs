/*
 * Checks references from a component field whose type is an interface, using a rope that pulls
 * bells. The Tower template is parsed and instantiated under a canvas, and the tests look at which
 * component each "$ref" ended up bound to. Faulty variants are made by replacing the rope's bell
 * reference in that text, then run through the content validator, the instantiated tree, or both.
 * Errors of an instance are read from the static Log, so the class belongs to a collection whose
 * tests do not run in parallel with each other.
 */
using System.Numerics;
using Loom.Content;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Content;

/// <summary>What a bell rope pulls, seen from the rope: any component that rings.</summary>
public interface IRinger
{
    int Rings { get; }

    void Ring();
}

public sealed class ChapelBell : Component, IRinger
{
    public int Rings { get; private set; }

    public void Ring() => Rings++;
}

public sealed class HandBell : Component, IRinger
{
    public int Rings { get; private set; }

    /// <summary>
    /// Adds 2 where ChapelBell adds 1, so the count also tells which kind of bell was rung.
    /// </summary>
    public void Ring() => Rings += 2;
}

public sealed class BellRope : Component
{
    public IRinger? bell;

    public List<IRinger> more = [];
}

[Collection(WorldCollection.Name)]
public sealed class InterfaceReferenceTests : IDisposable
{
    /// <summary>
    /// The layout rules out lucky matches. In Loft a KnobSpin stands before the ChapelBell, so the
    /// first component is the wrong answer for an IRinger. In Porch two components ring, and
    /// "$component" must choose the second of them.
    /// </summary>
    private const string Tower = """
        {
          "$template": 1,
          "name": "Tower",
          "rect": { "sizeDelta": [100, 100] },
          "components": [
            { "$type": "BellRope", "bell": { "$ref": "Loft" }, "more": [ { "$ref": "Porch", "$component": "HandBell" }, { "$ref": "Loft" } ] }
          ],
          "children": [
            { "name": "Loft", "components": [ { "$type": "KnobSpin" }, { "$type": "ChapelBell" } ] },
            { "name": "Porch", "components": [ { "$type": "ChapelBell" }, { "$type": "HandBell" } ] }
          ]
        }
        """;

    /// <summary>The rope's own bell reference in <see cref="Tower"/>, with the key after it.</summary>
    private const string BellOfTheRope = "{ \"$ref\": \"Loft\" }, \"more\"";

    private readonly HeadlessHost host = HeadlessHost.Create();

    public InterfaceReferenceTests() => Log.EchoToConsole = false;

    /// <summary>
    /// Clears the static resolver and ends the host after each test, since xUnit creates a new
    /// instance of this class, and so a new host, for every case.
    /// </summary>
    public void Dispose()
    {
        AssetResolver.Reset();
        host.Dispose();
    }

    private static SceneObject Parent()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.RectTransform!.SizeDelta = new Vector2(800, 600);
        return canvas;
    }

    [Fact]
    public void An_interface_field_takes_the_component_that_implements_it_or_the_one_named()
    {
        var tower = Template.Parse(Tower, "Prefabs/Tower.prefab").Instantiate(Parent());

        var rope = tower.GetComponent<BellRope>()!;
        Assert.Same(tower.Find("Loft")!.GetComponent<ChapelBell>(), rope.bell);
        Assert.Same(tower.Find("Porch")!.GetComponent<HandBell>(), Assert.IsType<HandBell>(rope.more[0]));
        // Two references to Loft, one in a field and one in a list, must lead to the same
        // component.
        Assert.Same(rope.bell, rope.more[1]);
        rope.bell!.Ring();
        Assert.Equal(1, tower.Find("Loft")!.GetComponent<ChapelBell>()!.Rings);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_copy_of_the_tree_holds_its_own_components_through_the_interface()
    {
        var parent = Parent();
        var tower = Template.Parse(Tower, "Prefabs/Tower.prefab").Instantiate(parent);

        var copy = SceneCloner.Clone(tower, parent);

        var rope = copy.GetComponent<BellRope>()!;
        Assert.Same(copy.Find("Loft")!.GetComponent<ChapelBell>(), rope.bell);
        Assert.Same(copy.Find("Porch")!.GetComponent<HandBell>(), rope.more[0]);
        // The clone has to point its references at its own Loft. Copying the field as it stands
        // would leave the copy ringing the first tower's bell.
        Assert.NotSame(tower.GetComponent<BellRope>()!.bell, rope.bell);
    }

    /// <summary>
    /// The same fault must be caught twice, by the validator over a content folder and by the log
    /// when the template is instantiated, with the same wording in both.
    /// </summary>
    [Theory]
    [InlineData("""{ "$ref": "Missing" }""", "no object 'Missing'")]
    [InlineData("""{ "$ref": "Loft", "$component": "KnobSpin" }""", "a KnobSpin does not fit a IRinger field")]
    [InlineData("""{ "$ref": "" }""", "has no IRinger")]
    public void A_reference_to_an_object_that_cannot_ring_is_refused_by_the_build_and_the_instance(string reference, string error)
    {
        var text = Tower.Replace(BellOfTheRope, reference + ", \"more\"", StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches. This guard stops the test from
        // running on the intact tower after an edit to the template.
        Assert.NotEqual(Tower, text);
        // A random suffix of 12 hex digits keeps runs that overlap from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "lantern-rings-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
            File.WriteAllText(Path.Combine(root, "Prefabs", "Tower.prefab"), text);
            var built = ContentValidator.Validate(root, [typeof(InterfaceReferenceTests).Assembly]);
            var fault = Assert.Single(built);
            Assert.Equal("$.components[0].bell.$ref", fault.JsonPath);
            Assert.Contains(error, fault.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        var tower = Template.Parse(text, "Prefabs/Tower.prefab").Instantiate(Parent());
        // The tower is still built and the rope still exists; just the faulty field stays null.
        Assert.Null(tower.GetComponent<BellRope>()!.bell);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// An object's name as a bare string is not taken as a reference, even though Loft exists and
    /// has a bell. The log entry must name the field as "BellRope.bell".
    /// </summary>
    [Fact]
    public void A_plain_value_for_an_interface_field_is_still_a_fault()
    {
        var text = Tower.Replace(BellOfTheRope, "\"Loft\", \"more\"", StringComparison.Ordinal);
        Assert.NotEqual(Tower, text);
        var tower = Template.Parse(text, "Prefabs/Tower.prefab").Instantiate(Parent());

        Assert.Null(tower.GetComponent<BellRope>()!.bell);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("BellRope.bell", StringComparison.Ordinal));
    }
}
