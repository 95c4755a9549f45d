/*
 * Plays the attic's scripted scenes in a walkable room, from the press on a stand to the lines,
 * stored values and windows that result. AtticWorld supplies the room, driver and store: Take
 * picks up an item, Use opens a stand's window, and Settle lets what was set off run out. Tests
 * compare the lines heard, the store's WMAttic values and the state of the game inside the window.
 * Windows also add to a counter in the store, which shows how often a finish was handled.
 */
using Loom;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Scenes;

/// <summary>The attic's scripted scenes, opened from their stands and played through real input.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AtticSceneTests : IDisposable
{
    /// <summary>
    /// Heard compares whole strings, so these constants have to match the spoken lines character
    /// for character.
    /// </summary>
    private const string AltarMissing = "供台上少了东西：两支蜡烛和一个打火机。";
    private const string AltarDone = "烛光下显出了三个数字：二、四、七。";
    private const string NoSandbag = "要是有个沙包，也许能把那个铜钮打下来。";
    private const string PhotoLine = "照片背面写着：灯塔，一九九五年。";
    private const string GearsFirst = "齿轮还卡着相框，得先把四个齿轮都拧下来。";
    /// <summary>
    /// This one is expected in the heard lines as its key, not as words.
    /// </summary>
    private const string FrameNote = "attic_frame_note";
    private const string BedEscape = "床底的东西不见了。我进来的那扇门旁边，门缝里透出光来——快从那里离开。";
    private const string BedLook = "那双眼睛越来越近……";
    private const string Closing = "attic_classroom_closing";

    /// <summary>
    /// Built by the field initialiser, and so before the constructor body, which already needs the
    /// room to exist. xUnit makes a new one for each test case.
    /// </summary>
    private readonly AtticWorld attic = new();

    public void Dispose() => attic.Dispose();

    private const string FinishKey = "TestHostFinishes";

    /// <summary>
    /// Existing finish commands stay in front and the counter is joined on with a semicolon. Empty
    /// strings are dropped first, so a window without commands gets the counter alone and no stray
    /// separator.
    /// </summary>
    public AtticSceneTests()
    {
        // Each window counts the finishes its host handles in the store, through its own finish commands.
        foreach (var window in WalkWorld.Room.SceneObject.GetComponentsInChildren<GameContainerWindow>(true))
            window.gameFinishContent = string.Join(";", new[] { window.gameFinishContent, "AddFloat_" + FinishKey + "_1" }.Where(c => c.Length > 0));
        // Cleared after the world is built, so the tests that search the log find only what their
        // own scene wrote.
        Log.ClearEntries();
    }

    /// <summary>
    /// The store keeps numbers as floats; the cast gives back a whole count to compare.
    /// </summary>
    private int HostFinishes => (int)attic.Store.GetFloat(FinishKey);

    /// <summary>Steps until the window's host has handled one more finish than it had.</summary>
    private void StepUntilHostFinished(int before) =>
        attic.Host.StepUntil(() => HostFinishes > before, "the host's callback", 900);

    /// <summary>Opens the bed's window (its clip decodes on a worker, which the host's steps wait for).</summary>
    private GameContainerWindow UseBed() => attic.Use("Bed");

    /// <summary>
    /// Counts the times a line was spoken, so a test can tell a line said once from one repeated on
    /// reopening.
    /// </summary>
    private int Heard(string line) => attic.Lines.Count(l => l == line);

    /// <summary>
    /// IsType asks for exactly this type and fails the test with a clear message if the window
    /// holds another game.
    /// </summary>
    private static T Game<T>(GameContainerWindow window) where T : GameContent => Assert.IsType<T>(window.gameContent);

    /// <summary>
    /// Reads the three objects numbered 0 to 2 under a prefix, such as Off0 to Off2. The sequence
    /// is lazy, so the states are those at the moment an assert walks through it.
    /// </summary>
    private static IEnumerable<bool> Shown(SceneObject scene, string prefix) =>
        Enumerable.Range(0, 3).Select(i => scene.Find("Candles/" + prefix + i)!.ActiveSelf);

    [Theory]
    [InlineData("Candle1 Candle2")]
    [InlineData("Candle1 Lighter")]
    [InlineData("")]
    public void An_altar_missing_an_item_speaks_its_line_and_shows_only_the_middle_candle(string taken)
    {
        // The empty case splits into no items at all, so the altar is then opened with nothing in
        // hand.
        foreach (var item in taken.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            attic.Take(item);
        var window = attic.Use("Altar");
        attic.Settle();

        var altar = Game<GongTaiGame>(window).SceneObject;
        Assert.Equal(1, Heard(AltarMissing));
        Assert.Equal([false, true, false], Shown(altar, "Off"));
        Assert.DoesNotContain(true, Shown(altar, "On"));
        Assert.DoesNotContain(true, Shown(altar, "Digit"));
        // The altar's state stays at 0, so the player can fetch the missing items and try again.
        Assert.Equal(0f, attic.Store.GetFloat("WMAtticAltarState"));
    }

    [Fact]
    public void The_altar_with_all_three_lights_the_candles_reveals_the_code_and_opens_solved_again()
    {
        foreach (var item in new[] { "Candle1", "Candle2", "Lighter" })
            attic.Take(item);
        var window = attic.Use("Altar");
        // Leaves time for the candles and digits to appear before Settle waits for the rest.
        attic.Host.StepSeconds(4);
        attic.Settle();

        var altar = Game<GongTaiGame>(window).SceneObject;
        Assert.Equal(1, Heard(AltarDone));
        Assert.Equal((1f, 1f), (attic.Store.GetFloat("WMAtticAltarState"), attic.Store.GetFloat("WMAtticCodeUnlock")));
        Assert.Equal([true, true, true], Shown(altar, "Digit"));
        Assert.False(altar.Find("Mask")!.ActiveSelf);
        Assert.True(AtticWorld.IsOpen(window)); // the player closes it

        attic.Close(window);
        attic.Store.SetFloat("WMAtticLighter", 0f); // a solved altar no longer asks for its items
        window = attic.Use("Altar");
        attic.Settle();
        Assert.Equal([true, true, true], Shown(altar, "On"));
        Assert.Equal([false, false, false], Shown(altar, "Off"));
        // Still one from the first visit: reopening shows the solved altar without speaking its
        // line again.
        Assert.Equal(1, Heard(AltarDone));
        Assert.Equal(0, Heard(AltarMissing));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5e-45f)] // within the engine's float tolerance of none, yet above float.Epsilon
    public void Without_a_sandbag_the_throw_speaks_its_line_and_the_window_stays_open(float held)
    {
        // Set directly in the store, because picking up the bag could only give a whole sandbag.
        attic.Store.SetFloat("WMAtticSandbag", held);
        var window = attic.Use("Sandbag");
        attic.Host.StepUntil(() => !Game<ShaBaoGame>(window).mask!.ActiveSelf, "the line to end", 120);
        // A few more frames, so that a window closing or a mask returning just after the line
        // would be caught.
        attic.Host.Step(5);

        Assert.Equal(1, Heard(NoSandbag));
        Assert.True(AtticWorld.IsOpen(window));
        Assert.False(Game<ShaBaoGame>(window).mask!.ActiveSelf);
        Assert.Equal(0f, attic.Store.GetFloat("WMAtticKnobDown"));
    }

    [Fact]
    public void With_a_sandbag_the_throw_knocks_the_knob_down_queues_its_events_and_closes()
    {
        attic.Take("Bag");
        Assert.Equal(1f, attic.Store.GetFloat("WMAtticSandbag"));
        // Taken before the window opens, so the last assert can show that the throw was handled
        // once and not twice.
        var before = HostFinishes;
        var window = attic.Use("Sandbag");
        var knob = Game<ShaBaoGame>(window).yuanniu!;

        attic.Host.StepUntil(() => !AtticWorld.IsOpen(window), "the throw to finish", 300);
        attic.Settle();

        Assert.Equal(-300f, knob.LocalPosition.Y, 1f);
        // The throw uses the sandbag up: the knob's value goes to 1 while the bag's drops from 1
        // back to 0.
        Assert.Equal((1f, 0f), (attic.Store.GetFloat("WMAtticKnobDown"), attic.Store.GetFloat("WMAtticSandbag")));
        Assert.Equal(0, Heard(NoSandbag));
        Assert.Equal(before + 1, HostFinishes);
    }

    [Fact]
    public void A_photo_frame_reopened_half_done_counts_its_hidden_gears_and_finishes_with_its_story()
    {
        var window = attic.Use("PhotoFrame");
        var frame = Game<PhotoFrameGame>(window);
        var gears = frame.gearList.Select(g => g!).ToList();
        attic.Driver.Click(gears[0]);
        attic.Driver.Click(gears[0]); // the second press on a turning gear does nothing
        attic.Driver.Click(gears[1]);
        attic.Host.StepSeconds(1.2);
        Assert.False(gears[0].SceneObject.ActiveSelf);
        Assert.False(gears[1].SceneObject.ActiveSelf);
        // Closed with two of four gears off, which the reopened frame has to count from the gears
        // already hidden.
        attic.Close(window);

        window = attic.Use("PhotoFrame");
        attic.Driver.Click(frame.nextStepTap!); // no tap counts before every gear is off: the line says what comes first
        attic.Host.StepUntil(() => Heard(GearsFirst) == 1, "the frame's answer to a tap too soon", 120);
        attic.Settle();
        attic.Driver.Click(gears[2]);
        attic.Driver.Click(gears[3]);
        attic.Host.StepSeconds(1.2);
        Assert.Contains(Log.Entries, e => e.Message == "all done");
        // Remembered once the gears are off, so the first accepted tap can be seen to move this
        // piece.
        var left = frame.part2!.AnchoredPosition;

        attic.Driver.Click(frame.nextStepTap!);
        attic.Host.StepSeconds(1.2);
        Assert.NotEqual(left, frame.part2.AnchoredPosition);
        attic.Driver.Click(frame.nextStepTap!);
        attic.Host.StepSeconds(1.2);
        // The third tap is the last. It marks the play as finished and hides part3 within two
        // frames, well before the window closes.
        attic.Driver.Click(frame.nextStepTap!);
        attic.Host.Step(2);
        Assert.True(window.IsPlayFinish);
        Assert.False(frame.part3!.SceneObject.ActiveSelf);

        attic.Host.StepUntil(() => !AtticWorld.IsOpen(window), "the frame to finish", 400);
        attic.Settle();
        // The flag holds only while the finished window is still open; closing clears it for the
        // next visit.
        Assert.False(window.IsPlayFinish);
        Assert.Equal(1, Heard(PhotoLine));
    }

    [Fact]
    public void Three_quick_knocks_on_the_photo_frame_each_count_while_its_pieces_fall()
    {
        var window = attic.Use("PhotoFrame");
        var frame = Game<PhotoFrameGame>(window);
        // Knocked three times as the goal says, without waiting for each piece to fall.
        new PuzzleSolver(attic.Driver).PhotoFrame(frame);
        Assert.Contains(Log.Entries, e => e.Message == "all done");
        // Allows for pieces still falling, because the solver does not wait between its knocks.
        attic.Host.StepUntil(() => !frame.part3!.SceneObject.ActiveSelf, "the photo to lie free", 300);
        attic.Host.StepUntil(() => !AtticWorld.IsOpen(window), "the frame to finish", 400);
        attic.Settle();
        Assert.Equal(1, Heard(PhotoLine));
    }

    [Fact]
    public void The_note_beside_the_photo_frame_says_how_it_comes_apart_and_the_frame_says_its_goal()
    {
        attic.Press("FrameNote");
        Assert.Contains(FrameNote, attic.Lines);
        var window = attic.Use("PhotoFrame");
        var goal = window.SceneObject.FindDescendant("Goal")!;
        Assert.True(goal.ActiveInHierarchy);
        // Checks the key handed to the text, not its words, so the assert does not depend on the
        // language shown.
        Assert.Equal("attic_frame_goal", goal.GetComponent<MV.Avg.Localizer_Text>()!.args![0].key);
        // Tapped before its gears are off, the frame answers with its line, once per tap.
        var frame = Game<PhotoFrameGame>(window);
        attic.Driver.Click(frame.nextStepTap!);
        attic.Host.StepUntil(() => Heard(GearsFirst) == 1, "the line of a tap too soon", 120);
        attic.Settle();
        // An early tap must change nothing: the gears stay on and the play is not finished.
        Assert.All(frame.gearList, g => Assert.True(g!.SceneObject.ActiveSelf));
        Assert.False(window.IsPlayFinish);
    }

    [Fact]
    public void The_diary_turns_one_page_per_turn_marks_the_last_and_keeps_its_page()
    {
        var window = attic.Use("Diary");
        var diary = Game<ReadBook>(window);
        var next = window.SceneObject.FindDescendant("Next")!;
        var prev = window.SceneObject.FindDescendant("Prev")!;

        attic.Driver.Click(next);
        attic.Driver.Click(next); // inside the page turn: ignored
        attic.Host.StepSeconds(1);
        // Two clicks but only one page on, since the second fell inside the first turn.
        Assert.Equal(1, diary.CurrentPage);
        Assert.True(diary.pageList[1]!.SceneObject.ActiveSelf);
        Assert.False(diary.pageList[0]!.SceneObject.ActiveSelf);

        attic.Driver.Click(next);
        attic.Host.StepSeconds(1);
        // The pages run from 0 to 2. Asking for more on page 2 stays there and sets the finish
        // flag; merely arriving on it is not tested as enough.
        attic.Driver.Click(next); // the last page: no turn, the play counts as finished
        attic.Host.StepSeconds(1);
        Assert.Equal(2, diary.CurrentPage);
        Assert.True(diary._isGameFinish);

        attic.Driver.Click(prev);
        attic.Host.StepSeconds(1);
        Assert.Equal(1, diary.CurrentPage);
        // Turning back does not take the finish away.
        Assert.True(diary._isGameFinish);
        // Going back plays the book's page-turn figure in reverse.
        Assert.Equal(-1f, diary.book!.Figure.TimeScale);

        attic.Close(window);
        window = attic.Use("Diary");
        // The same game object is read after reopening: the page is kept and shown at full alpha,
        // while the finish flag starts afresh.
        Assert.Equal(1, diary.CurrentPage);
        Assert.Equal(1f, diary.pageList[1]!.Alpha);
        Assert.False(diary._isGameFinish);
    }

    /// <summary>The picture the book draws topmost under the page's words: the page's own, or the cover's.</summary>
    private static Loom.Graphics.Texture2D? BookUnder(ReadBook diary, int page)
    {
        // Takes the centre of the page's text as the point to look under.
        var words = diary.pageList[page]!.SceneObject.FindDescendant("Text")!.RectTransform!.WorldRect.Center;
        // Records the draw calls, keeps those made by the book, and takes the last one covering
        // the point, since later calls are painted over earlier ones. Gives null when the book
        // draws nothing there.
        return Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
            .Where(c => c.Source == diary.book)
            .LastOrDefault(c => Contains(c.Quad, words))?.Quad.Texture;
    }

    private static bool Contains(Loom.Rendering.QuadDraw quad, System.Numerics.Vector2 point)
    {
        // Works from the smallest and largest corner values, so a mirrored quad with its left and
        // right swapped is handled too. Points exactly on the edge count as outside.
        var xs = new[] { quad.BottomLeft.X, quad.TopLeft.X, quad.TopRight.X, quad.BottomRight.X };
        var ys = new[] { quad.BottomLeft.Y, quad.TopLeft.Y, quad.TopRight.Y, quad.BottomRight.Y };
        return point.X > xs.Min() && point.X < xs.Max() && point.Y > ys.Min() && point.Y < ys.Max();
    }

    [Fact]
    public void The_diarys_entries_are_written_on_a_page_after_every_turn_both_ways()
    {
        var window = attic.Use("Diary");
        var diary = Game<ReadBook>(window);
        attic.Host.Step(2);
        var page = BookUnder(diary, 0);
        Assert.NotNull(page);
        // The page picture is the narrower of the book's two pictures.
        Assert.True(page!.Width < 300, "the first entry stands on a picture " + page.Width + " wide");
        // Walks the pages 0, 1, 2, 1, 0, so the middle page is reached from both sides. After each
        // turn the very same page picture has to lie under the words.
        var turns = new[] { diary.nextBtn!, diary.nextBtn!, diary.prevBtn!, diary.prevBtn! };
        foreach (var turn in turns)
        {
            attic.Driver.Click(turn);
            attic.Host.StepSeconds(1.2);
            var shown = diary.CurrentPage;
            Assert.True(diary.pageList[shown]!.Alpha > 0.9f);
            Assert.Same(page, BookUnder(diary, shown));
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_bed_asks_its_question_and_each_answer_takes_its_way(int option, bool looks)
    {
        // Chosen before the window opens, because the teller answers the question while the scene
        // runs. Option 0 looks again and option 1 closes the eyes.
        attic.World.Teller.OptionIndex = option;
        var before = HostFinishes;
        var endingQueued = false;
        // The story's events are taken up when they are applied, so the test watches them being queued.
        attic.Store.OnDataChange += () => endingQueued |= attic.Store.GetString(AvgEventManager.AvgEventKey).Contains("试玩结束", StringComparison.Ordinal);
        var window = UseBed();
        StepUntilHostFinished(before);
        attic.Settle();

        Assert.Equal((1, 1), (Heard("床底下好像有什么在看着我……"), Heard("要再往床底看一眼吗？")));
        Assert.Equal(looks ? 1f : 0f, attic.Store.GetFloat("AtticBedAskResult"));
        Assert.Equal(looks ? 1 : 0, Heard(BedLook));
        Assert.Equal(looks ? 0 : 1, Heard(BedEscape));
        Assert.Equal(!looks, attic.Store.GetBool("WMAtticCanEscape"));
        // Looking again keeps the window open and queues the ending event; closing the eyes shuts
        // the window and queues none.
        Assert.Equal(looks, AtticWorld.IsOpen(window));
        Assert.Equal(looks, endingQueued);
        Assert.True(window.gameContent!._isGameFinish);
        // Either answer is handled exactly once by the host.
        Assert.Equal(before + 1, HostFinishes);
    }

    [Theory]
    [InlineData(false, "出错")]
    [InlineData(true, "已结束")]
    public void A_bed_whose_clip_fails_or_ends_before_the_question_still_asks_and_logs_it(bool clipTooShort, string logged)
    {
        // Found and spoiled before the window opens, so the clip is already at fault when the
        // scene starts. A pause time of 60 seconds lies beyond the clip's end, and a null clip
        // cannot play at all.
        var bed = WalkWorld.Room.SceneObject.FindDescendant("Window_Bed")!.GetComponentInChildren<CheckBedGame>(true)!;
        if (clipTooShort)
            bed.pauseTime = 60f;
        else
            bed.videoPlayer!.Clip = null;
        // Takes the answer that closes the eyes, so the way out in the store shows that the scene
        // still ran through to its end.
        attic.World.Teller.OptionIndex = 1;
        var before = HostFinishes;
        UseBed();
        StepUntilHostFinished(before);

        // Both failures are logged as errors under the game's name; the case supplies the word
        // that tells a failed clip from one that ended too soon.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("CheckBedGame", StringComparison.Ordinal)
            && e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(1, Heard("要再往床底看一眼吗？"));
        Assert.True(attic.Store.GetBool("WMAtticCanEscape"));
    }

    [Fact]
    public void The_rite_table_plans_the_rite_for_the_end_of_the_night()
    {
        // The table answers a plain press: one line is spoken and the plan is noted in the store.
        attic.Press("RiteTable");

        Assert.Equal(1, Heard("镜子前压着一页招船的仪式，旁边是一部旧手机。等灯室的事了结，就照着试一次。"));
        Assert.Equal(1f, attic.Store.GetFloat("AtticRitePlanned"));
    }

    [Fact]
    public void The_classroom_scare_plays_to_its_closing_line_and_moves_the_room_on()
    {
        var window = attic.Use("Classroom");
        var scene = Game<ClassRoomBlackWord>(window);
        // The figure stands idle when the window opens and has moved on to its lunge four seconds
        // later, once the words are up.
        Assert.Equal("idle", scene.black!.Animator!.CurrentStateName());
        attic.Host.StepSeconds(4);
        Assert.All(scene.textList, t => Assert.True(t!.Color.A > 0.9f));
        // Each word rose from its own place, half again its height, and trembles there.
        Assert.All(scene.textList, t => Assert.Equal(1.5f * t!.RectTransform.Rect.Height, t.RectTransform.AnchoredPosition.Y, 25f));
        Assert.Equal("lunge", scene.black.Animator.CurrentStateName());

        // Waits on the stored room state, since this window never closes by itself and so gives no
        // other sign of its end.
        attic.Host.StepUntil(() => attic.Store.GetFloat("WMAtticRoomState") == 3f, "the room state", 1200);
        Assert.Equal(1, Heard(Closing));
        Assert.False(scene.finalText!.SceneObject.ActiveSelf);
        Assert.True(AtticWorld.IsOpen(window)); // it never finishes by itself
    }

    /// <summary>Plays the attic scene whose outcome opens the object, as a player would.</summary>
    private void Open(string revealed)
    {
        // Each object has its own scene to play first: the altar opens the box, the sandbag the
        // cache and the classroom the homework. A name without a case plays nothing, and the
        // caller's wait for the object would then fail.
        switch (revealed)
        {
            case "CodeBox":
                foreach (var item in new[] { "Candle1", "Candle2", "Lighter" })
                    attic.Take(item);
                var altar = attic.Use("Altar");
                attic.Host.StepSeconds(4);
                attic.Settle();
                // The altar stays open when it is solved, so it is closed here as a player would;
                // the sandbag's window closes by itself and is only waited for.
                attic.Close(altar);
                break;
            case "KnobCache":
                attic.Take("Bag");
                var sandbag = attic.Use("Sandbag");
                attic.Host.StepUntil(() => !AtticWorld.IsOpen(sandbag), "the throw to finish", 300);
                break;
            case "Homework":
                var classroom = attic.Use("Classroom");
                attic.Host.StepUntil(() => attic.Store.GetFloat("WMAtticRoomState") == 3f, "the room state", 1200);
                attic.Close(classroom);
                break;
        }
        // Lets the remaining lines and events run out before the test looks for the object in the
        // room.
        attic.Settle();
    }

    [Theory]
    [InlineData("CodeBox", "二、四、七——铁盒的锁应声弹开。里面是一张二十年前的出港单，签收人一栏被人刮掉了。")]
    [InlineData("KnobCache", "铜钮掉下来的地方露出一道暗格，里面塞着一封没寄出的信：“对不起，那晚的灯是我点晚了。”")]
    [InlineData("Homework", "讲台上摆着签好名的作业本。黑板上的字一个个褪去，只剩下一行：雾夜别点灯。")]
    public void An_attic_scene_played_to_its_end_opens_an_object_with_its_own_story(string revealed, string line)
    {
        // The Here child carries the object's visible state. It must be off at first, or its
        // showing later would prove nothing about the scene.
        var shown = WalkWorld.Room.SceneObject.Find("Content/WalkLine/" + revealed + "/Here")!;
        Assert.False(shown.ActiveSelf);

        Open(revealed);

        attic.Host.StepUntil(() => shown.ActiveSelf, "the " + revealed + " to show", 60);
        // Picking the object up speaks its own story line, which has to be heard once.
        attic.Take(revealed);
        Assert.Equal(1, Heard(line));
    }
}
