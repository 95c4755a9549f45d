using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

/// <summary>The tree's depth-first order, which a canvas draws in: what comes before is drawn beneath.</summary>
[Collection(WorldCollection.Name)]
public sealed class TreeOrderTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Objects_come_in_depth_first_order_and_follow_a_moved_sibling()
    {
        var first = new SceneObject("first");
        var low = new SceneObject("low", first);
        var lowChild = new SceneObject("lowChild", low);
        var high = new SceneObject("high", first);
        var second = new SceneObject("second");

        var order = new[] { first, low, lowChild, high, second };
        for (var i = 0; i < order.Length; i++)
        {
            for (var j = 0; j < order.Length; j++)
                Assert.True(order[i].ComesBefore(order[j]) == i < j, order[i].Name + " before " + order[j].Name + " should be " + (i < j));
        }

        // Raising a sibling to the end puts it, and all under it, after the others.
        low.SetAsLastSibling();
        Assert.True(high.ComesBefore(lowChild));
        Assert.False(lowChild.ComesBefore(high));
    }

    [Fact]
    public void A_nested_canvas_draws_in_its_parents_place_unless_it_sorts_by_itself()
    {
        var screen = SceneObject.CreateUI("screen");
        var root = screen.AddComponent<Loom.UI.Canvas>();
        var page = SceneObject.CreateUI("page", screen);
        var nested = page.AddComponent<Loom.UI.Canvas>();

        var beneath = SceneObject.CreateUI("beneath", screen);
        beneath.SetAsFirstSibling();
        var inPage = SceneObject.CreateUI("inPage", page);
        var above = SceneObject.CreateUI("above", screen);

        Assert.Same(root, nested.SortingRoot);
        Assert.True(Loom.UI.UIOrder.DrawsBeneath(beneath, page));
        Assert.False(Loom.UI.UIOrder.DrawsBeneath(inPage, page));
        Assert.False(Loom.UI.UIOrder.DrawsBeneath(above, page));

        // Sorting by itself at a higher order, the page draws over all of its parent canvas, later children too.
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        Assert.Same(nested, nested.SortingRoot);
        Assert.True(Loom.UI.UIOrder.DrawsBeneath(above, page));
        Assert.False(Loom.UI.UIOrder.DrawsBeneath(inPage, page));
        Assert.False(Loom.UI.UIOrder.DrawsBeneath(page, above));
    }
}
