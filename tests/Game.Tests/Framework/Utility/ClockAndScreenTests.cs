/*
 * Checks the clock readings of ForgeUtility and the safe-area sizes of ScreenUtility against a
 * headless host. The tests drive static engine state, namely the time scale and the safe area, so
 * Dispose puts the screen values back before the host is torn down.
 */
using Loom;
using Loom.Headless;
using Vesk.Utility;
using Xunit;

namespace MistyHarbour.Tests.Framework.Utility;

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
        var nowInt = ForgeUtility.NowTimeInt();
        var after = (DateTime.Now - new DateTime(1970, 1, 1)).TotalMilliseconds;

        // Readings taken before and after bracket the result, so no tolerance is needed. The
        // whole-number version drops its fraction, so its bounds are truncated too.
        Assert.InRange(now, before, after);
        Assert.InRange(nowInt, (long)before, (long)after);
    }

    [Fact]
    public void ForgeTime_is_scaled_game_time_at_the_start_of_the_frame()
    {
        host.Step(30);
        Time.TimeScale = 2;
        host.Step(30);

        // Thirty frames at normal speed add 0.5 s and thirty at double speed add 1 s; unscaled
        // time would read 1.0.
        Assert.Equal(1.5, ForgeUtility.ForgeTime(), 3);
    }

    /// <summary>
    /// 1787.5 becomes 1787, so sizes are truncated and not rounded, and the x offset of 132.5 is
    /// neither added nor subtracted.
    /// </summary>
    [Theory]
    [InlineData(40, 2480.7f, 1399.9f, 2480, 1399)]
    [InlineData(0, 0.99f, 1080f, 0, 1080)]
    [InlineData(132.5f, 1787.5f, 1000.49f, 1787, 1000)]
    public void Safe_area_sizes_drop_fractions_of_a_pixel_and_leave_out_its_offset(float x, float width, float height, int safeWidth, int safeHeight)
    {
        Application.SafeArea = (x, 0, width, height);

        Assert.Equal((safeWidth, safeHeight), (ScreenUtility.GetScreenSafeWidth(), ScreenUtility.GetScreenSafeHeight()));
    }
}
