/*
 * Checks how focus loss, minimising and restoring of the window reach the application's events,
 * and when the loop may run meanwhile. Each test changes the window's state through the host and
 * then steps it, because the news is delivered by a frame and not by the call itself. The
 * constructor subscribes to the focus, pause and resume events and writes them into one list, so a
 * test can compare their order across events.
 */
using Loom.Headless;
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class ApplicationFocusTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<string> heard = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the subscriptions land in the world
    /// that the host has just created.
    /// </summary>
    public ApplicationFocusTests()
    {
        Application.FocusChanged += focused => heard.Add(focused ? "focus" : "blur");
        Application.Paused += () => heard.Add("pause");
        Application.Resumed += () => heard.Add("resume");
    }

    public void Dispose() => host.Dispose();

    private sealed class FrameCounter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void Focus_loss_reaches_subscribers_at_the_start_of_the_next_frame()
    {
        host.Step();
        host.SetFocus(false);
        Assert.Empty(heard);
        // The property changes together with the event: until the next step, code that asks still
        // sees the window as focused.
        Assert.True(Application.IsFocused);
        host.Step();
        Assert.Equal(["blur"], heard);
        Assert.False(Application.IsFocused);

        host.SetFocus(false); // no change: nothing to raise
        host.SetFocus(true);
        host.Step();
        Assert.Equal(["blur", "focus"], heard);
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void Minimising_loses_focus_then_pauses_and_restoring_resumes_then_regains_focus()
    {
        // Minimising alone is enough to lose focus: no focus change is reported here, yet a blur
        // comes before the pause.
        host.SetMinimised(true);
        host.Step();
        Assert.Equal(["blur", "pause"], heard);
        Assert.True(Application.IsPaused);

        host.SetMinimised(false);
        host.SetFocus(true);
        host.Step();
        Assert.Equal(["blur", "pause", "resume", "focus"], heard);
        Assert.False(Application.IsPaused);
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void Focus_returning_to_a_minimised_window_resumes_it_first()
    {
        host.SetMinimised(true);
        // Nothing restores the window here. Focus on its own ends the pause, and the resume must
        // be heard before the focus.
        host.SetFocus(true);
        host.Step();
        Assert.Equal(["blur", "pause", "resume", "focus"], heard);
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void A_subscriber_that_fails_does_not_keep_the_news_from_the_others()
    {
        // The failing handler sits between the one from the constructor and the late one, so the
        // late list fills only if delivery goes on past the exception.
        Application.FocusChanged += _ => throw new InvalidOperationException("boom");
        var late = new List<bool>();
        Application.FocusChanged += late.Add;
        host.SetFocus(false);
        host.Step();
        Assert.Equal([false], late);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, false, 10)] // runs in the background: unfocused frames run on
    [InlineData(false, false, 0)] // may not: the loop holds still while unfocused
    [InlineData(false, true, 0)] // nor while minimised
    public void RunInBackgroundDecidesWhetherUnfocusedFramesRun(bool runInBackground, bool minimise, int unfocusedFrames)
    {
        var counter = new SceneObject("probe").AddComponent<FrameCounter>();
        Application.RunInBackground = runInBackground;
        // Two frames run first, so that the baselines below are taken from a counter that is
        // already updating.
        host.Step(2);
        var updatesBefore = counter.Updates;
        var timeBefore = Time.TimeSinceStart;
        var framesBefore = Time.FrameCount;

        if (minimise)
            host.SetMinimised(true);
        else
            host.SetFocus(false);
        host.Step(10);
        Assert.Equal(unfocusedFrames, counter.Updates - updatesBefore);
        Assert.Equal(unfocusedFrames, Time.FrameCount - framesBefore);
        // With ten unfocused frames the clock gains ten times the frame length; with none it
        // stands still, so held frames add no time.
        Assert.Equal(timeBefore + unfocusedFrames * HeadlessHost.FrameSeconds, Time.TimeSinceStart, 4);
        Assert.Equal(minimise ? ["blur", "pause"] : ["blur"], heard);

        host.SetFocus(true);
        host.Step();
        // The step that brings focus back also runs a frame, and held ones are not made up: the
        // total is 11 in the first case and 1 in the others.
        Assert.Equal(unfocusedFrames + 1, counter.Updates - updatesBefore);
        Assert.Equal("focus", heard[^1]);
    }
}
