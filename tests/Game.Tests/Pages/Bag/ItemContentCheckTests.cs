/*
 * Runs ItemContentCheck over the shipped content, which must give no faults, and over small
 * content folders that each break a rule. Each failing case writes its assets into a TempFolder,
 * passes that folder's path as the content root and compares the whole fault list, so the wording
 * and order of the messages are pinned too. xUnit builds a new instance for each test, so no case
 * sees another's assets.
 */
using MistyHarbour.Pages.Bag;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Bag;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ItemContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_items_pass() => Assert.Empty(new ItemContentCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    [Fact]
    public void Repeated_item_ids_and_missing_pictures_fail_with_their_asset()
    {
        // Both items use this icon, which leaves gone.png as the only missing picture.
        content.Write("UIRes/ItemIcon/key.png", "");
        content.Write("Items/key.asset", """{ "$type": "ItemDefine", "id": "key", "tag": "item", "iconPath": "key.png", "detailImagePath": "gone.png" }""");
        content.Write("Items/twin.asset", """{ "$type": "ItemDefine", "id": "key", "tag": "clue", "iconPath": "key.png" }""");
        content.Write("GameContent.asset", """{ "$type": "DataDefine", "itemDefineList": [ { "$asset": "Items/key.asset" }, { "$asset": "Items/twin.asset" } ] }""");

        var faults = new ItemContentCheck().Check(content.Path);

        // A missing picture is reported against the item's own asset, but a repeated id against
        // GameContent.asset, whose list brings the two items together.
        Assert.Equal(["Items/key.asset: the picture UIRes/ItemIcon/gone.png does not exist", "GameContent.asset: the item id \"key\" is used twice"], faults);
    }

    [Fact]
    public void An_item_with_a_tag_no_tab_lists_fails_with_its_asset()
    {
        // With the icon present, the unknown tag is the only fault left to report.
        content.Write("UIRes/ItemIcon/axe.png", "");
        content.Write("Items/axe.asset", """{ "$type": "ItemDefine", "id": "axe", "tag": "tool", "iconPath": "axe.png" }""");
        content.Write("GameContent.asset", """{ "$type": "DataDefine", "itemDefineList": [ { "$asset": "Items/axe.asset" } ] }""");

        var faults = new ItemContentCheck().Check(content.Path);

        Assert.Equal(["Items/axe.asset: the item \"axe\" has the tag \"tool\", which no tab of the bag lists (clue, item, consumable)"], faults);
    }

    [Fact]
    public void An_item_without_an_icon_fails_as_its_notice_would_show_an_empty_picture()
    {
        // The tag is one the bag lists and iconPath is left out, so the missing icon alone is
        // reported.
        content.Write("Items/matches.asset", """{ "$type": "ItemDefine", "id": "matches", "tag": "item", "itemName": "item_matches" }""");
        content.Write("GameContent.asset", """{ "$type": "DataDefine", "itemDefineList": [ { "$asset": "Items/matches.asset" } ] }""");

        var faults = new ItemContentCheck().Check(content.Path);

        Assert.Equal(["Items/matches.asset: the item \"matches\" has no icon, so its notice and its place in the bag show no picture"], faults);
    }
}
