namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>The year an old-house room shows; its state machine's state is named after the value.</summary>
public enum FSMEnum
{
    /// <summary>No year: the machine has no state of this name and the room stays idle.</summary>
    GapSpace = 0,
    Year1993 = 1,
    Year1998 = 2,
}
