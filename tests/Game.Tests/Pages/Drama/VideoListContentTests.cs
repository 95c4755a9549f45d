/*
 * Plays lists of entries, each with a film, lines of text or neither, through VideoListContent.
 * Content builds the view with its player, label, mask and a button over the whole list, and Play
 * runs its initialising and showing as one routine. The tests then step frames, click or press
 * Space, and watch three things: the routine's end, the player's time and the mask's alpha.
 * StepCountingStarts tells a replayed film from one that plays once.
 */
using Loom;
using Loom.Media.Video;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Story;
using Xunit;

namespace MistyHarbour.Tests.Pages.Drama;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class VideoListContentTests : IDisposable
{
    private readonly PageWorld world = new(new Dictionary<string, string?> { ["雾散了"] = "The fog lifts" });
    private readonly RoutineHost runner;

    public VideoListContentTests() => runner = new SceneObject("Runner").AddComponent<RoutineHost>();

    public void Dispose() => world.Dispose();

    private VideoListContent Content(params VideoData[] entries)
    {
        var root = SceneObject.CreateUI("List", world.Canvas);
        root.RectTransform!.StretchToParent();
        var content = root.AddComponent<VideoListContent>();
        content.videoPlayer = new SceneObject("Film", root).AddComponent<VideoPlayer>();
        var text = SceneObject.CreateUI("Text", root);
        content.text = text.AddComponent<Label>();
        var mask = SceneObject.CreateUI("Mask", root);
        content.mask = mask.AddComponent<Image>();
        // Lets clicks pass through the mask, which would otherwise be able to catch those meant
        // for the button.
        content.mask.RaycastTarget = false;
        var next = SceneObject.CreateUI("Next", root);
        next.RectTransform!.StretchToParent();
        next.AddComponent<Image>();
        content.btn = next.AddComponent<Button>();
        content.videoDataList.AddRange(entries);
        // One frame for the new components to start before the routine uses them.
        world.Host.Step();
        return content;
    }

    private Routine Play(VideoListContent content)
    {
        IEnumerator<object?> Steps()
        {
            yield return content.CorInitView(new FlowCtrl());
            yield return content.CorShow();
        }
        return runner.StartRoutine(Steps());
    }

