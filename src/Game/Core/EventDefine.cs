namespace MistyHarbour.Core;

/// <summary>Ids of the process-wide events carried by <see cref="EventCenter"/>.</summary>
public enum EventDefine
{
    None = 0,

    /// <summary>A collectible item on a walk map was picked up. No argument.</summary>
    ItemCollected = 1,

    /// <summary>The asset manifest is set up and its version can be read. No argument.</summary>
    GetResVersion = 2,

    /// <summary>The current language was switched. No argument.</summary>
    Localize_Changed = 3,

    /// <summary>The master volume was changed. No argument.</summary>
    AudioVolume_Changed = 4,

    /// <summary>A player-state entry was written; the argument is its key (string).</summary>
    PlayerDataSeted = 5,
}
