using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The hero's line as he hands the boy his bear, the moment it leaves the bag.</summary>
    private const string GiveBearLine = "小秋，给你，你的小熊。它躲在最里面那间屋里。";

    private static BagView? BagShown =>
        PageViewData.BagView.pageView is BagView { SceneObject.ActiveInHierarchy: true } page ? page : null;

    /// <summary>
    /// The bear picked up by a click is in the bag, opened by its button, as its notice says; taken back to the
    /// boy, a line of the hero's says he hands it over, so the bag found empty after it says where it went.
    /// </summary>
    [Fact]
    public void By_clicks_the_picked_up_bear_is_in_the_bag_until_the_hero_says_he_hands_it_to_the_boy()
    {
        StartTheWalk("side-oldhouse-bear-in-the-bag");
        var reading = new PacedReading(Host, Driver);
        var seen = reading.Seen;
        void Read(Func<bool> done, string what) => reading.Read(done, what);

        ClickTo("OldHouseDoor");
        Read(() => RoomIsFree("WMC4S2R1B"), "the house's first room");
        TakeTheBearByClicks(reading);

        Driver.Click(Walk!.bagBtn!);
        Read(() => BagShown != null, "the bag");
        Assert.Contains(BearItem, BagShown!.AllItems.Select(i => i.id));
        Driver.Click(BagShown.closeBtn!);
        Read(() => BagShown == null && RoomIsFree("WMC4S2R4B"), "the back room after the bag");

        seen.Clear();
        ClickTo("BackDoor");
        Read(() => seen.Contains(RingingLine) && RoomIsFree("WMC4S2R3B"), "the boy's room with his bear");
        Assert.Contains(GiveBearLine, seen);
        Assert.Equal(0f, Get(BearItem));
    }
}
