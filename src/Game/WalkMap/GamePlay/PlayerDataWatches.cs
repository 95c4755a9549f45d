using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The handlers a gameplay has put on run stores' change callbacks. One can be taken off alone (a wait that has
/// ended); whatever is still on comes off when the owner goes, so that no handler outlives its room and keeps
/// running on later writes to a store the run goes on using.
/// </summary>
public sealed class PlayerDataWatches
{
    private readonly List<(PlayerData Store, Action Handler)> added = new();
    private readonly CancellationToken ownerGone;

    /// <summary>Watches kept for an owner: all are taken off when <paramref name="ownerGone"/> fires.</summary>
    public PlayerDataWatches(CancellationToken ownerGone)
    {
        this.ownerGone = ownerGone;
        ownerGone.Register(RemoveAll);
    }

    /// <summary>How many handlers are on a store.</summary>
    public int Count => added.Count;

    /// <summary>Whether the handler is on a store.</summary>
    public bool Contains(Action handler) => added.Exists(e => e.Handler == handler);

    /// <summary>
    /// Puts the handler on the store, taking an earlier registration of the same handler off first (on whichever
    /// store it was). Refused once the owner has gone; false then, and when there is no store.
    /// </summary>
    public bool Add(PlayerData? store, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Remove(handler);
        if (store == null || ownerGone.IsCancellationRequested)
            return false;
        store.OnDataChange += handler;
        added.Add((store, handler));
        return true;
    }

    /// <summary>Takes the handler off its store; nothing when it is not on one.</summary>
    public void Remove(Action handler)
    {
        for (var i = added.Count - 1; i >= 0; i--)
        {
            if (added[i].Handler != handler)
                continue;
            added[i].Store.OnDataChange -= handler;
            added.RemoveAt(i);
        }
    }

    /// <summary>Takes every handler off its store.</summary>
    public void RemoveAll()
    {
        foreach (var (store, handler) in added)
            store.OnDataChange -= handler;
        added.Clear();
    }
}
