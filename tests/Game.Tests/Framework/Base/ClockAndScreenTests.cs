/*
 * Checks the framework's clock, screen and folder helpers against what they are built on: the
 * machine's local clock, the headless host's frame clock and the static `Application` values.
 * Tests that need game time step the host frame by frame. The `Application` values are shared by
 * the whole process, so `Dispose` puts the screen sizes back before it drops the host.
 */
using Loom;
using Loom.Headless;
using Vesk.Utility;
using Xunit;

namespace Game.Tests.Framework.Base;

[Collection(WorldCollection.Name)]
public sealed class ClockAndScreenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose()
    {
        Application.ScreenSize = (1920, 1080);
        Application.SafeArea = (0, 0, 1920, 1080);
        host.Dispose();
    }

    [Fact]
    public void NowTime_reads_the_local_wall_clock_in_milliseconds_from_1970()
    {
        var before = (DateTime.Now - new DateTime(1970, 1, 1)).TotalMilliseconds;
        var now = ForgeUtility.NowTime();
        var after = (DateTime.Now - new DateTime(1970, 1, 1)).TotalMilliseconds;

        Assert.InRange(now, before, after);
        Assert.InRange(ForgeUtility.NowTimeInt(), (long)before, (long)after + 1000);
    }

    [Fact]
    public void ForgeTime_is_scaled_game_time_at_the_start_of_the_frame()
    {
        host.Step(30);
        Time.TimeScale = 2;
        host.Step(30);

        // Thirty frames at normal speed give 0.5 s and thirty at double speed give 1.0 s, so a
        // frame lasts a sixtieth of a second and the sum is 1.5.
        Assert.Equal(1.5, ForgeUtility.ForgeTime(), 3);
    }

    [Fact]
    public void Screen_and_safe_area_sizes_come_from_the_application()
    {
        Application.ScreenSize = (2560, 1440);
        Application.SafeArea = (40, 0, 2480.7f, 1399.9f);

        // Fractions are cut off, not rounded: 2480.7 gives 2480 and 1399.9 gives 1399.
        Assert.Equal((2560, 1440, 2480, 1399),
            (ScreenUtility.GetScreenWidth(), ScreenUtility.GetScreenHeight(), ScreenUtility.GetScreenSafeWidth(), ScreenUtility.GetScreenSafeHeight()));
    }

    [Fact]
    public void Folders_follow_the_application()
    {
        Assert.Equal(Application.PersistentDataPath, ForgeUtility.GetPersistentPath());
        Assert.Equal(Application.StreamingAssetsPath, ForgeUtility.GetStreamingPath());
        Assert.Equal(AppContext.BaseDirectory, ForgeUtility.GetDataPath());
    }
}
