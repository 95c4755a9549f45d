/*
 * Pins down how a frame animation turns a running clock into a picture, first on a clip alone
 * through GetFrameByTime, then on animators driving an image or a sprite renderer. The clips with
 * frames come from Quarters, so an expected index follows from where the folded clock falls among
 * four equal spans. The scene tests set up target and clip, step the host, then read back the
 * clock and the picture shown.
 */
using Loom;
using Loom.Graphics;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Toolkit.Animation;
using Xunit;

namespace MistyHarbour.Tests.Toolkit.Animation;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// Time.TimeScale is static and one test changes it.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FrameAnimatorTests : IDisposable
{
    private readonly ToolkitScene scene = new();

    public void Dispose()
    {
        // The scale is static and would outlive the scene, so it goes back to 1 before the next
        // test reads it.
        Time.TimeScale = 1f;
        scene.Dispose();
    }

    private static Sprite Picture(string name) => Sprite.FromTexture(new Texture2D(2 + name.Length, 2, name));

    /// <summary>Four frames ending at a quarter, a half, three quarters and the whole of the duration.</summary>
    private static FrameAnimatorClip Quarters(AnimatorLoopType loop, float duration = 1f, bool rewind = false)
    {
        var clip = new FrameAnimatorClip { loopType = loop, duration = duration, rewindWhenFinish = rewind };
        // A duration of 1 gives ends at 0.25, 0.5, 0.75 and 1; a duration of 100 gives 25, 50, 75
        // and 100.
        for (var i = 1; i <= 4; i++)
            clip.frameList.Add(new FrameAsset { sprite = Picture("f" + i), endTime = 0.25f * i * duration });
        return clip;
    }

    /// <summary>
    /// Loop folds 1.3 to 0.3, which lies in frame 1; PingPang runs back from 1 and turns 1.3 into
    /// 0.7, frame 2. A clock exactly on an end still belongs to that frame, so 0.25 gives frame 0.
    /// Once holds frame 3 past the end, or frame 0 with rewind. A duration of zero or less gives
    /// frame 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorLoopType.Loop, 1f, false, 1.3f, 1)]
    [InlineData(AnimatorLoopType.Loop, 1f, false, 0.25f, 0)]
    [InlineData(AnimatorLoopType.Loop, 1f, false, 1.0f, 0)]
    [InlineData(AnimatorLoopType.PingPang, 1f, false, 1.3f, 2)]
    [InlineData(AnimatorLoopType.PingPang, 1f, false, 2.0f, 0)]
    [InlineData(AnimatorLoopType.PingPangOnce, 1f, false, 1.3f, 2)]
    [InlineData(AnimatorLoopType.Once, 1f, false, 1.2f, 3)]
    [InlineData(AnimatorLoopType.Once, 1f, true, 1.2f, 0)]
    [InlineData(AnimatorLoopType.Once, 1f, false, 0.6f, 2)]
    [InlineData(AnimatorLoopType.Loop, 0f, false, 3.7f, 0)]
    [InlineData(AnimatorLoopType.PingPang, -1f, false, 3.7f, 0)]
    public void The_frame_for_a_clock_follows_the_folding_and_the_inclusive_end_times(AnimatorLoopType loop, float duration, bool rewind, float time, int expected)
    {
        var clip = Quarters(loop, 1f, rewind);
        // Set after the frames are built, so their end times stay at quarters of 1 even when the
        // duration is 0 or -1.
        clip.duration = duration;
        Assert.Same(clip.frameList[expected], clip.GetFrameByTime(time));
    }

    [Fact]
    public void A_clip_without_frames_gives_none_and_the_image_keeps_its_picture()
    {
        var image = SceneObject.CreateUI("Picture", scene.Canvas).AddComponent<Image>();
        var before = Picture("before");
        image.Sprite = before;
        var animator = image.SceneObject.AddComponent<ImageAnimator>();
        animator.targetImage = image;
        animator.PlayClip(new FrameAnimatorClip { loopType = AnimatorLoopType.Loop, duration = 1f }, true);

        scene.Host.Step(5);

        Assert.Null(animator.curClip!.GetFrameByTime(0.5f));
        Assert.Same(before, image.Sprite);
    }

