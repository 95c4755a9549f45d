/*
 * Checks how a SortingGroupNode derives its canvas sorting order from the nearest node above it.
 * RefreshByParent links a child to that parent and sets its distance from it; from then on a
 * Refresh of the parent also moves the child. The tests cover the sums, the parent's count of
 * followers, and a node that finds no parent.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Tests.Story;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Toolkit;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SortingGroupNodeTests
{
    /// <summary>
    /// The Holder object has no node of its own, so the child has to look past its direct parent to
    /// reach Stack. The child follows nothing until a test calls RefreshByParent.
    /// </summary>
    private static (SortingGroupNode Parent, SortingGroupNode Child) Pair(StoryHost host, int parentOrder)
    {
        var parentObject = SceneObject.CreateUI("Stack", host.Root);
        var parent = parentObject.AddComponent<SortingGroupNode>();
        parent.sortingOrderDelta = parentOrder;
        parent.Refresh();
        var childObject = SceneObject.CreateUI("Page", SceneObject.CreateUI("Holder", parentObject));
        return (parent, childObject.AddComponent<SortingGroupNode>());
    }

    [Fact]
    public void A_child_follows_its_parents_order()
    {
        using var host = new StoryHost();
        var (parent, child) = Pair(host, 5);

        // The parent's 5 plus the distance of 20 gives 25.
        child.RefreshByParent(20);
        Assert.Equal(25, child.canvas.SortingOrder);
        Assert.True(child.canvas.OverrideSorting);

        parent.sortingOrderDelta = 40;
        // Only the parent is refreshed, yet the child moves to 40 + 20 = 60 because it is
        // registered as a follower.
        parent.Refresh();
        Assert.Equal(60, child.canvas.SortingOrder);

        // The offset is added on top of the inherited order: 60 + 3 = 63.
        child.sortingOffset = 3;
        child.Refresh();
        Assert.Equal(63, child.canvas.SortingOrder);
    }

    [Fact]
    public void Refreshing_twice_follows_the_parent_once()
    {
        using var host = new StoryHost();
        var (parent, child) = Pair(host, 5);
        child.RefreshByParent(10);
        child.RefreshByParent(10);
        Assert.Equal(1, parent.FollowerCount);
        Assert.Same(parent, child.Parent);
    }

    [Fact]
    public void A_destroyed_child_stops_following()
    {
        using var host = new StoryHost();
        var (parent, child) = Pair(host, 5);
        child.RefreshByParent(10);
        SceneObject.DestroyImmediate(child.SceneObject);
        Assert.Equal(0, parent.FollowerCount);
    }

    [Fact]
    public void The_canvas_is_added_once()
    {
        using var host = new StoryHost();
        var node = SceneObject.CreateUI("Node", host.Root).AddComponent<SortingGroupNode>();
        var canvas = node.canvas;
        Assert.Same(canvas, node.canvas);
        Assert.Single(node.SceneObject.GetComponents<Canvas>());
    }

    [Fact]
    public void A_node_without_parent_node_is_logged_and_keeps_its_order()
    {
        using var host = new StoryHost();
        MGLogger.logger.logEnabled = true;
        var node = SceneObject.CreateUI("Lonely", host.Root).AddComponent<SortingGroupNode>();
        // An order other than the default shows that the failed refresh leaves the canvas
        // untouched.
        node.canvas.SortingOrder = 7;
        node.RefreshByParent(10);
        Assert.Equal(7, node.canvas.SortingOrder);
        Assert.Contains(StoryHost.Errors, e => e.Contains("Lonely SortingGroupNode parent is null"));
    }
}
