using MistyHarbour.Core;
using MistyHarbour.Story.State;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The stealth patrol's progress as the run's store holds it (<see cref="SneakIn.StateKey"/>): read as the room
/// comes on, followed as the store changes, and whether the walk may be saved at it (the owner away, gone, or the
/// hero got away).
/// </summary>
internal sealed class SneakInProgress(SneakIn patrol)
{
    private PlayerData? store;

    /// <summary>The progress, truncated: 0 away, 1 first patrol, 2 gone, 3 second patrol, 4 got away.</summary>
    public int State { get; private set; }

    /// <summary>Set when the store's progress changed; the patrol clears it as it takes up the new state.</summary>
    public bool Changed { get; set; }

    public bool IsSavable { get; private set; }

    /// <summary>Follows <paramref name="watched"/> from now on and reads its progress.</summary>
    public void Start(PlayerData? watched)
    {
        store = watched;
        patrol.DataWatches.Add(watched, OnPlayerDataChange);
        State = (int)(watched?.GetFloat(SneakIn.StateKey) ?? 0f);
        Changed = false;
    }

    /// <summary>Whether the walk may be saved, told to the page.</summary>
    public void RefreshSavable()
    {
        IsSavable = State is 0 or 2 or 4;
        patrol.walkMap?.WalkGame?.OnSavableChanged?.Invoke(patrol.walkMap.WalkGame);
    }

    private void OnPlayerDataChange()
    {
        MGLogger.Log("SneakIn playerDataChange");
        var state = (int)(store?.GetFloat(SneakIn.StateKey) ?? 0f);
        if (state == State)
            return;
        MGLogger.Log("SneakIn state change");
        Changed = true;
        State = state;
        RefreshSavable();
    }
}
