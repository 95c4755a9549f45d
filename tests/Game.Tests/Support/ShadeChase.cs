using Loom;
using Loom.Headless;
using MistyHarbour.WalkMap;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// A player who walks at the room's first monster whenever it stands off to one side, the held arrow turning as
/// it passes, until its touches have left no sanity and the walk's death has begun. The reading goes on through
/// every line the room says meanwhile.
/// </summary>
public static class ShadeChase
{
    /// <summary>How far off the monster must be before the player turns towards it again.</summary>
    private const float TurnDistance = 30f;

    public static void UntilDead(TestDriver driver, Func<WalkGame> walk, Action<Func<bool>, string> readUntil)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(walk);
        ArgumentNullException.ThrowIfNull(readUntil);
        Key? held = null;
        try
        {
            readUntil(() =>
            {
                var page = walk();
                if (page.IsDead)
                    return true;
                if (page.CurMap is not { } room || room.GetPlayer() is not { } player || room.Monsters.Count == 0)
                    return false;
                var apart = room.Monsters[0].Visual.PosX - player.Visual.PosX;
                if (MathF.Abs(apart) < TurnDistance && held != null)
                    return false;
                var towards = apart < 0 ? Key.Left : Key.Right;
                if (held != towards)
                {
                    if (held is { } before)
                        driver.KeyUp(before);
                    driver.KeyDown(towards);
                    held = towards;
                }
                return false;
            }, "the monster's touches to leave no sanity");
        }
        finally
        {
            if (held is { } last)
                driver.KeyUp(last);
        }
    }
}
