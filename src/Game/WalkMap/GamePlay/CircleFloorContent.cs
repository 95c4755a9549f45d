using System.Globalization;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// What an authored round floor lacks for its game type, given the fields its template writes: a known game type,
/// and for a ghost's type the ghost and every place that type uses.
/// </summary>
public static class CircleFloorContent
{
    /// <summary>The places each game type walks or shows the ghost at.</summary>
    private static readonly Dictionary<int, string[]> PlacesOfGameType = new()
    {
        [1] = [nameof(CircleFloor.leftDoorPos), nameof(CircleFloor.rightDoorOutPos)],
        [2] = [nameof(CircleFloor.mirrorAPos), nameof(CircleFloor.mirrorBPos), nameof(CircleFloor.leftDoorOutPos), nameof(CircleFloor.rightDoorOutPos)],
        [3] = [nameof(CircleFloor.delayComeOutPos), nameof(CircleFloor.leftDoorPos), nameof(CircleFloor.leftDoorOutPos), nameof(CircleFloor.rightDoorOutPos)],
        [4] = [nameof(CircleFloor.leftDoorPos), nameof(CircleFloor.rightDoorOutPos)],
    };

    public static IEnumerable<string> Faults(int gameType, IReadOnlySet<string> written)
    {
        ArgumentNullException.ThrowIfNull(written);
        if (gameType is < 0 or > 4)
        {
            yield return "the round floor's game type " + gameType.ToString(CultureInfo.InvariantCulture) + " is none of 0 to 4";
            yield break;
        }
        if (gameType == 0)
            yield break;
        if (!written.Contains(nameof(CircleFloor.redGhostTemplate)))
            yield return "game type " + gameType.ToString(CultureInfo.InvariantCulture) + " has no red ghost (redGhostTemplate)";
        foreach (var place in PlacesOfGameType[gameType].Where(p => !written.Contains(p)))
            yield return "game type " + gameType.ToString(CultureInfo.InvariantCulture) + " uses the place " + place + ", which is not set";
    }
}