    /// <summary>
    /// Percent is clamped to 0..1 and then multiplied by the duration, so 0.5 of 2 gives 1. Time
    /// keeps the remainder of a division by the duration, with its sign: -2.5 over 1 leaves -0.5. A
    /// zero duration puts the clock at 0.
    /// </summary>
    [Theory]
    [InlineData("percent", 1.5f, 1f, 1f)]
    [InlineData("percent", -0.5f, 1f, 0f)]
    [InlineData("percent", 0.5f, 2f, 1f)]
    [InlineData("time", 2.5f, 1f, 0.5f)]
    [InlineData("time", -2.5f, 1f, -0.5f)]
    [InlineData("time", 2.5f, 0f, 0f)]
    public void Progress_setters_place_the_clock_in_the_clip(string setter, float value, float duration, float clock)
    {
        var animator = SceneObject.CreateUI("Animator", scene.Canvas).AddComponent<ImageAnimator>();
        animator.curClip = Quarters(AnimatorLoopType.Loop);
        animator.curClip.duration = duration;
        if (setter == "percent")
            animator.SetProgressPercent(value);
        else
            animator.SetProgressTime(value);
        Assert.Equal(clock, animator.progressTime, 4);
    }

    [Fact]
    public void Play_resumes_or_restarts_and_a_once_clip_holds_its_last_frame_while_it_keeps_playing()
    {
        var image = SceneObject.CreateUI("Picture", scene.Canvas).AddComponent<Image>();
        var animator = image.SceneObject.AddComponent<ImageAnimator>();
        animator.SetAsSelf();
        var clip = Quarters(AnimatorLoopType.Once);
        animator.curClip = clip;
        // A start beyond the whole clip is pulled back to 1, so the first step already shows the
        // last frame.
        animator.startProgress = 1.7f;
        scene.Host.Step();
        Assert.Equal(1f, animator.startProgress);
        Assert.Same(clip.frameList[3].sprite, image.Sprite);

        animator.SetProgressPercent(0.6f);
        // Play(false) goes on from 0.6, and one step later the clock is still inside frame 2,
        // which ends at 0.75.
        animator.Play(false);
        scene.Host.Step();
        Assert.True(animator.progressTime > 0.6f);
        Assert.Same(clip.frameList[2].sprite, image.Sprite);

        // Play(true) rewinds and shows frame 0 within the call; no host step is needed.
        animator.Play(true);
        Assert.Equal(0f, animator.progressTime);
        Assert.Same(clip.frameList[0].sprite, image.Sprite);

        // Two seconds run well past the one-second clip: the clock is not stopped at the end, only
        // the picture holds.
        scene.Host.StepSeconds(2);
        Assert.True(animator.isPlaying);
        Assert.True(animator.progressTime > 1.9f);
        Assert.Same(clip.frameList[3].sprite, image.Sprite);

        animator.Pause();
        var paused = animator.progressTime;
        scene.Host.Step(3);
        Assert.Equal(paused, animator.progressTime);
    }

    [Fact]
    public void Under_a_global_scale_of_five_the_clock_runs_twenty_five_times_as_fast_times_its_own_factors()
    {
        var sprite = new SceneObject("Moth").AddComponent<SpriteRenderer>();
        var animator = sprite.SceneObject.AddComponent<SpriteRenderAnimator>();
        animator.targetSpriteRenderer = sprite;
        animator.speed = 2f;
        animator.SetTimeScale(0.5f);
        // The long duration keeps the clock in frame 0, which ends at 25, while the scaled time
        // passes.
        animator.PlayClip(Quarters(AnimatorLoopType.Loop, 100f), true);
        scene.Host.Step();
        var start = animator.progressTime;

        Time.TimeScale = 5f;
        scene.Host.Step(6);

        // Six steps of 1/60 second, times 25 for the global scale of 5 counted twice, times speed
        // 2 and own scale 0.5, which cancel out: 2.5 seconds.
        Assert.Equal(6 * 25 / 60f, animator.progressTime - start, 4);
        Assert.Same(animator.curClip!.frameList[0].sprite, sprite.Sprite);
    }

    [Fact]
    public void Without_a_clip_the_clock_still_runs_and_nothing_is_shown()
    {
        var image = SceneObject.CreateUI("Picture", scene.Canvas).AddComponent<Image>();
        var animator = image.SceneObject.AddComponent<ImageAnimator>();
        animator.SetAsSelf();
        animator.Play();
        animator.SetProgressTime(3f);
        animator.SetProgressPercent(0.5f);
        scene.Host.Step(2);
        Assert.True(animator.progressTime > 0f);
        Assert.Null(image.Sprite);
    }
}
