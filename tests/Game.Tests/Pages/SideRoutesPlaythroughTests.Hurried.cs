using Loom;
using Loom.Headless;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// A player who hurries a timed danger's warning with Space, pressed every few frames through its lines and on
    /// as the last one closes, then takes a second before walking where it said: its time starts after the last
    /// line, with the keys taken and the view on the hero, and the walk, never running, reaches the safe place.
    /// </summary>
    [Theory]
    [InlineData("flat", 3)]
    [InlineData("flat", 8)]
    [InlineData("sofa", 4)]
    [InlineData("chase", 4)]
    [InlineData("doors", 4)]
    public void A_warning_hurried_with_space_still_gives_its_time_from_when_the_player_can_act(string name, int everyFrames)
    {
        var danger = TimedDangers[name];
        StartTheWalk("hurried-" + name + "-" + everyFrames);
        danger.ToTheWarning(this);
        var watch = new CanActWatch(danger.Room, danger.Caught, this, danger.Clock);
        new PlayerPace(Host, Driver).HurryThenReact(() => danger.WarningRead(this), "the warning of " + name, everyFrames, watch.Observe);
        var reacted = Time.FrameCount;
        new PlayerPace(Host, Driver).WalkUntil(danger.Arrow, () => danger.AtTheSafePlace(this) || danger.Caught(this),
            "walking to the safe place of " + name, HeadlessHost.FramesFor(60));
        Assert.False(danger.Caught(this), $"{name}: caught {(Time.FrameCount - reacted) / 60.0:0.0} s into the walk begun a second after the hurried lines; lines: {string.Join(" | ", watch.Lines)}");
        var starts = Walk!.CurMap!.DangerStarts;
        var start = watch.Start ?? (starts.Count > 0 ? starts[^1] : null);
        Assert.True(start is not null, name + ": no danger started counting");
        Assert.True(watch.LineClosed > 0 && start.Value.Frame >= watch.LineClosed,
            $"{name}: its time started on frame {start.Value.Frame}, before the last line closed ({watch.LineClosed})");
        danger.IntoTheSafePlace(this);
        Assert.False(danger.Caught(this), name + ": caught going into the safe place");
    }
}
