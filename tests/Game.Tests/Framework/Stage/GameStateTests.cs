/*
 * Starts stages over a streaming folder without a manifest and checks what they provide all the
 * same, how they shut down and which switch their asset set-up obeys. StageWorld supplies the
 * canvas with its layers, and its StartStage steps frames until the set-up is finished, so
 * assertions can follow it directly.
 */
using Loom;
using Vesk.Stage;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stage;

/// <summary>
/// Sharing one xUnit collection keeps the world tests from running in parallel, which matters
/// because they use static state such as GameState.get and Log.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class GameStateTests : IDisposable
{
    private readonly StageWorld world = new();
    private static readonly string[] Expected = new[] { "BottomLayer", "MiddleLayer", "PopupLayer", "TopLayer" };

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_set_up_over_the_empty_catalogue_still_gives_layers_sound_pool_timer_and_file_io()
    {
        var stage = world.StartStage();

        Assert.Same(stage, GameState.get);
        Assert.False(stage.assetManager!.isAvailable);
        var canvas = world.Game.FindChild("Canvas")!;
        Assert.Equal(
            Expected,
            new[] { stage.uiBottom, stage.uiMiddle, stage.uiPopup, stage.uiTop }.Select(t => t!.SceneObject.Name));
        Assert.All(new[] { stage.uiBottom, stage.uiMiddle, stage.uiPopup, stage.uiTop }, t => Assert.Same(canvas, t!.SceneObject.Parent));
        Assert.NotNull(stage.sound2D);
        Assert.Null(stage.sound2D.LoadAudioClip("bgm"));
        Assert.False(stage.genericTaskThreadPool!.isDone);
        Assert.True(stage.eventloop!.isBegun);
    }

    [Fact]
    public void The_timer_ticks_with_the_frames_and_the_pool_runs_work()
    {
        var stage = world.StartStage();
        var fired = 0;
        // Planned for 0.1 seconds and stepped for 0.2, the callback runs once, which shows that a
        // plan does not repeat by default.
        stage.eventloop!.Plan(0.1f, () => fired++);
        using var ran = new ManualResetEventSlim();
        stage.genericTaskThreadPool!.AddTask(ran.Set);

        world.Host.StepSeconds(0.2);

        Assert.Equal(1, fired);
        // Pool work does not run on the stepped frames, so this waits in real time, for at most 10
        // seconds.
        Assert.True(ran.Wait(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Destroying_the_stage_ends_the_pool_and_the_timer_and_forgets_the_stage()
    {
        var stage = world.StartStage();
        // Both are taken before the destruction because the stage drops its timer reference then.
        var pool = stage.genericTaskThreadPool!;
        var timer = stage.eventloop!;

        Component.Destroy(stage);
        world.Host.Step();

        Assert.True(pool.isDone);
        Assert.False(timer.isBegun);
        Assert.Null(stage.eventloop);
        Assert.Null(GameState.get);
    }

    [Fact]
    public void The_asset_set_up_follows_the_bundle_managers_hot_update_switch()
    {
        // The switch is static and is read during set-up, so it is set before the stage starts.
        // The finally block resets it even when an assertion fails, or later tests would start in
        // hot-update mode.
        MV.Avg.BundleManager.UseHotShiftMode = true;
        try
        {
            var stage = world.StartStage();

            Assert.False(stage.assetManager!.isAvailable);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message == Vesk.Asset.AssetSetupRequest.DeviceMissingSandboxManifest);
            Assert.NotNull(stage.sound2D);
        }
        finally
        {
            MV.Avg.BundleManager.UseHotShiftMode = false;
        }
    }
}
