/*
 * Checks that detaching a parent's children moves them to the root of the world without shifting
 * them, and that they wake if only the parent kept them off. The first test runs the same
 * assertions through the scene object and through its transform, so both entry points must behave
 * alike.
 */
using System.Numerics;
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class DetachChildrenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    private sealed class Counter : Component
    {
        public int Enables;
        public int Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Children_move_to_the_root_in_order_keeping_their_world_placement(bool throughTransform)
    {
        var other = new SceneObject("other");
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 20, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Position, scale and rotation of the parent all differ from the defaults, so a child that
        // merely kept its local values would end up elsewhere.
        parent.Transform.LocalRotationZ = 90;
        var a = new SceneObject("a", parent);
        a.Transform.LocalPosition = new Vector3(1, 0, 0);
        var b = new SceneObject("b", parent);
        var grandchild = new SceneObject("grandchild", a);
        var worldA = a.Transform.Position;
        var worldGrandchild = grandchild.Transform.Position;

        if (throughTransform)
            parent.Transform.DetachChildren();
        else
            parent.DetachChildren();

        Assert.Equal(0, parent.ChildCount);
        // The detached children follow the existing roots, in the order they had under the parent.
        Assert.Equal([other, parent, a, b], World.RootObjects);
        Assert.Null(a.Parent);
        // Only direct children are released; the grandchild stays under its own parent and moves
        // with it.
        Assert.Same(a, grandchild.Parent);
        AssertClose(worldA, a.Transform.Position);
        AssertClose(worldGrandchild, grandchild.Transform.Position);
        // The child never had a scale or rotation of its own, so the 2 and the 90 are what it took
        // over from the parent.
        Assert.Equal(2, a.Transform.LossyScale.X, 4);
        Assert.Equal(90, a.Transform.WorldRotationZ, 4);
    }

    [Fact]
    public void Children_of_a_switched_off_parent_come_on_at_the_root()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var counter = child.AddComponent<Counter>();
        parent.SetActive(false);
        Assert.Equal(1, counter.Disables);
        parent.DetachChildren();
        Assert.True(child.ActiveInHierarchy);
        // The first enable came when the component was added, the second when the child left its
        // inactive parent.
        Assert.Equal(2, counter.Enables);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
