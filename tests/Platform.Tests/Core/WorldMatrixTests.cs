/*
 * Checks that cached world placements are dropped when something they depend on changes. The tests
 * build a small tree, read a position once so that it is cached, change an ancestor, a parent or a
 * rect, and read again. Without that first read a stale cache could go unnoticed, so keep it when
 * adding cases.
 */
using System.Numerics;
using Loom.Headless;
using Loom.UI;
using Xunit;

namespace Loom.Tests.Core;

/// <summary>World placements are kept between reads; every change above or at an object must still show.</summary>
[Collection(WorldCollection.Name)]
public sealed class WorldMatrixTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance with a small tolerance, because rotations in single precision do not
    /// land exactly on whole numbers.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);


    /// <summary>
    /// Worked from top (0,0), middle (100,0) and child (10,0). Position: 100 + 100 + 10 = 210, with
    /// y 50 from the top. Rotation and quaternion: the child's 10 along x turns to 10 along y, from
    /// (100,100) to (100,110). Scale: 3 * (100 + 10) = 330.
    /// </summary>
    [Theory]
    [InlineData("position", 210, 50)]
    [InlineData("rotation", 100, 110)]
    [InlineData("scale", 330, 0)]
    [InlineData("quaternion", 100, 110)]
    public void Changing_an_ancestor_moves_the_grandchild(string change, float x, float y)
    {
        var top = new SceneObject("Top");
        var middle = new SceneObject("Middle", top);
        var child = new SceneObject("Child", middle);
        middle.Transform.LocalPosition = new Vector3(100, 0, 0);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        AssertNear(new Vector3(110, 0, 0), child.Transform.Position); // read once: now kept

        switch (change)
        {
            case "position":
                top.Transform.LocalPosition = new Vector3(100, 50, 0);
                break;
            case "rotation":
                middle.Transform.LocalRotationZ = 90;
                middle.Transform.LocalPosition = new Vector3(100, 100, 0);
                break;
            case "scale":
                top.Transform.LocalScale = new Vector3(3, 3, 1);
                break;
            case "quaternion":
                middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                middle.Transform.LocalPosition = new Vector3(100, 100, 0);
                break;
        }

        AssertNear(new Vector3(x, y, 0), child.Transform.Position);
        AssertNear(new Vector3(x, y, 0), child.Transform.TransformPoint(Vector3.Zero));
        // The inverse has to follow the change too: the new world point maps back to the child's
        // own origin.
        AssertNear(new Vector3(0, 0, 0), child.Transform.InverseTransformPoint(new Vector3(x, y, 0)));
    }

    /// <summary>
    /// Without keepWorld the local (10,0) stays and now counts from B: 500 + 10 = 510. With it the
    /// world place 110 stays, so the local x becomes 110 - 500 = -390.
    /// </summary>
    [Theory]
    [InlineData(false, 510, 0)]
    [InlineData(true, 110, 0)]
    public void Reparenting_follows_the_new_parent(bool keepWorld, float x, float y)
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.LocalPosition = new Vector3(100, 0, 0);
        b.Transform.LocalPosition = new Vector3(500, 0, 0);
        var child = new SceneObject("Child", a);
        var grandchild = new SceneObject("Grandchild", child);
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The grandchild has no offset of its own, so it stands where the child stands; this read
        // caches its place under A.
        AssertNear(new Vector3(110, 0, 0), grandchild.Transform.Position);

        child.SetParent(b, keepWorld);
        AssertNear(new Vector3(x, y, 0), child.Transform.Position);
        AssertNear(new Vector3(x, y, 0), grandchild.Transform.Position);

        // The old parent no longer moves it; the new one does.
        a.Transform.LocalPosition = new Vector3(-1000, 0, 0);
        AssertNear(new Vector3(x, y, 0), grandchild.Transform.Position);
        // Only y changes, so the grandchild must show exactly 40 more, whichever way the child was
        // moved over.
        b.Transform.LocalPosition += new Vector3(0, 40, 0);
        AssertNear(new Vector3(x, y + 40, 0), grandchild.Transform.Position);
    }

    [Fact]
    public void Rect_changes_of_a_parent_move_and_resize_the_children()
    {
        var canvasObject = SceneObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = SceneObject.CreateUI("Panel", canvasObject).RectTransform!;
        // With both anchors and the pivot at zero, the panel grows right and up from the canvas's
        // lower left corner, and SizeDelta is its full size.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(200, 100);
        var fill = SceneObject.CreateUI("Fill", panel.SceneObject).RectTransform!;
        fill.StretchToParent();
        var corner = SceneObject.CreateUI("Corner", fill.SceneObject).RectTransform!;
        corner.AnchorMin = corner.AnchorMax = Vector2.One; // the top right of the fill
        // Without a size of its own, the corner's position is exactly the fill's top right, two
        // levels below the panel that changes.
        corner.SizeDelta = Vector2.Zero;
        Assert.Equal(new Vector2(200, 100), fill.Size);
        AssertNear(new Vector3(200, 100, 0), corner.Position);

        panel.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(400, 300), fill.Size);
        AssertNear(new Vector3(400, 300, 0), corner.Position);

        panel.AnchoredPosition = new Vector2(50, 60);
        // The panel's offset (50,60) plus its size (400,300).
        AssertNear(new Vector3(450, 360, 0), corner.Position);
        Assert.Equal(Rect.FromMinMax(new Vector2(50, 60), new Vector2(450, 360)), fill.WorldRect);

        panel.Pivot = new Vector2(1, 1); // the pivot moves the rect around the anchored position
        // The top right corner now sits on the anchored position, so the panel spans (-350,-240)
        // to (50,60). That takes in (-300,-200) and leaves out (100,100), which lay inside before
        // the pivot moved.
        AssertNear(new Vector3(50, 60, 0), corner.Position);
        Assert.True(fill.ContainsScreenPoint(new Vector2(-300, -200)));
        Assert.False(fill.ContainsScreenPoint(new Vector2(100, 100)));
    }
}
