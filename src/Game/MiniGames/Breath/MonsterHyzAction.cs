namespace MistyHarbour.MiniGames.Breath;

/// <summary>
/// One step of the hiding scene's monster: walk to a station ("left", "right", else the middle) in
/// <see cref="param"/> seconds, face a side ("l", else right) for that long, or jump out and search that long.
/// </summary>
public sealed class MonsterHyzAction
{
    public MonsterHyzActionType type;
    public string paramStr = "";
    public float param;
}
