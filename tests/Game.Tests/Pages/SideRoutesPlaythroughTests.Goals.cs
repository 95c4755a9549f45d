using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string CellarGoal =
        "库房下面的地窖，黑得什么也看不见。先找火柴和灯芯把墙边的灯点上，再看看守灯人挂在墙上的潮汐表；看完就从这道楼梯回去。";

    /// <summary>Whether the line is drawn, however the screen broke it into rows.</summary>
    private bool Says(string line) => Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == line);

    /// <summary>
    /// Down the store room's stairs: at the foot of them, before anything else, the cellar says what it asks of the
    /// player and the way back up; the second time down it does not say it again.
    /// </summary>
    [Fact]
    public void The_store_cellar_says_its_goal_and_its_way_back_at_the_foot_of_its_stairs_once()
    {
        StartTheWalk("side-cellar-goal");
        WalkTo("Lighthouse", "CellarDoor");
        var told = 0;
        var shown = false;
        float? toldAt = null;
        bool Watch()
        {
            var now = Says(CellarGoal);
            if (now && !shown)
            {
                told++;
                toldAt ??= Walk!.CurMap!.GetPlayer()!.Visual.PosX;
            }
            shown = now;
            return told > 0 && RoomIsFree(Cellar);
        }
        ReadUntil(Watch, "the cellar's goal");
        Assert.True(toldAt < -1400f, "the goal was said away from the stairs, at " + toldAt);
        Assert.Equal(0f, Get("WMDemoDraughtFelt"));

        GoThrough(Cellar, "Stairs", "Lighthouse");
        WalkTo("Lighthouse", "CellarDoor");
        ReadUntil(() => Watch() && Walk!.CurMapName == Cellar, "the cellar again");
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            Watch();
        }
        Assert.Equal(1, told);
    }
}
