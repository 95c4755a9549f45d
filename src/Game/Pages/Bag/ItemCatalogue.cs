using MistyHarbour.Core;
using MistyHarbour.Story.Stage;

namespace MistyHarbour.Pages.Bag;

/// <summary>The bag items of the game content, by id. A repeated id keeps its first item and is logged.</summary>
public static class ItemCatalogue
{
    /// <summary>The running game's items; none outside a running game.</summary>
    public static IReadOnlyList<ItemDefine> Items => DataDefine.GetInstance()?.itemDefineList ?? [];

    public static Dictionary<string, ItemDefine> Index(IEnumerable<ItemDefine?> items)
    {
        var table = new Dictionary<string, ItemDefine>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            if (item == null)
                continue;
            if (!table.TryAdd(item.id, item))
                MGLogger.LogError("物品id重复，只用第一个：" + item.id);
        }
        return table;
    }

    /// <summary>The first item of the running game with the id, or none.</summary>
    public static ItemDefine? Find(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        foreach (var item in Items)
        {
            if (item != null && string.Equals(item.id, id, StringComparison.Ordinal))
                return item;
        }
        return null;
    }
}
