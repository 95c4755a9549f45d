using Loom;
using MV.Avg;

namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The old house's doors room in the chase of 1998: each door the player opens changes how fast the thing follows,
/// and the last of them is an achievement.
/// </summary>
public static class OldHouseDoorsRoom
{
    /// <summary>How fast the thing follows into the doors room, and after the first door.</summary>
    public const float FirstDoorSpeed = 500f;

    /// <summary>How fast it follows after the second door.</summary>
    public const float SecondDoorSpeed = 250f;

    /// <summary>The doors room's door count has changed to <paramref name="door"/>.</summary>
    public static void OnDoor(Year1998Data data, float door)
    {
        if (Mathf.Approximately(door, 1f))
            SetMonsterSpeed(data, FirstDoorSpeed);
        else if (Mathf.Approximately(door, 2f))
            SetMonsterSpeed(data, SecondDoorSpeed);
        else if (Mathf.Approximately(door, 4f))
            AchievementService.Instance?.TryUnlockAchievement((Achievement)OldHouseGamePlay.DoorAchievement);
    }

    public static void SetMonsterSpeed(Year1998Data data, float speed)
    {
        if (data.monster != null)
            data.monster.MoveSpeed = speed;
    }
}
