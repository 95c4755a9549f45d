/*
 * Plays through the map chooser as a player would: flags are saved, the page is opened, a map is
 * pressed and the enter button is clicked. The constructor prepares what the page reads, namely
 * the game manager with its map configuration, the red points and an empty page underneath. Open,
 * Press and Enter each step the host past the animation or reaction they cause, so a test can
 * check the result directly. The outcome is read from the board's selection, the page stack, the
 * page's routine and homeSceneData, where the chooser leaves its command.
 */
using Loom;
using Loom.Content;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Map;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Map;

/// <summary>The shipped map chooser over the demo's map configuration (the home, the pier, the lighthouse).</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class MapViewTests : IDisposable
{
    /// <summary>
    /// Maps the text keys to the words the tests expect on screen, so an assertion on "explored"
    /// also shows that the label was translated.
    /// </summary>
    private readonly PageWorld world = new(new Dictionary<string, string?>(StringComparer.Ordinal)
    {
        ["月屋"] = "Moon House", ["已探索"] = "explored", ["未探索"] = "unexplored",
        ["前往此處"] = "go", ["已探索完畢"] = "done", ["該地图點不可前往"] = "cannot go",
    });

    private readonly GameManager manager;

    public MapViewTests()
    {
        manager = new SceneObject("Game").AddComponent<GameManager>();
        manager.mapConfigData = (MapConfigData)AssetResolver.Current.Resolve(MapConfigData.AssetPath, typeof(DataAsset))!;
        // The red points are given this world's player data, so the world has to exist first; it
        // does, because field initialisers run before the constructor body.
        RedPointSystem.Init(world.Flow.playerData);
        world.Show(PageViewData.EmptyView);
        // The controller's start switched the game log off; the chooser's faults are read from it.
        MistyHarbour.Core.MGLogger.logger.logEnabled = true;
    }

    public void Dispose()
    {
        // RedPointSystem is static and holds on to this world's player data, so it is released
        // before the world goes.
        RedPointSystem.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, so that after closing and reopening the chooser the tests read
    /// the current page. It works only while a map page exists.
    /// </summary>
    private static MapView View => (MapView)PageViewData.MapView.pageView!;

    private static ChapterPage Board => View.chapterPage!;

    /// <summary>
    /// Single throws when the scene id is missing from the board or listed twice, so a wrong id
    /// fails here and not in a later assertion.
    /// </summary>
    private static ChapterBtn Btn(string sceneId) => Board.chapterList.Single(c => c.sceneId == sceneId).chapterBtn!;

    /// <summary>
    /// Takes keys separated by semicolons and stores 1 for each; the empty string stores nothing.
    /// </summary>
    private void Flags(string flags)
    {
        foreach (var key in flags.Split(';', StringSplitOptions.RemoveEmptyEntries))
            world.Flow.playerData!.SetFloat(key, 1f);
    }

    /// <summary>
    /// The flags have to be saved before the page opens, because the buttons take their look from
    /// them. The extra 0.1 second carries the steps past the end of the mask fade. The returned
    /// routine is done once the chooser has closed.
    /// </summary>
    private Routine Open(string flags = "")
    {
        Flags(flags);
        var page = world.Open(PageViewData.MapView);
        world.Host.StepSeconds(MapView.MaskFadeTime + 0.1);
        return page;
    }

    /// <summary>
    /// Presses the map's picture and waits until the enter button has finished sliding, so that a
    /// following Enter finds it in place.
    /// </summary>
    private void Press(ChapterBtn button)
    {
        world.Driver.Press(button.imgIcon!.SceneObject);
        world.Driver.ReleasePointer();
        world.Host.StepSeconds(ChapterPage.SlideTime + 0.1);
    }

    private void Enter()
    {
        world.Driver.Click(Board.enterBtn!);
        world.Host.Step(2);
    }

    /// <summary>
    /// In order: a locked map is shown under its mask, a hidden one is not shown, hiding wins over
    /// unlocking, and an unlocked map already revealed can be chosen.
    /// </summary>
    [Theory]
    [InlineData("", false, true, false)]
    [InlineData("HideMap_Pier", false, false, false)]
    [InlineData("HideMap_Pier;UnlockMap_Pier", false, false, false)]
    [InlineData("UnlockMap_Pier;UnlockMapMaskState_Pier", true, true, true)]
    public void Hidden_and_locked_maps_cannot_be_chosen(string flags, bool chosen, bool shown, bool unmasked)
    {
        Open(flags);
        var pier = Btn("Pier");
        Assert.Equal(shown, pier.SceneObject.ActiveSelf);
        // A hidden button offers nothing to press, so for it only the empty selection is checked.
        if (shown)
        {
            Assert.Equal(unmasked ? 0f : 1f, pier.imgMask!.Color.A);
            // While the mask takes raycasts it lies in the way of the press, which is how a locked
            // map stays unchosen.
            Assert.Equal(!unmasked, pier.imgMask.RaycastTarget);
            Press(pier);
        }
        Assert.Equal(chosen, Board.curSelect == pier);
    }

    [Fact]
    public void The_first_reveal_fades_the_mask_records_it_and_hides_the_red_dot_and_the_next_opening_is_unmasked_at_once()
    {
        RedPointSystem.SetState(ChapterBtn.RedPointKey, RedPointState.Show, 0);
        // UnlockMapMaskState_Pier is left out on purpose: an unlocked map without it counts as not
        // yet revealed.
        var first = Open("UnlockMap_Pier");
        var pier = Btn("Pier");
        Assert.True(pier.imgMask!.RaycastTarget);
        // Opening has only run the page's own mask fade. The reveal must not be recorded before it
        // has been seen.
        Assert.False(world.Flow.playerData!.GetBool("UnlockMapMaskState_Pier"));

        // Covers the delay before the reveal and the fade itself, with 0.1 second to spare.
        world.Host.StepSeconds(ChapterBtn.FadeTime + ChapterBtn.RevealDelay + 0.1);
        Assert.Equal(0f, pier.imgMask.Color.A);
        Assert.False(pier.imgMask.RaycastTarget);
        Assert.True(world.Flow.playerData.GetBool("UnlockMapMaskState_Pier"));
        Assert.Equal(RedPointState.Hide, RedPointSystem.GetNode(ChapterBtn.RedPointKey)!.redPointState);
        world.Driver.Click(View.closeBtn!);
        world.Host.Step(2);
        Assert.True(first.IsDone);

        // Opens through the world and not through Open, so no fade time passes. The mask must be
        // clear from the start, which a replayed fade would not manage.
        world.Open(PageViewData.MapView);
        Assert.Equal(0f, Btn("Pier").imgMask!.Color.A);
        Assert.Equal(ChapterReveal.AtOnce, Btn("Pier").Look.Reveal);
    }

    [Fact]
    public void An_explored_map_shows_the_notice_once_and_stays_and_the_notice_outlives_the_chooser()
    {
        var page = Open("UnlockMap_Pier;UnlockMapMaskState_Pier;MapFinishState_Pier");
        var pier = Btn("Pier");
        Assert.Equal("explored", pier.stateText!.Text);
        Press(pier);
        Assert.Equal("done", Board.txtEnter!.Text);

        Enter();
        world.WaitOnTop(PageViewData.NoticeView);
        Assert.True(Board.NoticeRunning);
        Assert.Equal(["EmptyView", "MapView", "NoticeView"], world.Stack);
        // Entering again while the notice is running must not open it a second time, which would
        // log the error that the page is already open.
        Enter();
        Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("页面已经打开", StringComparison.Ordinal));
        Assert.Null(world.Flow.homeSceneData);
        Assert.False(page.IsDone);

        // The chooser closes while its notice is still up. The notice has to run to its own end
        // and leave the stack with only the empty page.
        world.Driver.Click(View.closeBtn!);
        world.Host.Step(2);
        Assert.True(page.IsDone);
        world.Host.StepUntil(() => !PageViewData.NoticeView.IsLoaded, "the notice to end", 60 * 10);
        Assert.Equal(["EmptyView"], world.Stack);
    }

    [Fact]
    public void A_repeatable_map_leaves_its_entry_room_and_ends_the_chooser()
    {
        var page = Open("UnlockMap_Lighthouse;UnlockMapMaskState_Lighthouse;MapFinishState_Lighthouse");
        var lighthouse = Btn("Lighthouse");
        Assert.Equal("", lighthouse.stateText!.Text);
        // A repeatable place keeps its own picture; the caption says what is left of it.
        Assert.Equal("map_lighthouse", lighthouse.imgIcon!.Sprite!.Name);
        Press(lighthouse);
        Assert.Equal("go", Board.txtEnter!.Text);
        // The chosen button is enlarged, so its scale tells that the press took effect.
        Assert.True(lighthouse.Transform.LocalScale.X > 1.1f);

        Enter();
        Assert.True(page.IsDone);
        // The chooser does not change the scene itself: it leaves this command, made of the map
        // and its entry room, for the flow to read.
        Assert.Equal("GoToMap_Lighthouse_Stairs", world.Flow.homeSceneData);
    }

    [Fact]
    public void The_home_can_be_chosen_and_entering_it_closes_with_no_command()
    {
        var page = Open();
        var home = Btn("HomeScene");
        // Named in the name label, in the same face as every place, with no caption under it.
        Assert.Equal("Moon House", home.mapNameText!.Text);
        Assert.Equal(Btn("Pier").mapNameText!.FontSize, home.mapNameText.FontSize);
        Assert.Equal("", home.stateText!.Text);
        Press(home);
        Assert.Same(home, Board.curSelect);

        Enter();
        Assert.True(page.IsDone);
        // The player is taken to be at home already, so entering it ends the page like a close and
        // leaves nothing behind.
        Assert.Null(world.Flow.homeSceneData);
    }

    [Fact]
    public void Enter_is_ignored_once_the_choice_is_cleared_while_the_button_slides_away()
    {
        var page = Open("UnlockMap_Lighthouse;UnlockMapMaskState_Lighthouse");
        Press(Btn("Lighthouse"));
        // Measured while the button is fully out. Once the choice is cleared it begins to move,
        // and the late click has to aim at where it stood.
        var center = Loom.Headless.TestDriver.CenterOf(Board.enterBtn!.SceneObject);

        // An empty stretch of the board, below the maps and left of the enter button.
        world.Driver.PressAt(new System.Numerics.Vector2(960, 150));
        world.Driver.ReleasePointer();
        // Only one step passes, so the slide has just begun when the click arrives.
        world.Host.Step();
        Assert.Null(Board.curSelect);
        world.Driver.ClickAt(center);
        world.Host.Step(2);

        Assert.False(page.IsDone);
        Assert.Null(world.Flow.homeSceneData);
    }

    /// <summary>
    /// The position is split at the underscores: PlayerPosition_Lighthouse_Stairs gives Lighthouse,
    /// and the room after it is ignored. Without a second part the expected id is null, which
    /// equals no scene id, so each marker has to be off.
    /// </summary>
    [Theory]
    [InlineData("PlayerPosition_HomeScene", "HomeScene")]
    [InlineData("PlayerPosition_Lighthouse_Stairs", "Lighthouse")]
    [InlineData("PlayerPosition", null)]
    public void The_player_marker_shows_on_the_map_named_by_the_second_part_of_the_position(string position, string? marked)
    {
        world.Flow.playerData!.SetString("PlayerPosition", position);
        Open("UnlockMap_Lighthouse;UnlockMapMaskState_Lighthouse");
        foreach (var entry in Board.chapterList)
            Assert.Equal(entry.sceneId == marked, entry.chapterBtn!.imgPlayer!.ActiveSelf);
    }

    [Fact]
    public void A_map_missing_from_the_configuration_is_hidden_and_logged()
    {
        // The entry is taken out and Init run again before the page opens, so that the lookup made
        // from the list no longer knows the pier.
        var maps = manager.mapConfigData!.mapConfigDataHub;
        maps.sceneConfigDataList.RemoveAll(s => s.sceneId == "Pier");
        maps.Init();
        Open("UnlockMap_Pier");
        Assert.False(Btn("Pier").SceneObject.ActiveSelf);
        Assert.Contains(PageWorld.Errors, e => e.Contains("Pier", StringComparison.Ordinal) && e.Contains("地图配置", StringComparison.Ordinal));
        // One missing entry must not keep the other maps from showing.
        Assert.True(Btn("HomeScene").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("UnlockMap_Pier;UnlockMapMaskState_Pier;MapFinishState_Pier")]
    public void Each_place_shows_its_own_picture_whatever_its_state_and_the_keeper_waits_by_the_lighthouse(string flags)
    {
        Open(flags);
        var icons = new[] { "HomeScene", "Pier", "Lighthouse" }.ToDictionary(id => id, id => Btn(id).imgIcon!.Sprite!.Name);

        Assert.Equal(["map_home", "map_pier", "map_lighthouse"], icons.Values.Select(n => Path.GetFileNameWithoutExtension(n)));
        var keeper = MistyHarbour.WalkMap.PromptPlacement.PicturesOf(View.SceneObject.Find("Board/Btn_Lighthouse/Keeper")!)!.Value;
        // The larger of the two differences is the sideways gap, whichever side he stands on. With
        // a lighthouse from 100 to 200 and a keeper from 230 to 260 they are 30 and -160, so the
        // gap is 30 and passes; a negative result means the pictures overlap.
        var lighthouse = Btn("Lighthouse").imgIcon!.RectTransform.WorldRect;
        // Just beside the tower's picture, his feet no lower than its foot's label, not off in a corner of the map.
        Assert.True(MathF.Max(keeper.XMin - lighthouse.XMax, lighthouse.XMin - keeper.XMax) is > -20f and < 60f,
            "the keeper " + keeper + " stands away from the lighthouse " + lighthouse);
        Assert.InRange(keeper.YMin, lighthouse.YMin - 120f, lighthouse.YMax);
    }

    [Fact]
    public void The_keeper_raises_his_lantern_through_the_flicker_and_the_gulls_flap_in_the_cameras_picture()
    {
        Open();
        var keeper = View.SceneObject.Find("Board/Btn_Lighthouse/Keeper")!.GetComponent<MistyHarbour.Toolkit.Animation.RigelGraphicAnimationHandle>()!;
        Assert.Equal("idle", keeper.GetCurrentAnimation(0)!.Name);
        var gull = View.SceneObject.Find("Gulls")!.GetComponent<MistyHarbour.Toolkit.RenderTextureProvider>()!
            .Rig!.Find("Gull")!.GetComponent<Loom.Rendering.Targets.SpriteRenderer>()!;
        // Holds each different picture of the gull once, so its count tells how many frames of the
        // flapping were seen.
        var seen = new HashSet<Loom.Graphics.Sprite>();

        // The condition is asked again as the host steps, so it also serves to sample the gull's
        // current picture while waiting.
        world.Host.StepUntil(() =>
        {
            seen.Add(gull.Sprite!);
            return keeper.GetCurrentAnimation(0)!.Name == "flicker";
        }, "the transition to start", 60 * 6);
        // Waiting for flicker first and raise_lantern second proves the order; a jump straight to
        // the raised lantern would fail the first wait.
        world.Host.StepUntil(() => keeper.GetCurrentAnimation(0)!.Name == "raise_lantern", "the lantern to rise", 60 * 3);

        Assert.Equal("raise_lantern", keeper.TargetAnimation!.Name);
        Assert.Equal(4, seen.Count);
    }
}
