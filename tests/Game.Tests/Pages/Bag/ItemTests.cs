/*
 * Clicks an Item spawned on a BagWorld's canvas and counts ItemCollected events to tell whether it
 * was collected. The handler is subscribed before the test body runs and must be removed in
 * Dispose, since EventCenter is static and would otherwise keep calling this instance.
 */
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Pages.Bag;
using Xunit;

namespace MistyHarbour.Tests.Pages.Bag;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ItemTests : IDisposable
{
    private readonly BagWorld world = new();
    private int collected;

    public ItemTests() => EventCenter.Subscribe(EventDefine.ItemCollected, Count);

    public void Dispose()
    {
        EventCenter.Unsubscribe(EventDefine.ItemCollected, Count);
        world.Dispose();
    }

    private void Count() => collected++;

    private Item Spawn(string id, bool canCollect = true)
    {
        var o = SceneObject.CreateUI("Item", world.Page.Canvas);
        o.RectTransform!.SizeDelta = new System.Numerics.Vector2(120, 120);
        var icon = o.AddComponent<Loom.UI.Image>();
        var item = o.AddComponent<Item>();
        item.icon = icon;
        item.itemId = id;
        item.canCollect = canCollect;
        // The id and icon are set after AddComponent, so this frame runs with them in place before
        // the caller reads the sprite.
        world.Page.Host.Step();
        return item;
    }

    /// <summary>
    /// An unknown id such as "ghost" gets no sprite yet is still collected: one event, and the
    /// object turns inactive.
    /// </summary>
    [Theory]
    [InlineData("brass_key", true, true, 1)]
    [InlineData("brass_key", false, true, 0)]
    [InlineData("ghost", true, false, 1)]
    public void A_click_collects_the_item_when_it_can_be_collected(string id, bool canCollect, bool hasIcon, int fired)
    {
        var item = Spawn(id, canCollect);
        Assert.Equal(hasIcon, item.icon!.Sprite != null);

        world.Page.Driver.Click(item);
        world.Page.Host.Step();

        Assert.Equal(fired, collected);
        Assert.Equal(fired == 0, item.SceneObject.ActiveSelf);
    }
}
