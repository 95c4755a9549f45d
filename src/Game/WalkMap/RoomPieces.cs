using System.Collections;
using MistyHarbour.Core;
using MistyHarbour.Story.State;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;

namespace MistyHarbour.WalkMap;

/// <summary>
/// What stands in a room besides its figures and windows: the blocks that stop a walker, the items and objects
/// the player uses, and the effects the room plays. Each is found under the room on entry, handed the run's
/// store, and follows the store as it changes.
/// </summary>
internal sealed class RoomPieces(WalkMap room)
{
    private readonly List<BlockItem> blockList = new();
    private readonly List<InteractiveItem> itemList = new();
    private readonly List<InteractiveObject> objectList = new();
    private readonly List<MapEffect> mapEffectList = new();

    public IReadOnlyList<InteractiveItem> Items => itemList;

    public IReadOnlyList<InteractiveObject> Objects => objectList;

    /// <summary>Finds the blocks (hidden, enabled by their conditions), the items and the objects, each given the store and the room's command handler.</summary>
    public void Collect(PlayerData store, Action<string> onApplyContent)
    {
        blockList.Clear();
        blockList.AddRange(room.SceneObject.GetComponentsInChildren<BlockItem>(includeInactive: true));
        foreach (var block in blockList)
        {
            block.SceneObject.SetActive(false);
            block.RefreshEnable(store);
        }
        itemList.Clear();
        itemList.AddRange(room.SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true));
        foreach (var item in itemList)
            item.Init(onApplyContent, store);
        objectList.Clear();
        objectList.AddRange(room.SceneObject.GetComponentsInChildren<InteractiveObject>(includeInactive: true));
        foreach (var interactive in objectList)
            interactive.Init(onApplyContent, store);
    }

    /// <summary>Finds the room's effects, each given the store and the room's command handler.</summary>
    public void CollectEffects(PlayerData store, Action<string> onApplyContent)
    {
        mapEffectList.Clear();
        mapEffectList.AddRange(room.SceneObject.GetComponentsInChildren<MapEffect>(includeInactive: true));
        foreach (var effect in mapEffectList)
            effect.Init(store, onApplyContent);
    }

    /// <summary>An item made while the room runs; it is initialised at once when the room has its store.</summary>
    public void AddItem(InteractiveItem item, PlayerData? store, Action<string> onApplyContent)
    {
        itemList.Add(item);
        if (store != null)
            item.Init(onApplyContent, store);
    }

    /// <summary>The items, the objects and the blocks follow a change of the store.</summary>
    public void OnPlayerDataChanged(PlayerData store)
    {
        foreach (var item in itemList)
            item.OnPlayerDataChanged(store);
        foreach (var interactive in objectList)
            interactive.OnPlayerDataChanged(store);
    }

    public void RefreshBlocks(PlayerData store)
    {
        foreach (var block in blockList)
            block.RefreshEnable(store);
    }

    /// <summary>True when an enabled block refuses the walker's step.</summary>
    public bool CheckBlock((float Min, float Max) bound, float delta)
    {
        foreach (var block in blockList)
        {
            if (!block.IsEnable)
                continue;
            var (a, b) = block.Visual.Bound;
            if (BlockItem.MoveCollisionTest(bound.Min, bound.Max, a, b, delta, out var stacked))
                return true;
            if (stacked)
                MGLogger.LogError("stacked in " + (block.SceneObject.Parent?.Name ?? "") + " / " + block.Name);
        }
        return false;
    }

    /// <summary>Plays the named effect to its end; an effect the room lacks is logged.</summary>
    public IEnumerator CorPlayEffect(string effectName, IBreakFlag? breakFlag)
    {
        var effect = mapEffectList.Find(e => !e.IsDestroyed && e.Name == effectName);
        if (effect != null)
            yield return effect.CorPlayEffect(breakFlag);
        else
            MGLogger.LogError("Cant find effect:" + effectName);
    }
}
