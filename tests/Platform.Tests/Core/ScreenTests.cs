/*
 * Checks how window requests pass through the static Screen: it records the new settings as
 * Current and raises Changed, which a real host would apply. The constructor stands in for that
 * host with a fixed display of 2560x1440 and a list of the settings it was handed. Comparing
 * Current with that list tells a recorded request from an applied or refused one.
 */
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class ScreenTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<WindowSettings> applied = new();

    public ScreenTests()
    {
        // Field initialisers run before this body, so the host already exists when the display
        // query and the handler are set.
        Screen.SetDisplayQuery(() => (2560, 1440));
        Screen.Changed += applied.Add;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The requests are delegates, so they run inside the test, after the constructor has set the
    /// display they read.
    /// </summary>
    public static TheoryData<Action, WindowSettings> Requests => new()
    {
        { () => Screen.SetWindowed(1024, 768), new WindowSettings(WindowMode.Windowed, 1024, 768) },
        { Screen.SetWindowedAtDisplayResolution, new WindowSettings(WindowMode.Windowed, 2560, 1440) },
        { Screen.SetBorderlessFullScreen, new WindowSettings(WindowMode.FullScreen, 2560, 1440) },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_is_recorded_and_handed_to_the_host(Action request, WindowSettings expected)
    {
        Assert.Equal(Screen.DefaultWindow, Screen.Current);
        request();
        Assert.Equal(expected, Screen.Current);
        Assert.Equal([expected], applied);
    }

    [Fact]
    public void Display_resolution_is_what_the_display_reports_now()
    {
        Assert.Equal((2560, 1440), Screen.DisplayResolution);
        Screen.SetDisplayQuery(() => (3840, 2160));
        Assert.Equal((3840, 2160), Screen.DisplayResolution);
        Screen.SetDisplayQuery(() => (0, 0)); // a display that cannot say
        // A reported size of zero falls back to the headless display instead of being passed on.
        Assert.Equal(Screen.HeadlessDisplay, Screen.DisplayResolution);
    }

    [Fact]
    public void Full_screen_keys_go_back_to_the_last_window_size()
    {
        Screen.SetWindowed(1024, 768);
        Screen.ToggleFullScreen();
        Assert.Equal(new WindowSettings(WindowMode.FullScreen, 2560, 1440), Screen.Current);
        Screen.ToggleFullScreen();
        Assert.Equal(new WindowSettings(WindowMode.Windowed, 1024, 768), Screen.Current);

        // A size reported from outside replaces the remembered 1024x768, so the next round trip
        // returns to 1500x900.
        Screen.ReportWindowSize(1500, 900); // the user dragged the frame
        Screen.ToggleFullScreen();
        Screen.ToggleFullScreen();
        Assert.Equal(new WindowSettings(WindowMode.Windowed, 1500, 900), Screen.Current);
    }

    /// <summary>
    /// The last case is positive in both directions and still refused, so the limit is a minimum
    /// size, not just above zero.
    /// </summary>
    [Theory]
    [InlineData(0, 768)]
    [InlineData(1024, -1)]
    [InlineData(100, 100)]
    public void A_too_small_window_is_refused_with_an_error_and_the_window_stays(int width, int height)
    {
        Screen.SetWindowed(width, height);
        Assert.Equal(Screen.DefaultWindow, Screen.Current);
        Assert.Empty(applied);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"{width}x{height}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_host_that_fails_to_apply_is_logged_and_the_request_stays_recorded()
    {
        Screen.Changed += _ => throw new InvalidOperationException("no display");
        Screen.SetBorderlessFullScreen();
        Assert.True(Screen.IsFullScreen);
        // The recording handler was added first, so it has its entry before the second one throws.
        Assert.Single(applied);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no display", StringComparison.Ordinal));
    }
}