    [Fact]
    public void An_entry_with_neither_a_clip_nor_lines_is_skipped_with_a_warning()
    {
        // Two such entries, so the test also shows that the first does not end the list: each
        // gives its own warning.
        var content = Content(new VideoData { clip = null }, new VideoData { clip = null });
        var run = Play(content);
        world.Host.Step();
        Assert.True(run.IsDone);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("既没有视频也没有文字", StringComparison.Ordinal)));
    }

    [Fact]
    public void Lines_over_an_entry_without_a_clip_read_localised_and_end_the_entry_when_clicked_through()
    {
        // The table maps the line's key to another text, as the other languages' tables do.
        var content = Content(new VideoData { textContentList = ["雾散了"] });
        var run = Play(content);
        // Gives the line time to come up before its text is read and the click is sent.
        world.Host.StepSeconds(0.6);
        Assert.Equal("The fog lifts", content.text!.Text);
        Assert.False(run.IsDone);

        world.Driver.Click(content.btn!);
        world.Host.StepUntil(() => run.IsDone, "the list to end");
    }

    /// <summary>
    /// The key shared by both entries comes out twice: repeats are kept, in the order of entries
    /// and then of lines.
    /// </summary>
    [Fact]
    public void The_line_keys_are_handed_over_in_list_order()
    {
        var content = Content(new VideoData { textContentList = ["雾散了", "灯亮了"] }, new VideoData { textContentList = ["灯亮了"] });
        var keys = LocalizerKeyCheck.KeysOf(content);
        Assert.Equal(["雾散了", "灯亮了", "灯亮了"], keys);
    }

    /// <summary>Steps until the condition holds, counting how often the film starts playing on the way.</summary>
    private int StepCountingStarts(VideoPlayer player, Func<bool> until, string what, int maxFrames = 1200)
    {
        var starts = 0;
        // A start is a change from not playing to playing between two frames, so a film already
        // playing on entry is not counted.
        var wasPlaying = player.IsPlaying;
        for (var i = 0; i <= maxFrames; i++)
        {
            // Checked before each step, so a condition that already holds returns 0 and no frame
            // passes.
            if (until())
                return starts;
            // A film being decoded on the pool is waited for, so a busy machine cannot run the frames out first.
            Assert.True(player.PreparationWork?.Wait(TimeSpan.FromSeconds(20)) ?? true, "preparing took too long");
            world.Host.Step();
            if (player.IsPlaying && !wasPlaying)
                starts++;
            wasPlaying = player.IsPlaying;
        }
        // Throws instead of returning a count, so a film that hangs is not taken for one with few
        // starts.
        throw new TimeoutException("still waiting for " + what);
    }

    [Fact]
    public void A_looping_entry_replays_its_film_through_black_until_its_lines_are_clicked_through()
    {
        var content = Content(new VideoData { clip = Films.Bell(), isLoop = true, textContentList = ["雾散了"] });
        var player = content.videoPlayer!;
        var run = Play(content);
        // Watches the mask between the first and the second start of the film.
        var darkestBetween = 0f;
        var starts = StepCountingStarts(player, () =>
        {
            // The first start cannot meet this, as darkestBetween is still 0. Only a film near its
            // beginning after the mask was seen almost opaque counts as the second round.
            if (player.IsPlaying && player.Time < 0.1f && darkestBetween > 0.99f)
                return true;
            // Stopped with a time above 0 means the film has played and not yet begun again, so
            // the dark mask before the first start is left out.
            if (!player.IsPlaying && player.Time > 0)
                darkestBetween = Math.Max(darkestBetween, content.mask!.Color.A);
            // Also stops if the list ends early, so the assertion below fails at once and no
            // frames are spent waiting.
            return run.IsDone;
        }, "the film to come round again");
        Assert.False(run.IsDone);
        Assert.Equal(2, starts);
        Assert.True(darkestBetween > 0.99f);
        Assert.Equal("The fog lifts", content.text!.Text);
        world.Host.StepSeconds(1.2);
        Assert.True(content.mask!.Color.A < 0.01f, "the mask lifts again over the replay");

        // The click reads past the only line, which is what ends a looping entry; the film alone
        // would go on.
        world.Driver.Click(content.btn!);
        world.Host.StepUntil(() => run.IsDone, "the list to end", 600);
        // The list leaves the screen covered when it ends.
        Assert.True(content.mask.Color.A > 0.99f);
    }

    [Fact]
    public void A_non_looping_entry_holds_its_last_frame_until_its_lines_are_clicked_through()
    {
        var content = Content(new VideoData { clip = Films.Bell(), isLoop = false, textContentList = ["雾散了"] });
        var player = content.videoPlayer!;
        var run = Play(content);
        // Both parts are needed: the time alone could reach the length while the player still
        // counts as playing.
        var starts = StepCountingStarts(player, () => player.Time >= player.Length && !player.IsPlaying, "the film to end");
        // Well beyond the moment the film stops, so a replay or a fade to black would have shown
        // by now.
        world.Host.StepSeconds(3);

        Assert.Equal(1, starts);
        Assert.False(run.IsDone);
        Assert.False(player.IsPlaying);
        Assert.Equal(player.Length, player.Time);
        Assert.True(content.mask!.Color.A < 0.01f, "the last frame stays in view");

        // With the film already over, the unread line is the only thing that holds the entry open.
        world.Driver.Click(content.btn!);
        world.Host.StepUntil(() => run.IsDone, "the list to end", 600);
        Assert.True(content.mask.Color.A > 0.99f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void By_keys_the_film_takes_no_focus_frame_and_space_reads_its_line_on()
    {
        var content = Content(new VideoData { textContentList = ["雾散了"] });
        var run = Play(content);
        world.Host.StepSeconds(0.6);
        // Focus can take some frames to arrive and settle; a key pressed before that might not
        // reach the button.
        world.Host.StepUntil(() => KeyboardFocus.Current.Focused != null && !KeyboardFocus.Current.IsSettling, "the film's focus", 60);
        Assert.Same(content.btn, KeyboardFocus.Current.Focused);
        // The film is the click that reads on, not a control: no frame is drawn round it.
        Assert.False(World.Find("KeyboardFocusFrame/Frame")?.ActiveInHierarchy ?? false);

        // Space must do the same as a click on the focused button: read the line on and so end the
        // list.
        world.Driver.PressKey(Key.Space);
        world.Host.StepUntil(() => run.IsDone, "the list to end by Space");
        Assert.False(World.Find("KeyboardFocusFrame/Frame")?.ActiveInHierarchy ?? false);
    }
}
