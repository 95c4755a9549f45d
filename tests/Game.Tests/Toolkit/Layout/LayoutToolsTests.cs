/*
 * Checks the UI layout helpers by building small rect trees under a scene's canvas and comparing
 * the resulting geometry. The constructor makes a 400 by 200 parent and Child hangs the rects
 * under test on it, so most expected sizes follow from those two numbers. xUnit builds a new
 * instance for each test case, which gives a case its own scene and parent, and Dispose tears the
 * scene down afterwards. The cases cover anchors against offsets, position snapshots, the
 * container that records them, the follower and object paths.
 */
using System.Numerics;
using Loom;
using Loom.UI;
using MistyHarbour.Toolkit.Layout;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Layout;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, so they do not drive the engine's
/// shared state at the same time.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LayoutToolsTests : IDisposable
{
    private readonly ToolkitScene scene = new();
    private readonly RectTransform parent;

    public LayoutToolsTests()
    {
        parent = SceneObject.CreateUI("Parent", scene.Canvas).RectTransform!;
        // Anchors and pivot share the middle, so a later change of SizeDelta grows the parent
        // about a fixed centre. The doubling check in the corner test relies on that.
        parent.AnchorMin = parent.AnchorMax = parent.Pivot = new Vector2(0.5f, 0.5f);
        parent.SizeDelta = new Vector2(400, 200);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// With the pivot centred, the size is the anchor span plus sizeDelta. The third Corners row
    /// spans half of 400 by 200, so (20, 10) on top of 200 by 100 makes 220 by 110.
    /// </summary>
    private RectTransform Child(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 at)
    {
        var rect = SceneObject.CreateUI(name, parent.SceneObject).RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>
    /// Three ways of anchoring: a single point, a full stretch whose negative size delta shrinks it
    /// to 360 by 180, and a partial span.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> Corners => new()
    {
        { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 40), new Vector2(30, -20) },
        { Vector2.Zero, Vector2.One, new Vector2(-40, -20), new Vector2(10, 5) },
        { new Vector2(0.25f, 0), new Vector2(0.75f, 0.5f), new Vector2(20, 10), new Vector2(-15, 0) },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Corners_to_anchors_and_back_leave_the_rect_where_it_was(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 at)
    {
        var rect = Child("Pane", anchorMin, anchorMax, sizeDelta, at);
        var before = rect.WorldRect;
        PaneTools.SetAnchorsToCorners(rect);
        // Zero offsets mean that the anchors now lie on the rect's own corners and carry its whole
        // geometry.
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        AssertNear(before, rect.WorldRect);
        PaneTools.SetCornersToAnchors(rect);
        AssertNear(before, rect.WorldRect);
        // Now it stretches with its parent.
        var inParent = Relative(before);
        // With nothing left in the offsets, doubling the parent must double both the size of the
        // rect and its distance from the parent's centre.
        parent.SizeDelta = new Vector2(800, 400);
        AssertNear(new Rect(inParent.X * 2, inParent.Y * 2, inParent.Width * 2, inParent.Height * 2), Relative(rect.WorldRect));
    }

    /// <summary>
    /// Moves a world rect into coordinates around the parent's centre, the one point that stays put
    /// when the parent is resized, so values from before and after can be compared by a plain
    /// factor.
    /// </summary>
    private Rect Relative(Rect world)
    {
        var centre = parent.WorldRect.Center;
        return new Rect(world.X - centre.X, world.Y - centre.Y, world.Width, world.Height);
    }

    /// <summary>
    /// Comparing both corners covers position and size together; 0.01 units absorb the float
    /// rounding of the anchor arithmetic.
    /// </summary>
    private static void AssertNear(Rect expected, Rect actual)
    {
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 0.01f && Vector2.Distance(expected.Max, actual.Max) < 0.01f,
            "expected " + expected + ", was " + actual);
    }

    [Fact]
    public void A_snapshot_of_a_stretched_rect_stores_its_size_and_set_to_grows_by_the_anchor_span()
    {
        var stretched = Child("Stretched", Vector2.Zero, Vector2.One, new Vector2(-20, -20), Vector2.Zero);
        var snapshot = AnchoredPosUtil.GetAnchoredPos(stretched);
        // The snapshot holds the resolved size, 400 - 20 by 200 - 20, and not the size delta of
        // (-20, -20).
        Assert.Equal(new Vector2(380, 180), snapshot.sizeDelta);
        Assert.Same(parent, snapshot.parent);
        var other = Child("Other", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(50, 50));
        AnchoredPosUtil.SetTo(other, snapshot);
        // SetTo also takes over the stretched anchors, so the stored 380 by 180 comes on top of
        // the parent's 400 by 200, which gives 780 by 380.
        Assert.Equal(new Vector2(780, 380), other.Rect.Size);
        Assert.Equal(Vector2.Zero, other.AnchoredPosition);
    }

    [Fact]
    public void Tween_to_reaches_every_part_of_the_snapshot_together()
    {
        var aim = Child("Aim", new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(-10, -10), new Vector2(5, 5));
        // A pivot away from the centre makes the pivot one of the parts that the tween has to
        // change.
        aim.Pivot = new Vector2(0, 1);
        var snapshot = AnchoredPosUtil.GetAnchoredPos(aim);
        var moving = Child("Moving", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(-50, 50));
        var sequence = AnchoredPosUtil.TweenTo(moving, snapshot, 0.5f);
        // Half of the 0.5 seconds: the rect must still be under way. The next step brings the
        // total to 0.55, safely past the end.
        scene.Host.StepSeconds(0.25);
        Assert.NotEqual(snapshot.anchoredPosition, moving.AnchoredPosition);
        scene.Host.StepSeconds(0.3);
        // A finished sequence may report itself complete or already be inactive; both count as
        // ended.
        Assert.True(sequence.IsComplete || !sequence.IsActive);
        Assert.Equal(snapshot.anchorMin, moving.AnchorMin);
        Assert.Equal(snapshot.anchorMax, moving.AnchorMax);
        Assert.Equal(snapshot.pivot, moving.Pivot);
        Assert.Equal(snapshot.sizeDelta, moving.SizeDelta);
        Assert.Equal(snapshot.anchoredPosition, moving.AnchoredPosition);
    }

    /// <summary>
    /// With the container's size the record takes the parent's 400 by 200, otherwise the child's
    /// own 60 by 30. The recorded position is the child's (7, 8) in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 400f, 200f)]
    [InlineData(false, 60f, 30f)]
    public void The_container_records_its_first_child_with_or_without_its_own_size(bool useContainerSize, float width, float height)
    {
        var container = parent.SceneObject.AddComponent<AnchoredContainer>();
        container.useContainerSize = useContainerSize;
        var child = Child("Child", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(60, 30), new Vector2(7, 8));
        container.RecordTestChild();
        Assert.Equal(new Vector2(width, height), container.anchoredPos.sizeDelta);
        Assert.Equal(new Vector2(7, 8), container.anchoredPos.anchoredPosition);
        // Recording with the container's size also resizes the child itself, so child and record
        // agree.
        Assert.Equal(useContainerSize ? new Vector2(400, 200) : new Vector2(60, 30), child.SizeDelta);
        scene.Host.Step();
        // The record must follow the new container size without a second call to RecordTestChild;
        // a record of the child's own size must stay.
        parent.SizeDelta = new Vector2(300, 100);
        Assert.Equal(useContainerSize ? new Vector2(300, 100) : new Vector2(60, 30), container.anchoredPos.sizeDelta);
    }

    [Theory]
    [InlineData(Follower.FollowType.None)]
    [InlineData(Follower.FollowType.Position | Follower.FollowType.Scale)]
    [InlineData(Follower.FollowType.AnchorPosition | Follower.FollowType.LocalEulerAngles)]
    [InlineData(Follower.FollowType.LocalPosition)]
    public void The_follower_copies_the_flagged_parts_and_nothing_else(Follower.FollowType flags)
    {
        var leader = Child("Leader", Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(40, 60));
        leader.LocalScale = new Vector3(2, 3, 1);
        leader.LocalEulerAngles = new Vector3(0, 0, 45);
        // The follower hangs on the canvas and the leader on the parent, so equal world positions
        // do not imply equal local or anchored ones.
        var other = SceneObject.CreateUI("Other", scene.Canvas).RectTransform!;
        other.AnchoredPosition = new Vector2(-5, -5);
        // Taken before the follower exists, as the reference for the parts that must not change.
        var start = (other.Position, other.LocalPosition, other.AnchoredPosition, other.LocalEulerAngles, other.LocalScale);
        var follower = other.SceneObject.AddComponent<Follower>();
        follower.target = leader;
        follower.followType = flags;
        follower.DoFollow();
        // Position, LocalPosition and AnchoredPosition are views of one place, so writing one
        // moves the others. A view that was not flagged but was moved through another is therefore
        // compared with itself, and with its start value if no flag could have moved it.
        Assert.Equal(flags.HasFlag(Follower.FollowType.Position) ? leader.Position : flags == Follower.FollowType.None ? start.Position : other.Position, other.Position);
        Assert.Equal(flags.HasFlag(Follower.FollowType.LocalPosition) ? leader.LocalPosition : flags.HasFlag(Follower.FollowType.Position) || flags.HasFlag(Follower.FollowType.AnchorPosition) ? other.LocalPosition : start.LocalPosition, other.LocalPosition);
        Assert.Equal(flags.HasFlag(Follower.FollowType.AnchorPosition) ? leader.AnchoredPosition : flags.HasFlag(Follower.FollowType.Position) || flags.HasFlag(Follower.FollowType.LocalPosition) ? other.AnchoredPosition : start.AnchoredPosition, other.AnchoredPosition);
        // Rotation and scale are independent of the place, so they equal either the leader's value
        // or the start value.
        Assert.Equal(flags.HasFlag(Follower.FollowType.LocalEulerAngles) ? leader.LocalEulerAngles : start.LocalEulerAngles, other.LocalEulerAngles);
        Assert.Equal(flags.HasFlag(Follower.FollowType.Scale) ? leader.LocalScale : start.LocalScale, other.LocalScale);
    }

    [Fact]
    public void A_follower_without_a_target_does_nothing_each_frame()
    {
        var other = SceneObject.CreateUI("Other", scene.Canvas).RectTransform!;
        // Scale is flagged but target stays null, so the frame update has to get by without a
        // leader and leave the scale at one.
        other.SceneObject.AddComponent<Follower>().followType = Follower.FollowType.Scale;
        scene.Host.Step();
        Assert.Equal(Vector3.One, other.LocalScale);
    }

    [Fact]
    public void A_scene_object_path_names_every_object_from_the_root()
    {
        var child = Child("Child", Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The path starts with a slash and includes the root object itself.
        Assert.Equal("/Canvas", Util.GetSceneObjectPath(scene.Canvas));
        Assert.Equal("/Canvas/Parent", Util.GetSceneObjectPath(parent.SceneObject));
        Assert.Equal("/Canvas/Parent/Child", Util.GetSceneObjectPath(child.SceneObject));
    }
}
