namespace MistyHarbour.WalkMap;

/// <summary>One monster that a room spawns when it is entered.</summary>
public sealed class MapMonsterConfig
{
    /// <summary>Authored with each entry; the monster keeps its template's own speed.</summary>
    public float speed;
}
