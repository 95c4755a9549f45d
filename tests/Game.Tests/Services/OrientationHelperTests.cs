/*
 * Checks how the orientation helper filters and reports screen orientations. The waiting tests
 * feed it a device orientation through the static CurrentOrientation delegate, hand over a setting
 * with SetAutoOrientation and advance the headless host by frames or seconds. The static change
 * event appends to reached, so an empty list means that the helper is still waiting.
 */
using Loom;
using Loom.Headless;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OrientationHelperTests : IDisposable
{
    /// <summary>
    /// Refuses both portrait orientations and permits both landscape ones; AutoRotation then fits
    /// too, while FaceUp and Unknown do not.
    /// </summary>
    private static readonly AutoOrientationSetting Landscape = new(false, false, true, true);

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<ScreenOrientation> reached = new();

    public OrientationHelperTests() => OrientationHelper.OnScreenOrientationChanged += reached.Add;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(ScreenOrientation.Portrait, false)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, false)]
    [InlineData(ScreenOrientation.LandscapeLeft, true)]
    [InlineData(ScreenOrientation.LandscapeRight, true)]
    [InlineData(ScreenOrientation.AutoRotation, true)]
    [InlineData(ScreenOrientation.FaceUp, false)]
    [InlineData(ScreenOrientation.Unknown, false)]
    public void Landscape_only_allows_the_two_landscape_orientations(ScreenOrientation orientation, bool allowed) =>
        Assert.Equal(allowed, Landscape.IsFit(orientation));

    [Fact]
    public void Held_in_portrait_the_change_is_raised_once_the_device_turns()
    {
        var orientation = ScreenOrientation.Portrait;
        // The delegate reads the local variable on each call, so reassigning it later turns the
        // device during a wait that is already running.
        OrientationHelper.CurrentOrientation = () => orientation;

        OrientationHelper.SetAutoOrientation(Landscape);
        host.Step(30);
        Assert.Empty(reached);
        orientation = ScreenOrientation.LandscapeRight;
        host.Step(2);

        Assert.Equal([ScreenOrientation.LandscapeRight], reached);
    }

    [Fact]
    public void An_orientation_that_never_comes_ends_the_wait_after_five_seconds()
    {
        OrientationHelper.CurrentOrientation = () => ScreenOrientation.Portrait;

        OrientationHelper.SetAutoOrientation(Landscape);
        // Stops 0.1 s short of the limit; the next 0.2 s end 0.1 s past it, and the unfit Portrait
        // is then reported as it stands.
        host.StepSeconds(OrientationHelper.SettleSeconds - 0.1);
        Assert.Empty(reached);
        host.StepSeconds(0.2);

        Assert.Equal([ScreenOrientation.Portrait], reached);
    }

    [Fact]
    public void An_allowed_orientation_needs_no_wait_and_the_platform_hook_starts_once()
    {
        OrientationHelper.SetAutoOrientation(Landscape);
        Platform.Init();
        var first = Platform.Instance;
        Platform.Init();

        Assert.Same(Landscape, OrientationHelper.Allowed);
        // No helper component is in the world, so no wait is running.
        Assert.Null(World.FindFirst<OrientationHelper>());
        Assert.IsType<BasePlatform>(first);
        Assert.Same(first, Platform.Instance);
    }
}
