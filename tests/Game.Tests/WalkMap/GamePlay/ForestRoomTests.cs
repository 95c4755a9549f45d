/*
 * Plays the forest room through a running walk-map page and checks three things against each
 * other: the stored progress keys, the scenery and the open windows. A test stores keys, enters
 * the room, then walks, clicks or drags through world.Driver and advances frames with world.Host
 * until a key or window changes. xUnit builds a new instance per test, so each has its own world,
 * but the random source, the event centre and the key states are static; the constructor sets up
 * the first two and Dispose resets all three. Room and Forest are looked up on each use, because a
 * reload replaces the objects behind them.
 */
using Loom;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Core;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.MiniGames.Timing;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The demo's forest on the real walk-map page: the player walks with held keys, opens the web, the pond and the
/// stump through their buttons and plays them through the real pointer; the scenery follows the stored keys.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ForestRoomTests : IDisposable
{
    /// <summary>
    /// The map entry used both for a first arrival and for the return in SaveAndReload, so a reload
    /// comes back through the same door.
    /// </summary>
    private const string Entry = "Forest_FromBoathouse";
    private const string CaughtLine = "补好的蛛网把那只鸟牢牢粘住了。";
    private const string FireLine = "打火石擦出火星，柴堆终于烧了起来。";
    private const string MissingText = "没有找到对应的多语言文本"; // the test world loads no language tables

    private const string RoastLine = "鱼架在火上，香味飘进了林子里。";

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// constructor builds the solver on its driver and clears the event centre.
    /// </summary>
    private readonly WalkWorld world = new();
    private readonly PuzzleSolver solver;
    /// <summary>
    /// Keys announced by PlayerDataSeted, in order and with repeats kept. A double click that
    /// stored its result twice would show up here as two equal entries.
    /// </summary>
    private readonly List<string> writes = new();

    /// <summary>
    /// The seed makes random choices repeat from run to run. Clear has to come before Subscribe, or
    /// it would drop this test's own recorder as well.
    /// </summary>
    public ForestRoomTests()
    {
        RandomSource.UseSeed(35);
        solver = new PuzzleSolver(world.Driver);
        EventCenter.Clear();
        EventCenter.Subscribe<string>(EventDefine.PlayerDataSeted, writes.Add);
    }

    /// <summary>
    /// Releases both walking keys even if a test failed while holding one, since the input state
    /// outlives this instance. The seeded random source and the event subscriptions are static too
    /// and would otherwise reach the next test.
    /// </summary>
    public void Dispose()
    {
        Input.SetKey(Key.A, false);
        Input.SetKey(Key.D, false);
        RandomSource.Use(null);
        EventCenter.Clear();
        world.Dispose();
    }

    private static MistyHarbour.WalkMap.WalkMap Room => WalkWorld.Room;

    /// <summary>
    /// Reads the component from the room of the moment. A ForestGamePlay or scene object kept in a
    /// local from before SaveAndReload belongs to the room that was left.
    /// </summary>
    private static ForestGamePlay Forest => Room.SceneObject.GetComponent<ForestGamePlay>()!;

    /// <summary>
    /// Throws with the path when nothing is found, so a renamed or missing object fails at the
    /// lookup instead of as a null reference later.
    /// </summary>
    private static SceneObject Find(string path) => Room.SceneObject.Find(path) ?? throw new InvalidOperationException("no " + path);

    private static SceneObject Line(string name) => Find("Content/WalkLine/" + name);

    /// <summary>The web's look shown in the room (its index in the gameplay's list), -1 for none.</summary>
    private static int WebLook => Forest.webStates.FindIndex(l => l!.ActiveSelf);

    private float Get(string key) => world.Store.GetFloat(key);

    /// <summary>Enters the forest with its first entry already seen and the given keys stored.</summary>
    private void Enter(params (string Key, float Value)[] stored)
    {
        // A 1 here means the first-entry story has been seen, so the room starts without its pause
        // and title. The caller's keys are stored afterwards and would win if they named this key
        // again.
        world.Store.SetFloat(ForestGamePlay.key_BirdState, 1f);
        foreach (var (key, value) in stored)
            world.Store.SetFloat(key, value);
        // Entered only once the keys are in the store, so the room comes up on them; the half
        // second then lets the entry settle before a test acts.
        world.Enter(Entry);
        world.Host.StepSeconds(0.5);
    }

    /// <summary>Saves the run, leaves, and enters the forest again on the save read back.</summary>
    private void SaveAndReload()
    {
        // The text is taken before leaving, so whatever leaving might store is not part of the
        // save. The new PlayerData must be in place before Enter, or the room would come up on the
        // old run.
        var saved = world.Store.ToJson();
        world.Leave();
        world.Flow.playerData = PlayerData.FromJson(saved);
        world.Enter(Entry);
        world.Host.StepSeconds(0.5);
    }

    private void WalkToX(float x)
    {
        // A lowers the player's x and D raises it, so the side on which the target lies picks the
        // key. With the player at 500 and a target of 200, A is held.
        var key = x < WalkWorld.Player.Visual.PosX ? Key.A : Key.D;
        world.Driver.KeyDown(key);
        try
        {
            // Any position less than 40 from the target counts as arrived: for 200 the key is let
            // go between 160 and 240. Callers may rely on being near x, not exactly on it.
            world.Host.StepUntil(() => MathF.Abs(WalkWorld.Player.Visual.PosX - x) < 40f, "the player at " + x, 1500);
        }
        finally
        {
            // Released in a finally block so that a wait that throws doesn't leave the player
            // walking.
            world.Driver.KeyUp(key);
        }
        world.Host.Step(2);
    }

    /// <summary>Two clicks straight after each other, well within the routine a click starts.</summary>
    private static void DoubleClick(Action click)
    {
        click();
        click();
    }

    /// <summary>
    /// Goes through the stand's prompt as a player would. IsType demands exactly OneStrokeDrawGame,
    /// so a derived or different game in the window fails here.
    /// </summary>
    private OneStrokeDrawGame OpenWeb() =>
        Assert.IsType<OneStrokeDrawGame>(world.OpenStandWindow("WebSpot", OneStrokeDrawGame.DefaultWindowName).gameContent);

    /// <summary>
    /// Solves whatever level is current: the segments are read at the call, turned into an order of
    /// points that draws them in one stroke, and dragged through the points' centres. Call it again
    /// after the level changes, once the new segments are in place.
    /// </summary>
    private void Trace(OneStrokeDrawGame web) =>
        world.Driver.DragAlong(PuzzleSolver.OneStrokePath(web.segments).Select(p => Loom.Headless.TestDriver.CenterOf(p.SceneObject)).ToList());

    /// <summary>
    /// Follows the web from untouched to caught bird. The stored value goes 1, 2, 3 with the traced
    /// levels and becomes 4 only when the catch's story has ended.
    /// </summary>
    [Fact]
    public void The_web_is_mended_level_by_level_in_the_room_until_it_catches_the_bird()
    {
        Enter();
        Assert.Equal(0, WebLook);
        Assert.True(Forest.bird!.SceneObject.ActiveSelf);
        var web = OpenWeb();
        var window = (GameContainerWindow)web.parent!;
        Assert.True(web.levels[0]!.ActiveSelf);

        // Back over the segment just traced: the whole level is reset and can be traced afresh.
        var a = web.segments[0].point1!.SceneObject;
        // The drag goes from a to b, which passes the first segment, and back to a over the same
        // segment. Zero passed segments afterwards shows that the mistake undid the earlier
        // progress too.
        var b = web.segments[0].point2!.SceneObject;
        world.Driver.DragAlong([Loom.Headless.TestDriver.CenterOf(a), Loom.Headless.TestDriver.CenterOf(b), Loom.Headless.TestDriver.CenterOf(a)]);
        world.Host.Step(2);
        Assert.Equal(0, web.passNumber);
        Assert.All(web.segments, s => Assert.False(s.isPass));

        // Covers the first two levels, after which the window hides and returns; the third ends
        // the game and is traced below. At level 0 the store must read 1, the room must show look
        // 2, and the web must come back with curLevel 1.
        for (var level = 0; level < 2; level++)
        {
            Trace(web);
            world.Host.StepUntil(() => !window.SceneObject.ActiveSelf, "the game stepping aside for the room", 120);
            Assert.Equal(level + 1f, Get(ForestGamePlay.key_SpiderWebFix));
            world.Host.StepSeconds(0.3);
            Assert.Equal(2 * (level + 1), WebLook); // the mended step shows in the room meanwhile
            var next = level + 1;
            // Both conditions are needed: the window has to be visible again and the next level
            // current, otherwise the next Trace could drag over a hidden game or the old segments.
            world.Host.StepUntil(() => window.SceneObject.ActiveSelf && web.curLevel == next, "level " + next, 180);
            Assert.Contains(window, Room.OpenedWindows);
            world.Host.Step(2);
        }

        Trace(web);
        // The mended web says so, with its sound, for a moment before its window goes.
        world.Host.StepUntil(() => web.solvedMark is { ActiveInHierarchy: true }, "the mended web's word", 60);
        // The wait is derived from MendedSeconds plus 60 spare frames, so it keeps pace if the
        // time for which the mended web stays up is changed.
        world.Host.StepUntil(() => !window.SceneObject.ActiveSelf, "the web window to close",
            Loom.Headless.HeadlessHost.FramesFor(MistyHarbour.MiniGames.Drawing.OneStrokeDrawGame.MendedSeconds) + 60);
        Assert.DoesNotContain(window, Room.OpenedWindows);
        // The third level is stored by the time the window has gone, while the close-up and its
        // story are still to come. A value of 3 therefore means mended but not yet caught.
        Assert.Equal(3f, Get(ForestGamePlay.key_SpiderWebFix));
        var closeup = Find("Window_CloseupShot").GetComponent<WalkGameWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(closeup), "the close-up", 120);
        world.Host.StepUntil(() => world.Teller.Lines.Contains(CaughtLine), "the catch's story", 120);
        Assert.False(Forest.bird.SceneObject.ActiveSelf);
        world.Host.StepUntil(() => Get(ForestGamePlay.key_SpiderWebFix) == 4f, "the web after the catch", 300);
        world.Host.StepSeconds(0.3);
        Assert.Equal(8, WebLook);
        Assert.False(WalkWorld.Page.IsPlayAnimation);

        // The close-up went with the catch's story.
        Assert.DoesNotContain(closeup, Room.OpenedWindows);
        // With the bird caught the stand stops being interactable, so the player can't open the
        // web from it again.
        Assert.False(Line("WebSpot").GetComponent<InteractiveItem>()!.data.interactable);
    }

    /// <summary>
    /// Saves at two points, stored values 1 and 4, and checks that the reopened game takes its
    /// level from the key and not from the object played before.
    /// </summary>
    [Fact]
    public void A_save_after_the_first_level_reopens_the_web_at_the_second_and_after_the_catch_it_finishes_at_once()
    {
        Enter();
        var web = OpenWeb();
        Trace(web);
        world.Host.StepUntil(() => Get(ForestGamePlay.key_SpiderWebFix) == 1f, "the first level stored", 120);

        SaveAndReload();
        Assert.Equal(2, WebLook);
        var reopened = OpenWeb();
        Assert.NotSame(web, reopened);
        // web.curLevel counts from zero, so one finished level means index 1, the second level.
        Assert.Equal(1, reopened.curLevel);
        Assert.True(reopened.levels[1]!.ActiveSelf);
        solver.Spiderweb(reopened);
        world.Host.StepUntil(() => Get(ForestGamePlay.key_SpiderWebFix) == 4f, "the catch", 900);

        SaveAndReload();
        Assert.Equal(8, WebLook);
        Assert.False(Forest.bird!.SceneObject.ActiveSelf);
        // Opened anyway (as a story's map event could), the whole web closes its window at once with no level.
        world.Run("ShowWindow_Spiderweb");
        // Two frames are enough for the finished web to close itself. The key must still be 4
        // afterwards, so opening it again neither replays the catch nor stores anything lower.
        world.Host.Step(2);
        var whole = Find("Window_Spiderweb");
        Assert.False(whole.ActiveSelf);
        Assert.Empty(Room.OpenedWindows);
        // The window is inactive by now, so the search is told to include inactive objects;
        // without that it would not find the game.
        Assert.DoesNotContain(whole.GetComponentInChildren<OneStrokeDrawGame>(true)!.levels, l => l!.ActiveSelf);
        Assert.Equal(4f, Get(ForestGamePlay.key_SpiderWebFix));
    }

    /// <summary>
    /// Leaves the room between a stored level and the return of its window, when a routine still
    /// has work ahead of it. The later checks make sure that the routine doesn't touch the
    /// destroyed room or raise the key.
    /// </summary>
    [Fact]
    public void A_room_left_while_the_web_shows_a_mended_step_does_nothing_afterwards()
    {
        Enter();
        var web = OpenWeb();
        Trace(web);
        world.Host.StepSeconds(1.2); // the step is stored and the game hidden for its two seconds
        Assert.Equal(1f, Get(ForestGamePlay.key_SpiderWebFix));

        using var log = new MistyHarbour.Tests.Support.LogCapture("");
        world.Run("EnterMap_Boathouse_FromForest");
        // Three seconds outlast what is left of the two seconds for which the game is hidden, so a
        // continuation that survived the change of map would have run by now.
        world.Host.StepSeconds(3);

        Assert.True(web.IsDestroyed);
        Assert.Equal(1f, Get(ForestGamePlay.key_SpiderWebFix));
        // Missing-translation errors are expected in this world and are filtered out by their
        // opening words; any other logged error fails the test.
        Assert.DoesNotContain(log.Errors, e => !e.Message.StartsWith(MissingText, StringComparison.Ordinal));
    }

    /// <summary>
    /// One case per end of the room: A walks to the lower end and D to the upper. The third value
    /// is the text key that the prompt must pass to its localizer.
    /// </summary>
    [Theory]
    [InlineData("BackDoor", Key.A, "timing_boathouse_door")]
    [InlineData("EdgeSpot", Key.D, "forest_edge_look")]
    public void The_prompts_at_both_ends_stand_wholly_on_screen_and_say_where_they_lead(string name, Key key, string text)
    {
        Enter();
        world.WalkTo(name, key);
        world.Host.StepSeconds(1); // the view comes to rest at the room's end
        var button = Room.CurrentItem!.interactiveBtn!;
        Assert.True(button.SceneObject.ActiveInHierarchy);
        Assert.Equal(text, button.SceneObject.GetComponentInChildren<Localizer_Text>()!.args![0].key);
        var at = button.RectTransform!;
        var r = at.Rect;
        var left = at.LocalToScreenPoint(new System.Numerics.Vector2(r.X, r.Y)).X;
        var right = at.LocalToScreenPoint(new System.Numerics.Vector2(r.X + r.Width, r.Y)).X;
        // The two edges are ordered with Min and Max, so the check holds whichever way the
        // conversion to screen space turns them. The lower must not fall below 0 nor the higher
        // exceed the reference width; being partly visible is not enough.
        Assert.InRange(MathF.Min(left, right), 0f, Loom.UI.Canvas.ReferenceSize.X);
        Assert.InRange(MathF.Max(left, right), 0f, Loom.UI.Canvas.ReferenceSize.X);
    }

    /// <summary>
    /// Plays three hits, with a miss put in at level 2 and a close of the window during level 1.
    /// Unlike the web's, the stump's curLevel counts from 1, so it can be compared directly with
    /// the loop variable.
    /// </summary>
    [Fact]
    public void The_stump_is_chopped_in_three_levels_with_a_miss_and_a_close_during_the_chop()
    {
        Enter();
        var window = world.OpenStandWindow("StumpSpot", DrumGame2.WindowName);
        var stump = Assert.IsType<DrumGame2>(window.gameContent);
        for (var level = 1; level <= 3; level++)
        {
            if (level == 2)
            {
                world.Driver.Click(stump.btn!); // too early: the level is played again
                Assert.Equal(DrumGame2.Miss, stump.gameResult);
                world.Host.StepUntil(() => stump.gameResult == DrumGame2.NoResult, "the miss", 120);
                Assert.Equal(2, stump.curLevel);
            }
            // The wait is worked out from the game's present state, so it has to be asked for
            // right before stepping. After the miss in level 2 it is computed for the replayed
            // level.
            world.Host.Step(DrumGame2Tests.FramesToBandMiddle(stump) - 2);
            world.Driver.Click(stump.btn!);
            Assert.Equal(DrumGame2.Hit, stump.gameResult);
            if (level == 1)
            {
                // Closed while the chop plays: the level and the pending hit wait for the window to reopen.
                world.Host.StepSeconds(0.5);
                world.Driver.Click(window.closeBtn!);
                // Three seconds would be ample for the chop in an open window. Level 1 and the
                // pending Hit must still be there, which shows that the game stands still while
                // closed.
                world.Host.StepSeconds(3);
                Assert.DoesNotContain(window, Room.OpenedWindows);
                Assert.Equal(1, stump.curLevel);
                Assert.Equal(DrumGame2.Hit, stump.gameResult);
                world.Driver.Click(Room.CurrentItem!.interactiveBtn!);
                world.Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the stump reopened", 60);
            }
            // The result returns to NoResult when the chop is over, and only then may the next
            // level be timed. For level 1 this is also where the hit kept through the close is
            // finally played out.
            world.Host.StepUntil(() => stump.gameResult == DrumGame2.NoResult, "the chop", 180);
        }
        Assert.Same(stump.sprites[2], stump.imgStump!.Sprite);
        world.Host.StepUntil(() => !window.SceneObject.ActiveSelf, "the stump window to close", 60);
        // The window closes first and the key follows, so the two are waited for separately. The
        // further frames let the scenery swap the whole stump for the pile.
        world.Host.StepUntil(() => Get(ForestGamePlay.key_Stump) == 1f, "the woodpile", 120);
        world.Host.Step(2);
        Assert.True(Line("Stump/Pile").ActiveSelf);
        Assert.False(Line("Stump/Whole").ActiveSelf);
        Assert.False(Line("StumpSpot").GetComponent<InteractiveItem>()!.data.interactable);
    }

    /// <summary>Holds the pull button while the hook is below the fish.</summary>
    private void Fish(FishGame game, SceneObject window, int maxFrames)
    {
        // Remembers whether the pointer is down, so a press or release is sent only when the hook
        // crosses the fish. With the fish at 0.5, a hook at 0.3 presses, 0.4 just steps, and 0.55
        // releases.
        var held = false;
        var button = game.fishBtn!.SceneObject;
        for (var frame = 0; frame < maxFrames && window.ActiveSelf; frame++)
        {
            var below = game.hookPos < game.fishPos;
            if (below && !held)
                world.Driver.Press(button);
            else if (!below && held)
                world.Driver.ReleasePointer();
            else
                world.Host.Step();
            held = below;
        }
        // The loop can end with the button held, because the window closed on the catch or the
        // frames ran out; the pointer must not stay down for the steps that follow.
        if (held)
            world.Driver.ReleasePointer();
    }

    /// <summary>
    /// Loses by doing nothing, then wins with the steering in Fish. A lost attempt must leave
    /// key_Fish at 0 and the window open for another throw.
    /// </summary>
    [Fact]
    public void Fishing_is_lost_once_then_won_by_press_and_release_and_gives_the_fish()
    {
        Enter();
        var window = world.OpenStandWindow("PondSpot", "Window_Fish");
        var fishing = Assert.IsType<FishGame>(window.gameContent);
        world.Host.StepSeconds(0.8);

        // Never pulled: the hook lies below the fish until the attempt is lost; the rod comes back, then a new throw.
        world.Host.StepUntil(() => fishing.FailTime > fishing.maxFailTime, "the lost attempt", 600);
        world.Host.Step();
        // One frame after the loss the floater is still at p3, and 1.05 seconds later it is back
        // at p1. Both comparisons round to one decimal place.
        Assert.Equal(fishing.p3!.AnchoredPosition.X, fishing.floater!.AnchoredPosition.X, 1);
        world.Host.StepSeconds(1.05);
        Assert.Equal(fishing.p1!.AnchoredPosition.X, fishing.floater.AnchoredPosition.X, 1);
        Assert.Equal(0f, Get(ForestGamePlay.key_Fish));

        world.Host.StepSeconds(0.8);
        Fish(fishing, window.SceneObject, 60 * 40);
        world.Host.StepUntil(() => !window.SceneObject.ActiveSelf && Get(ForestGamePlay.key_Fish) == 1f, "the fish caught", 120);
        Assert.False(Line("PondSpot").GetComponent<InteractiveItem>()!.data.interactable);
    }

    /// <summary>
    /// Runs bamboo, fire and roast in one go. The stored start gives the axe, flint and fish and a
    /// chopped stump (1); lighting it makes that 2, and only then does the same button roast the
    /// fish.
    /// </summary>
    [Fact]
    public void The_bamboo_and_the_stump_ignore_a_second_click_while_they_play_and_a_reload_shows_the_same_scenery()
    {
        Enter((ForestGamePlay.key_Axe, 1f), (ForestGamePlay.key_Stump, 1f), (ForestGamePlay.key_Flint, 1f), (ForestGamePlay.key_Fish, 1f));
        var cut = Forest.btnBamboo!;
        Assert.True(cut.SceneObject.ActiveSelf);
        Assert.False(Room.IsStandingPromptShown(cut), "the cut shows only by the bamboo");
        WalkToX(Line("CutBamboo").RectTransform!.AnchoredPosition.X);
        Assert.True(Room.IsStandingPromptShown(cut));
        // Enter itself stored key_Stump, so the record is emptied here. Otherwise the later check
        // for exactly one write of that key could count the preparation too.
        writes.Clear();
        DoubleClick(() => world.Driver.Click(cut));
        world.Host.StepSeconds(1);
        // Single with a value asks for exactly one entry equal to it and ignores other keys, so
        // unrelated writes during the second don't matter.
        Assert.Single(writes, ForestGamePlay.key_Bamboo);
        Assert.False(Forest.bamboo!.SceneObject.ActiveSelf);
        Assert.False(cut.SceneObject.ActiveSelf);
        // The reward notice has to be up before its button is clicked, and closed before the
        // player walks on. Afterwards its event must be gone from the page's list.
        world.Pages.WaitOnTop(MistyHarbour.Pages.PageViewData.CommonRewardView);
        var notice = (MistyHarbour.Tests.Pages.TestPage)MistyHarbour.Pages.PageViewData.CommonRewardView.pageView!;
        world.Driver.Click(notice.doneBtn!);
        world.Host.StepSeconds(0.5);
        Assert.DoesNotContain(WalkWorld.Page.MapEventList, e => e.Contains("PlayGetItemNotice", StringComparison.Ordinal));

        WalkToX(Line("Stump").RectTransform!.AnchoredPosition.X);
        var use = Forest.btnStump!;
        DoubleClick(() => world.Driver.Click(use));
        world.Host.StepUntil(() => !Forest.IsUsingStump, "the fire", 300);
        Assert.Single(world.Teller.Lines, FireLine);
        Assert.Single(writes, ForestGamePlay.key_Stump);
        Assert.Equal(2f, Get(ForestGamePlay.key_Stump));
        world.Host.Step(2);
        Assert.True(Line("Fire/Flame").ActiveSelf);

        DoubleClick(() => world.Driver.Click(use));
        world.Host.StepUntil(() => !Forest.IsUsingStump, "the roast", 300);
        Assert.Single(world.Teller.Lines, RoastLine);
        Assert.Single(writes, ForestGamePlay.key_FishState);
        Assert.Equal(1f, Get(ForestGamePlay.key_FishState));
        Assert.False(Forest.bears[0]!.SceneObject.ActiveSelf); // the smell sends the waiting bear off

        // Taken after the last change and compared with the room built anew from the save, so
        // scenery changed on screen but not derived from the keys would differ.
        var before = Scenery();
        SaveAndReload();
        Assert.Equal(before, Scenery());
    }

    /// <summary>
    /// Starts with the fire lit (2) and the roast fish already taken by the bear (3), which leaves
    /// the needle as the only thing to use at the fire.
    /// </summary>
    [Fact]
    public void The_needle_taken_by_the_pond_is_bent_into_a_hook_at_the_fire_once()
    {
        Enter((ForestGamePlay.key_Stump, 2f), (ForestGamePlay.key_Fish, 1f), (ForestGamePlay.key_FishState, 3f));
        world.WalkTo("Needle", Key.D);
        world.Driver.Click(Room.CurrentItem!.interactiveBtn!);
        world.Host.StepUntil(() => Get(ForestGamePlay.key_Pin) == 1f, "the needle taken", 120);
        world.Pages.WaitOnTop(MistyHarbour.Pages.PageViewData.CommonRewardView);
        var notice = (MistyHarbour.Tests.Pages.TestPage)MistyHarbour.Pages.PageViewData.CommonRewardView.pageView!;
        world.Driver.Click(notice.doneBtn!);
        world.Host.StepSeconds(0.5);

        WalkToX(Line("Stump").RectTransform!.AnchoredPosition.X);
        // The double click must still give one hook: one line about bending it, one story and one
        // achievement. The wait asks for the key as well as the idle stump, because the stump
        // could also read as idle before its use began.
        DoubleClick(() => world.Driver.Click(Forest.btnStump!));
        world.Host.StepUntil(() => !Forest.IsUsingStump && Get(ForestGamePlay.key_PinState) == 1f, "the hook", 300);
        world.Host.StepSeconds(0.5);
        Assert.Equal(1f, Get(ForestGamePlay.key_HookStory)); // the hook story's own result
        Assert.Equal([(Achievement)ForestGamePlay.HookAchievement], world.Achievements.Unlocked);
        Assert.Single(world.Teller.Lines, "在火上把针烧软，弯成了一个钩子。");
        Assert.Single(world.Teller.Lines, "forest_hook_made");

        // Nothing left to do at the fire: the fish was caught and eaten, so it sends no one fishing.
        world.Driver.Click(Forest.btnStump!);
        world.Host.StepUntil(() => world.Teller.Lines.Contains("forest_fire_done"), "the stump's last line", 120);
        Assert.DoesNotContain("forest_fish_first", world.Teller.Lines);
        Assert.Single(world.Achievements.Unlocked);
    }

    /// <summary>What the forest shows: every piece of scenery the keys decide, shown or not.</summary>
    private List<(string, bool)> Scenery()
    {
        // Two frames let pending changes reach the scene, both before the reload and after it, so
        // the two lists are taken under the same conditions.
        world.Host.Step(2);
        var pieces = new List<SceneObject?> { Forest.bamboo?.SceneObject, Forest.btnBamboo?.SceneObject, Forest.bird?.SceneObject, Line("Stump/Pile"), Line("Stump/Whole"), Line("Fire/Flame") };
        pieces.AddRange(Forest.webStates);
        pieces.AddRange(Forest.bears.Select(b => b?.SceneObject));
        // Pairs each path with its visibility instead of keeping the object. Objects differ after
        // a reload, while equal paths and flags in the same order compare as equal.
        return pieces.Select(p => (p!.Path, p.ActiveInHierarchy)).ToList();
    }

    /// <summary>
    /// key_FishState goes 1 roasted, 2 given, 3 taken. While it is 2, bears[1] and then bears[2]
    /// are shown with the page marked as playing; at 3 no bear is left and the stand is closed.
    /// </summary>
    [Fact]
    public void The_roast_fish_left_out_brings_the_bear_to_take_it_once()
    {
        Enter((ForestGamePlay.key_FishState, 1f));
        Assert.All(Forest.bears, b => Assert.False(b!.SceneObject.ActiveSelf)); // no bear waits once a fish is roasted

        world.WalkTo("BearSpot", Key.D);
        world.Driver.Click(Room.CurrentItem!.interactiveBtn!);
        world.Host.StepUntil(() => Get(ForestGamePlay.key_FishState) == 2f, "the fish given", 120);
        Assert.True(Forest.bears[1]!.SceneObject.ActiveSelf);
        Assert.True(WalkWorld.Page.IsPlayAnimation);
        world.Host.StepSeconds(1.5);
        Assert.False(Forest.bears[1]!.SceneObject.ActiveSelf);
        Assert.True(Forest.bears[2]!.SceneObject.ActiveSelf);
        world.Host.StepSeconds(2.1);

        Assert.Equal(3f, Get(ForestGamePlay.key_FishState));
        Assert.All(Forest.bears, b => Assert.False(b!.SceneObject.ActiveSelf));
        Assert.False(WalkWorld.Page.IsPlayAnimation);
        Assert.False(Line("BearSpot").GetComponent<InteractiveItem>()!.data.interactable);
    }

    /// <summary>
    /// Avoids the Enter helper, which would mark the first entry as seen and so skip what is tested
    /// here.
    /// </summary>
    [Fact]
    public void The_first_entry_pauses_the_room_over_the_overview_and_its_title_until_its_story_ends()
    {
        // The room pauses at once, so its page is not waited for as running.
        MistyHarbour.WalkMap.WalkGameUtil.RecordGoToMap(world.Store, Entry);
        world.Pages.Show(MistyHarbour.Pages.PageViewData.WalkGame);
        // The order of the conditions matters: Find goes through the current room, so it may only
        // be asked once the page has a map.
        world.Host.StepUntil(() => MistyHarbour.Pages.PageViewData.WalkGame.pageView is MistyHarbour.WalkMap.WalkGame { CurMap: not null }
                                   && Find("Overview").ActiveSelf, "the overview", 120);
        Assert.True(WalkWorld.Page.IsPageViewPause);
        var title = Find("Window_EnterStory").GetComponent<WalkGameWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(title), "the title window", 180);
        world.Host.StepUntil(() => world.Teller.Lines.Count > 0, "the first entry's story", 600);
        // The first entry counts as seen as soon as its story starts, while the room is still
        // paused, not when the title closes.
        Assert.Equal(1f, Get(ForestGamePlay.key_BirdState));
        Assert.True(WalkWorld.Page.IsPageViewPause);

        world.Host.StepUntil(() => !Room.OpenedWindows.Contains(title), "the title window to close", 300);
        Assert.False(WalkWorld.Page.IsPageViewPause);
        Assert.False(WalkWorld.Page.IsPlayAnimation);
        Assert.False(Find("Overview").ActiveSelf);
        Assert.True(Forest.bird!.SceneObject.ActiveSelf);
        Assert.Equal("林子深处连一条路都没有，今晚只能靠自己了。", world.Teller.Lines[0]);
    }

    /// <summary>
    /// Compares positions in the recorded draw calls, where a later call is painted over an earlier
    /// one. It needs the real first entry, so it also goes around Enter.
    /// </summary>
    [Fact]
    public void The_nights_title_card_is_drawn_over_the_rooms_display()
    {
        MistyHarbour.WalkMap.WalkGameUtil.RecordGoToMap(world.Store, Entry);
        world.Pages.Show(MistyHarbour.Pages.PageViewData.WalkGame);
        world.Host.StepUntil(() => MistyHarbour.Pages.PageViewData.WalkGame.pageView is MistyHarbour.WalkMap.WalkGame { CurMap: not null }, "the forest", 120);
        var title = Find("Window_EnterStory").GetComponent<WalkGameWindow>()!;
        // Waits until the mask is almost opaque as well as the window open, so the recording is
        // made with the card fully up and not during its fade.
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(title) && Forest.imgMask!.Color.A >= 0.99f, "the title card to darken", 300);

        var display = WalkWorld.Page.SceneObject.Find("State")!;
        Assert.True(display.ActiveInHierarchy, "the room's display is up under the card");
        var calls = Loom.UI.UIDrawPass.Record().Calls.ToList();
        var lastOfDisplay = calls.FindLastIndex(c => c.Source.SceneObject.IsChildOf(display));
        var card = calls.FindIndex(c => c.Source == Forest.imgMask);
        Assert.True(lastOfDisplay >= 0, "the display is drawn");
        // An undrawn card gives -1. As the display's last index has just been shown to be at least
        // 0, that case fails here too and can't pass as correct order.
        Assert.True(card > lastOfDisplay, "the card is drawn at " + card + ", under the display drawn up to " + lastOfDisplay);
    }

    /// <summary>
    /// Starts from two mended levels, so one trace leads to the catch. It then checks that closing
    /// the picture leaves nothing behind that blocks clicks or keys.
    /// </summary>
    [Fact]
    public void Once_the_caught_birds_picture_is_closed_the_player_walks_on()
    {
        Enter((ForestGamePlay.key_SpiderWebFix, 2f));
        var web = OpenWeb();
        world.Host.StepUntil(() => web.curLevel == 2, "the last level", 180);
        Trace(web);
        var closeup = Find("Window_CloseupShot").GetComponent<WalkGameWindow>()!;
        world.Host.StepUntil(() => Room.OpenedWindows.Contains(closeup), "the close-up", 300);
        Assert.True(closeup.closeBtn!.SceneObject.ActiveInHierarchy, "the picture can be left while its story is told");
        world.Host.StepUntil(() => Get(ForestGamePlay.key_SpiderWebFix) == 4f, "the catch's story to end", 600);
        world.Host.Step(2);
        Assert.DoesNotContain(closeup, Room.OpenedWindows);
        Assert.False(closeup.SceneObject.ActiveSelf);

        // A click on the floor walks there, and the keys walk too.
        var start = WalkWorld.Player.Visual.PosX;
        world.Driver.ClickAt(Room.content!.LocalToScreenPoint(new System.Numerics.Vector2(start - 400f, 0f)));
        world.Host.Step();
        Assert.NotNull(Room.ClickWalkTarget);
        // The click aims 400 to the left, and 300 covered is enough; the wait doesn't depend on
        // where exactly the walk stops. The key walks then start from wherever the player is.
        world.Host.StepUntil(() => WalkWorld.Player.Visual.PosX < start - 300f, "the clicked walk", 300);
        var from = WalkWorld.Player.Visual.PosX;
        world.Driver.HoldKey(Key.D, 1.0);
        Assert.True(WalkWorld.Player.Visual.PosX > from + 50f, "the player walked from " + from + " to " + WalkWorld.Player.Visual.PosX);
        from = WalkWorld.Player.Visual.PosX;
        world.Driver.HoldKey(Key.A, 1.0);
        Assert.True(WalkWorld.Player.Visual.PosX < from - 50f, "the player walked back from " + from + " to " + WalkWorld.Player.Visual.PosX);
    }
}
