/*
 * Plays map effects as routines on a headless host and checks how long each one holds its caller,
 * what it leaves in the player data and which finish content it hands over. Every test builds an
 * effect on the shared room, starts CorPlayEffect on the runner, steps the host by seconds and
 * reads IsDone just before and just after the expected end. An effect that needs the store or the
 * finish callback gets them through Init before it is played.
 */
using Loom;
using Loom.Headless;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story;
using MistyHarbour.Toolkit.Motion;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Windows;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MapEffectTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly SceneObject room;
    private readonly RoutineHost runner;
    private readonly PlayerData store = new();
    private readonly List<string> applied = new();

    public MapEffectTests()
    {
        // Console echo is static state, so it outlives this instance; Dispose turns it on again
        // for the tests that follow in the collection.
        Log.EchoToConsole = false;
        room = FigureKit.Rect(SceneObject.CreateUI("Canvas"), "Room", 0, 4000);
        runner = new SceneObject("Runner").AddComponent<RoutineHost>();
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Log.EchoToConsole = true;
    }

    /// <summary>
    /// Builds a new door object on each call, with a glide from 0 to 80 over half a second. Two
    /// calls with one key share only the store, which lets a test act out leaving the room and
    /// entering it again. Init comes last because it reads the state key set just above.
    /// </summary>
    private GlideMapEffect Glide(string stateKey)
    {
        var o = FigureKit.Rect(room, "PlayMapEffect_Door", 0, 100);
        var effect = o.AddComponent<GlideMapEffect>();
        effect.tweener = o.AddComponent<GlideHelper>();
        (effect.tweener.tweenTarget, effect.tweener.startFloatValue, effect.tweener.targetFloatValue, effect.tweener.duration) =
            (TweenTarget.LocalPositionY, 0f, 80f, 0.5f);
        (effect.stateKey, effect.finishContent) = (stateKey, "SetFloat_DoorMoved_1");
        effect.Init(store, applied.Add);
        return effect;
    }

    [Fact]
    public void An_effect_with_a_state_key_plays_once_a_run_and_shows_its_end_at_later_entries()
    {
        var first = runner.StartRoutine(Glide("DoorSlid").CorPlayEffect(null));
        // The glide lasts 0.5 seconds, so it is still running at 0.4 and over at 0.6. Only then
        // are the key stored and the finish content applied.
        host.StepSeconds(0.4);
        Assert.False(first.IsDone);
        host.StepSeconds(0.2);
        Assert.True(first.IsDone);
        Assert.True(store.GetBool("DoorSlid"));
        Assert.Equal(["SetFloat_DoorMoved_1"], applied);

        var again = Glide("DoorSlid");
        // Init alone puts the new door at its end, since the store already holds the key. Playing
        // it then finishes inside StartRoutine, without a frame, and applies nothing more.
        Assert.Equal(80f, again.Transform.LocalPosition.Y);
        var second = runner.StartRoutine(again.CorPlayEffect(null));
        Assert.True(second.IsDone);
        Assert.Single(applied);
    }

    [Fact]
    public void Without_a_state_key_an_effect_plays_every_time_from_its_start()
    {
        // An empty key keeps nothing in the store, so both plays run in full and each applies the
        // finish content.
        var effect = Glide("");
        Assert.Equal(0f, effect.Transform.LocalPosition.Y);
        for (var i = 0; i < 2; i++)
        {
            var play = runner.StartRoutine(effect.CorPlayEffect(null));
            host.StepSeconds(0.6);
            Assert.True(play.IsDone);
        }
        Assert.Equal(2, applied.Count);
    }

    [Theory]
    [InlineData(true, 2, 0.5, 2.5, false)]
    [InlineData(false, 2, 0.5, 0, true)]
    public void An_animation_effect_holds_the_command_for_its_passes_only_in_block_mode(bool block, int loops, double delay,
        double held, bool endsAtOnce)
    {
        var o = FigureKit.Rect(room, "PlayMapEffect_Ghost", 0, 100);
        var effect = o.AddComponent<PlayAnimationMapEffect>();
        (effect.isBlockMode, effect.loopCount, effect.delayTime, effect.waitTime) = (block, loops, (float)delay, 1f);
        effect.Init(store, applied.Add);
        var play = runner.StartRoutine(effect.CorPlayEffect(null));
        Assert.Equal(endsAtOnce, play.IsDone);
        if (!endsAtOnce)
        {
            // The block case holds for the delay plus its passes: 0.5 + 2 * 1 = 2.5 seconds,
            // probed at 2.4 and 2.6.
            host.StepSeconds(held - 0.1);
            Assert.False(play.IsDone);
            host.StepSeconds(0.2);
            Assert.True(play.IsDone);
        }
        host.StepSeconds(3);
        // Playing uses the loop count up, in either mode. A replay of the same effect therefore
        // has no passes left and holds for no longer than the delay, even in block mode.
        Assert.Equal(0, effect.loopCount);
        var replay = runner.StartRoutine(effect.CorPlayEffect(null));
        host.StepSeconds(delay + 0.05);
        Assert.True(replay.IsDone);
    }

    [Theory]
    [InlineData(true, 1.5, false)]
    [InlineData(false, 0, true)]
    public void A_sound_effect_holds_the_command_for_the_clip_when_asked(bool waitForSound, double seconds, bool endsAtOnce)
    {
        var effect = FigureKit.Rect(room, "PlayMapEffect_Bell", 0, 100).AddComponent<PlaySoundEffect>();
        effect.waitForSound = waitForSound;
        // 66150 samples at 44100 a second make a clip of 1.5 seconds, which is the hold expected
        // in the waiting case.
        effect.sound = Loom.Audio.AudioClip.Create("bell", 66150, 1, 44100);
        var play = runner.StartRoutine(effect.CorPlayEffect(null));
        Assert.Equal(endsAtOnce, play.IsDone);
        if (!endsAtOnce)
        {
            host.StepSeconds(seconds - 0.1);
            Assert.False(play.IsDone);
            host.StepSeconds(0.2);
            Assert.True(play.IsDone);
        }
    }
}
