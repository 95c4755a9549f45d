namespace MistyHarbour.MiniGames.Breath;

/// <summary>What one step of the hiding scene's monster does.</summary>
public enum MonsterHyzActionType
{
    WalkTo = 0,
    FaceTo = 1,
    JumpOut = 2,
}
