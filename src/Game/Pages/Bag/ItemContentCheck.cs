using Loom.Content;
using MistyHarbour.Story.Stage;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages.Bag;

/// <summary>
/// The content build's check of the bag items of every game-content asset: ids are unique (the bag keeps the
/// first of a repeated id), every item carries the tag of one of the bag's tabs (any other is never listed, so
/// a player who picks it up never sees it), every item has an icon, and every icon and detail picture an item names exists in the
/// item-icon folder.
/// </summary>
public sealed class ItemContentCheck : ContentCheck
{
    /// <summary>The tags the bag's tabs list, in their order.</summary>
    public static readonly IReadOnlyList<string> BagTags = [BagView.ClueTag, BagView.ItemTag, BagView.ConsumableTag];

    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var game in ContentAssets.OfType<DataDefine>(content, faults))
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in game.itemDefineList.Where(i => i != null))
            {
                if (!seen.Add(item.id))
                    faults.Add(game.Address + ": the item id \"" + item.id + "\" is used twice");
                if (!BagTags.Contains(item.tag))
                    faults.Add(item.Address + ": the item \"" + item.id + "\" has the tag \"" + item.tag + "\", which no tab of the bag lists (" + string.Join(", ", BagTags) + ")");
                if (item.IconPath.Length == 0)
                    faults.Add(item.Address + ": the item \"" + item.id + "\" has no icon, so its notice and its place in the bag show no picture");
                foreach (var picture in new[] { item.IconPath, item.DetailImagePath }.Where(p => p.Length > 0))
                {
                    if (!ContentAssets.Exists(content.Root, ItemDefine.PictureFolder + picture))
                        faults.Add(item.Address + ": the picture " + ItemDefine.PictureFolder + picture + " does not exist");
                }
            }
        }
        return faults;
    }
}
