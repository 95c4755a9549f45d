using Loom.Content;
using Loom.Graphics;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Tests.Pages.Bag;

/// <summary>
/// The page stack over the shipped bag and reward templates, with the demo's item catalogue (and any extra
/// items a test adds) as the running game's content, its icons served from the bundles, and the item texts.
/// </summary>
internal sealed class BagWorld : IDisposable
{
    public static readonly string[] DemoItems = ["brass_key", "lamp_oil", "pierNote", "tideChart", "WMC5S1Map2", "WMC5S1Map3"];

    public static readonly Dictionary<string, string?> Texts = new(StringComparer.Ordinal)
    {
        ["item_brass_key"] = "黄铜钥匙",
        ["item_brass_key_desc"] = "旧钥匙",
        ["item_pier_note"] = "码头的字条",
        ["item_pier_note_desc"] = "湿字条",
        ["item_lamp_oil"] = "灯油",
        ["item_tide_chart"] = "潮汐表",
        ["item_maze_map_3"] = "地图碎片（西）",
        ["線索"] = "线索",
        ["背包-空"] = "这里还什么都没有。",
        ["背包-空-线索"] = "还没有随身带着的线索。知道的线索都记在笔记本里。",
        ["背包-查看"] = "查看",
        ["关闭-叉"] = "×",
        ["note_pier_note_1"] = "“灯灭之前，来码头。”",
    };

    public BagWorld(params ItemDefine[] extra)
        : this(DemoItems, extra)
    {
    }

    /// <summary>The bag over the shipped items of the given ids.</summary>
    public BagWorld(IEnumerable<string> ids, params ItemDefine[] extra)
        : this(ids, Texts, extra)
    {
    }

    /// <summary>The bag over the demo's items, its words those of the shipped table named ("en", "ja", ...).</summary>
    public static BagWorld InTable(string table) => new(DemoItems, MistyHarbour.Tests.Support.ShippedTables.Texts(table));

    private BagWorld(IEnumerable<string> ids, IReadOnlyDictionary<string, string?> texts, params ItemDefine[] extra)
    {
        var content = new ContentFolderResolver(ContentLocator.FindRoot()!);
        var items = ids.Select(id => (ItemDefine)content.Resolve("Stages/Items/" + id + ".asset", typeof(DataAsset))!).ToList();
        var pictures = new List<(string, object)>();
        foreach (var item in items)
        {
            foreach (var path in new[] { item.IconPath, item.DetailImagePath }.Where(p => p.Length > 0))
                pictures.Add((ItemDefine.PictureFolder + path, content.Resolve(ItemDefine.PictureFolder + path, typeof(Sprite))!));
        }
        Page = new PageWorld(texts, null, pictures.ToArray());
        GameSession.dataDefine = new DataDefine { itemDefineList = items.Concat(extra).ToList() };
        Page.Show(PageViewData.EmptyView);
    }

    public PageWorld Page { get; }

    public static BagView Bag => (BagView)PageViewData.BagView.pageView!;

    public static CommonRewardView Reward => (CommonRewardView)PageViewData.CommonRewardView.pageView!;

    /// <summary>The ids of every item the content ships, one file each.</summary>
    public static IReadOnlyList<string> ShippedItems() =>
        Directory.GetFiles(Path.Combine(ContentLocator.FindRoot()!, "Stages", "Items"), "*.asset")
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();

    public static ItemDefine Extra(string id, string tag) => new() { id = id, tag = tag, itemName = "item_" + id };

    /// <summary>Sets counts in the run's store from "id=count;id=count".</summary>
    public void Hold(string counts)
    {
        foreach (var pair in counts.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
            Page.Flow.playerData!.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The ids the grid shows for each tab, "tag:id,id|tag:..." in tab order.</summary>
    public string Tabs()
    {
        var bag = Bag;
        var parts = new List<string>();
        foreach (var cell in bag.TabItemsShown)
        {
            Page.Driver.Press(cell.SceneObject);
            Page.Driver.ReleasePointer();
            Page.Host.Step();
            parts.Add(bag.CurrentTab!.tag + ":" + string.Join(",", bag.Cells.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Data!.id)));
        }
        return string.Join("|", parts);
    }

    public void Dispose()
    {
        GameSession.dataDefine = null;
        Page.Dispose();
    }
}
