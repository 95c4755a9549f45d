using System.Collections;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The old house chase's time before the monster can find the player: counted only while the player can act, and
/// at least three times the walk to the way the last line named (<see cref="DangerClock"/>).
/// </summary>
public static class OldHouseChaseLead
{
    /// <summary>The lead before the monster comes in, less the <paramref name="warningSeconds"/> it is heard by first.</summary>
    public static IEnumerator BeforeItComes(WalkMap? room, Year1998Data data, string danger, float authored, float warningSeconds)
    {
        ArgumentNullException.ThrowIfNull(data);
        var distance = DangerClock.DistanceToSafety(room, data.safePlace);
        var lead = DangerClock.Lead(authored, distance, data.StrikeSeconds(room?.GetPlayer()));
        yield return DangerClock.CorLead(room, danger, MathF.Max(0f, lead - warningSeconds), distance);
    }

    /// <summary>The monster's stand in the doorway once it is seen come in: at least <paramref name="least"/> seconds.</summary>
    public static IEnumerator InTheDoorway(WalkMap? room, Year1998Data data, Walker monster, string danger, float least)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(monster);
        var distance = DangerClock.DistanceToSafety(room, data.safePlace);
        var strike = DangerClock.StrikeSeconds(monster, monster.Visual.PosX, room?.GetPlayer(), data.frontSearchRange);
        yield return DangerClock.CorLead(room, danger, DangerClock.Lead(least, distance, strike), distance);
    }
}
