using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages.Bag;

/// <summary>
/// The Look of a pick-up's notice, for every item the game ships: it opens the bag on the item with its picture
/// panel showing a picture (the item's own, or its icon for an item that has none), never an empty square.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ItemLookTests
{
    public static TheoryData<string> Items() => new(BagWorld.ShippedItems());

    [Theory]
    [MemberData(nameof(Items))]
    public void Look_on_the_notice_of_an_item_shows_its_picture(string id)
    {
        using var world = new BagWorld(BagWorld.ShippedItems());
        world.Hold(id + "=1");
        world.Page.Flow.RewardData = id;
        world.Page.Open(PageViewData.CommonRewardView);
        Assert.NotNull(BagWorld.Reward.imgIcon!.Sprite);

        world.Page.Driver.Click(BagWorld.Reward.btnCheck!);
        world.Page.WaitOnTop(PageViewData.BagView);
        world.Page.Host.Step(2);

        var bag = BagWorld.Bag;
        Assert.Equal(id, bag.SelectedItem!.id);
        Assert.True(bag.detailPanel!.SceneObject.ActiveInHierarchy, "the picture panel is open");
        var shown = bag.detailImage!.Sprite;
        Assert.NotNull(shown);
        Assert.Same(bag.SelectedItem.detailImage ?? bag.SelectedItem.icon, shown);
        var size = bag.detailImage.RectTransform.SizeDelta;
        Assert.True(size.X > 0 && size.Y > 0, "the picture has a size: " + size);
    }
}
