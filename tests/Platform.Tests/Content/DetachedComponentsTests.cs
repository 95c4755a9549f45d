/*
 * Checks that DetachedComponents can read the components of a template without building its scene
 * objects. Both tests parse the Cabinet text through Read, which returns the components found and
 * the error list, and then inspect values, order and the set of written members.
 */
using Loom.Content;
using Xunit;

namespace Loom.Tests.Content;

public sealed class DetachedComponentsTests
{
    /// <summary>
    /// Door nests a template that does not exist, yet the read is expected to give no error.
    /// </summary>
    private const string Cabinet = """
        {
          "$template": 1,
          "name": "Cabinet",
          "components": [ { "$type": "KnobSpin", "turns": 3, "Speed": 1.5 } ],
          "children": [
            { "name": "Lock", "components": [ { "$type": "CabinetLock", "code": 42, "door": { "$ref": "Door" }, "knob": null, "secret": "ash" } ] },
            { "name": "Door", "instance": { "$asset": "Missing/Door.prefab" } }
          ]
        }
        """;

    private static IReadOnlyList<DetachedComponent> Read(out ContentErrorList errors)
    {
        errors = new ContentErrorList();
        return DetachedComponents.Read(Template.Parse(Cabinet, "Cabinet.prefab"), new TypeRegistry([typeof(DetachedComponentsTests).Assembly]), errors);
    }

    [Fact]
    public void Components_are_read_in_template_order_with_their_plain_values_and_no_scene()
    {
        var found = Read(out var errors);

        Assert.Empty(errors.Errors);
        Assert.Equal(["Cabinet", "Lock"], found.Select(f => f.ObjectName));
        var knob = Assert.IsType<KnobSpin>(found[0].Component);
        Assert.Equal((3, 1.5f), (knob.turns, knob.Speed));
        var cabinetLock = Assert.IsType<CabinetLock>(found[1].Component);
        Assert.Equal((42, "ash"), (cabinetLock.code, cabinetLock.Secret));
        Assert.Null(cabinetLock.door);
        // The component belongs to no scene object, so asking for one throws instead of giving
        // null.
        Assert.Throws<InvalidOperationException>(() => cabinetLock.SceneObject);
    }

    [Fact]
    public void A_member_counts_as_written_only_when_its_key_holds_something()
    {
        var cabinetLock = Read(out _)[1];

        // "knob" is written as null and does not count, while "door" counts although its reference
        // stays unbound. Sorting makes the comparison independent of the set's order.
        Assert.Equal(["code", "door", "secret"], cabinetLock.Written.Order(StringComparer.Ordinal));
    }
}
