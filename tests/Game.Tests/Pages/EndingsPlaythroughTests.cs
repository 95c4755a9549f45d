using Loom;
using Loom.Content;
using Loom.Headless;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Boot;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// Every ending scene of the shipped stage graph played from the title's new game by clicks, keys and walks: the
/// chapter read to the second night, then each ending's own way through the lighthouse. The list of endings is
/// read from the content, so an ending without a way here fails. A death in a room shows its ending straight after
/// the walk; after each ending the title is back with nothing of the run left behind.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class EndingsPlaythroughTests : IDisposable
{
    /// <summary>The answers the reader gives whenever the story asks; each ending's way adds its own first.</summary>
    private static readonly string[] ChapterAnswers = ["跟着守灯人上楼", "灯塔库里确实只剩三桶"];

    private ShippedGame? game;
    private StoryReader? reader;
    private string[] answers = ChapterAnswers;

    /// <summary>Each ending scene's key with the way that plays to it from the walk's first room.</summary>
    private static readonly Dictionary<string, Action<EndingsPlaythroughTests>> Ways = new(StringComparer.Ordinal)
    {
        ["C3_Dawn_C3_S2_DawnEnding"] = t => t.ThroughTheLampRoom("告诉他阿椿的账本上写着什么", "点亮灯塔！", "网棚里的九只油桶"),
        ["C4_FogNight_C4_S2_FogEnding"] = t => t.ThroughTheLampRoom("你只是在害怕", "点亮灯塔！"),
        ["C5_LostOnRoundFloor_C5_S1_RoundFloorEnding"] = t => t.CaughtOnTheRoundFloor(),
        ["C5_UnderTheBed_C5_S1_BedEnding"] = t => t.LookUnderTheBedAgain(),
        ["C5_KnifeInCellar_C5_S1_KnifeEnding"] = t => t.HideInTheCellar(holdTheBreath: false),
        ["C5_BuriedInCellar_C5_S1_BuriedEnding"] = t => t.HideInTheCellar(holdTheBreath: true),
        ["C5_CaughtInFlat_C5_S1_CaughtEnding"] = t => t.CaughtInTheFlat(),
        ["C5_CaughtInOldHouse_C5_S1_OldHouseEnding"] = t => t.CaughtInTheOldHouse(),
        ["C5_FellFromCliff_C5_S1_CliffEnding"] = t => t.OffTheMazeCliff(),
        ["C5_MindBroken_C5_S1_MindEnding"] = t => t.IntoTheShadeUntilNoSanityIsLeft(),
    };

    public static TheoryData<string> Endings()
    {
        var root = ContentLocator.FindRoot()!;
        var resolver = new ContentFolderResolver(root);
        var content = (DataDefine)resolver.Resolve(GameBoot.GameContentAddress, typeof(DataDefine))!;
        var data = new TheoryData<string>();
        foreach (var scene in EndingScenes.Of(content, resolver))
            data.Add(scene.Key);
        return data;
    }

    public void Dispose()
    {
        AvgPlayer.AutoPlay = false;
        HistoryChatMgr.ResetForTests();
        game?.Dispose();
    }

    private ShippedGame Game => game!;

    private HeadlessHost Host => Game.Host;

    private TestDriver Driver => Game.Driver;

    private UIManager Pages => Game.Pages;

    private static AvgPlayer Avg => GameManager.inst!.avgPlayer!;

    private static StoryTellerUI Screen => (StoryTellerUI)Avg.storyTeller!;

    private static string SceneName => StageCtrl.CurrentStageScene?.Name ?? "";

    private static WalkGame? Walk => PageViewData.WalkGame.pageView as WalkGame;

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_is_played_from_the_title_and_the_title_comes_back_with_nothing_left_over(string endingScene)
    {
        Assert.True(Ways.TryGetValue(endingScene, out var way), "no played way reaches the ending scene " + endingScene);
        HistoryChatMgr.ResetForTests();
        game = new ShippedGame("endings");
        reader = null;
        Host.StepSeconds(1);
        var title = Leftovers.Take(Pages);

        Game.ClickTitle(p => p.newGameBtn);
        ReadUntil(() => SceneName == "C2_S1_ClimbStairs" && Walk is { IsGameRunning: true, CurMapName: "Lighthouse" } && !Avg.IsTelling,
            "the walk up the lighthouse");
        var run = GameSession.flowCtrl!.playerData!;
        way(this);
        var ending = WaitForEndingScreen(endingScene);

        Driver.Click(ending);
        Game.WaitForTitle();
        Host.StepUntil(() => !Pages.clickBlocker!.ActiveSelf, "the title to take clicks", 600);
        Host.StepSeconds(2);
        Assert.Null(GameSession.flowCtrl!.playerData);
        Assert.Equal(0, run.DataChangeHandlerCount);
        Assert.Equal(title, Leftovers.Take(Pages));
    }

    // ---------------------------------------------------------------- reading

    /// <summary>The reader of the way: the next line, the bed at home, the pages' ways on, and the way's answers.</summary>
    private StoryReader Reader => reader ??= StoryReader.ThroughTheWay(Host, Driver, Pages, () => answers);

    private void ReadUntil(Func<bool> done, string what) => Reader.ReadUntil(done, what);

    private void Answer(params string[] options) => answers = [.. options, .. ChapterAnswers];

    // ---------------------------------------------------------------- walking

    private void WaitForRoom(string room) =>
        ReadUntil(() => Walk is { IsGameRunning: true } walk && walk.CurMapName == room && !walk.IsShowAvg && !walk.IsHandlingMapEvent
            && !walk.IsPlayAnimation && walk.MapEventList.Count == 0 && !Avg.IsTelling && Pages.GetTopPageViewData() == PageViewData.WalkGame, "the room " + room);

    /// <summary>Holds the arrow towards the room's object until its button shows, lets go and clicks it.</summary>
    private void WalkTo(string room, string objectName)
    {
        WaitForRoom(room);
        var target = Walk!.CurMap!.SceneObject.Find("Content/WalkLine/" + objectName)
            ?? throw new InvalidOperationException("no " + objectName + " in " + room);
        var button = target.GetComponent<InteractiveItem>()?.interactiveBtn
            ?? target.Find("Here/Btn")?.GetComponent<Button>()
            ?? throw new InvalidOperationException(objectName + " has no button");
        var player = Walk.CurMap.GetPlayer()!;
        var key = target.RectTransform!.AnchoredPosition.X < player.Visual.PosX ? Key.Left : Key.Right;
        Driver.KeyDown(key);
        try
        {
            Host.StepUntil(() => button.SceneObject.ActiveInHierarchy && Walk!.CurMap!.IsStandingPromptShown(button), "walking up to " + objectName, 60 * 30);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        Host.Step(2);
        Driver.Click(button);
    }

    /// <summary>Steps until the walk's scene is over and checks that its line went straight to the ending scene.</summary>
    private void WalkEndsOn(string endingScene)
    {
        ReadUntil(() => SceneName != "C2_S1_ClimbStairs", "the end of the walk");
        Assert.Equal(endingScene, StageCtrl.CurrentStageScene?.Key);
    }

    private GameContainerWindow OpenedWindow(string name)
    {
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_" + name), "the window " + name, 300);
        Host.Step(2);
        return (GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_" + name);
    }

    // ---------------------------------------------------------------- the ways

    /// <summary>The store room's note says how the gallery door's bolt is drawn; drawn at the door, up through it to the lamp gallery.</summary>
    private void UpToTheGallery()
    {
        WalkTo("Lighthouse", "Note");
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat("WMDemoNoteRead") > 0f, "the note");
        WalkTo("Lighthouse", "DoorBolt");
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat("WMDemoGalleryDoor") > 0f && Walk is { IsGameRunning: true, IsShowAvg: false }, "the gallery door's bolt and its line");
        WalkTo("Lighthouse", "Door");
        WaitForRoom("LampGallery");
    }

    /// <summary>The gallery's exit ends the walk; the lens put together, the forum and the clue board read, the keeper answered.</summary>
    private void ThroughTheLampRoom(string answer, string whenTheHornSounds, string? whereToLook = null)
    {
        UpToTheGallery();
        WalkTo("LampGallery", "Exit");
        WalkEndsOn("C2_LampNight_C2_S2_LampRoom");
        Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GamePageContent { gameContent: WireConnectGame lens } } && lens.Items.Count == 9 && lens.Items.All(t => t.Enabled),
            "the lamp room's lens", 900);
        var lens = (WireConnectGame)((GamePageContent)((ContainerView)PageViewData.ContainerView.pageView!).Content!).gameContent!;
        new PuzzleSolver(Driver).Tiles(lens);
        Answer([answer, whenTheHornSounds, .. whereToLook is { } lead ? new[] { lead } : []]);
        ReadUntil(() => StageCtrl.CurrentStage is { Name: "C3_Dawn" or "C4_FogNight" }, "the night's end");
        if (StageCtrl.CurrentStage!.Name == "C3_Dawn")
            ReadUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: VideoContent }, "the dawn film");
    }

    /// <summary>Up to the gallery, where the player walks at the shade at every turn until its touches leave no sanity.</summary>
    private void IntoTheShadeUntilNoSanityIsLeft()
    {
        UpToTheGallery();
        ShadeChase.UntilDead(Driver, () => Walk!, ReadUntil);
        WalkEndsOn("C5_MindBroken_C5_S1_MindEnding");
    }

    /// <summary>Up the gallery's door to the round floor; reading the diary lets the red ghost in behind the player.</summary>
    private void CaughtOnTheRoundFloor()
    {
        UpToTheGallery();
        WalkTo("LampGallery", "RoundFloorDoor");
        WalkTo("RoundFloor1", "Diary");
        WalkEndsOn("C5_LostOnRoundFloor_C5_S1_RoundFloorEnding");
    }

    /// <summary>Through the puzzle room up to the attic; the bed looked under again.</summary>
    private void LookUnderTheBedAgain()
    {
        WalkTo("Lighthouse", "PuzzleDoor");
        WalkTo("PuzzleRoom", "AtticDoor");
        WalkTo("Attic", "Bed");
        var bed = (CheckBedGame)OpenedWindow("Bed").gameContent!;
        Answer("再看一眼");
        WalkEndsOn("C5_UnderTheBed_C5_S1_BedEnding");
    }

    /// <summary>The workshop's keypad opens the hatch to the cellar, where the monster searches: breathing is found, holding too long chokes.</summary>
    private void HideInTheCellar(bool holdTheBreath)
    {
        WalkTo("Lighthouse", "WorkshopDoor");
        WalkTo("Workshop", "Keypad");
        var keypad = OpenedWindow("Keypad");
        foreach (var name in new[] { "1", "9", "0", "7", "Enter" })
        {
            Driver.Click(keypad.SceneObject.Find(name)!);
            Host.Step(2);
        }
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat("WMWorkshopHatchOpen") > 0f, "the hatch's lock");
        if (keypad.IsOpen)
            Driver.Click(keypad.closeBtn!);
        WalkTo("Workshop", "Hatch");
        ReadUntil(() => Walk?.CurMapName == "WorkshopCellar" && Walk.CurMap!.OpenedWindows.Any(w => w.Name == "Window_MonsterHide"), "the hiding scene");
        if (holdTheBreath)
        {
            Driver.KeyDown(Key.S);
            try
            {
                Host.StepUntil(() => SceneName != "C2_S1_ClimbStairs" || GameSession.flowCtrl!.playerData!.GetFloat("C3L5_Result") > 0f, "choking", 60 * 60);
            }
            finally
            {
                Driver.KeyUp(Key.S);
            }
        }
        WalkEndsOn(holdTheBreath ? "C5_BuriedInCellar_C5_S1_BuriedEnding" : "C5_KnifeInCellar_C5_S1_KnifeEnding");
    }

    /// <summary>The workshop's radio tuned to the tide channel finds the panel's second slider; the panel's code opens the way to the flat, where the owner comes back and sees the player.</summary>
    private void CaughtInTheFlat()
    {
        WalkTo("Lighthouse", "WorkshopDoor");
        WalkTo("Workshop", "Radio");
        var radio = OpenedWindow("Radio");
        foreach (var dial in new[] { "Dial0", "Dial0", "Dial0", "Dial1" })
        {
            Driver.Click(radio.SceneObject.Find(dial)!);
            Host.Step(2);
        }
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat(SlideBlockGameKey) > 0f && !Walk!.IsShowAvg && !Walk.IsHandlingMapEvent, "the tide channel");
        if (radio.IsOpen)
            Driver.Click(radio.closeBtn!);
        WalkTo("Workshop", "Panel");
        var panel = OpenedWindow("SliderPanel");
        var sliders = ((MistyHarbour.MiniGames.Locks.SlideBlockGame)panel.gameContent!).items;
        DragSlider(sliders[1]!, 2);
        DragSlider(sliders[0]!, 6);
        WalkTo("WMC3S2R1", "HallDoor");
        WalkEndsOn("C5_CaughtInFlat_C5_S1_CaughtEnding");
    }

    private const string SlideBlockGameKey = MistyHarbour.MiniGames.Locks.SlideBlockGame.SecondSliderKey;

    /// <summary>Drags the slider's handle along its track to the place of the value.</summary>
    private void DragSlider(Slider slider, int value)
    {
        var track = slider.RectTransform!;
        var rect = track.Rect;
        var share = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        var to = PuzzleSolver.ScreenOf(track, new System.Numerics.Vector2(rect.X + share * rect.Width, rect.Y + rect.Height / 2));
        var handle = slider.HandleRect?.SceneObject ?? slider.SceneObject;
        Driver.Drag(handle, to);
        Host.Step(3);
        Assert.Equal(value, (int)slider.Value);
    }

    /// <summary>
    /// The old house in 1998: the boy's story in room 3, the bear in room 4, the television's second story, the
    /// ringing telephone in room 1 answered; the chase starts and the player walks into the monster.
    /// </summary>
    private void CaughtInTheOldHouse()
    {
        WalkTo("Lighthouse", "OldHouseDoor");
        WalkTo("WMC4S2R1B", "NextDoor");
        WalkTo("WMC4S2R2B", "NextDoor");
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat("WMC4S2Key") > 0f, "the boy's story");
        WalkTo("WMC4S2R3B", "NextDoor");
        WalkTo("WMC4S2R4B", "Bear");
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat("WMC4S2Xiong") > 0f, "the bear");
        // The bear's got-item notice, closed by its 确定.
        ReadUntil(() => PageViewData.CommonRewardView.pageView is MistyHarbour.Pages.Bag.CommonRewardView { SceneObject.ActiveInHierarchy: true, btnOk.SceneObject.ActiveInHierarchy: true }, "the bear's notice");
        Driver.Click(((MistyHarbour.Pages.Bag.CommonRewardView)PageViewData.CommonRewardView.pageView!).btnOk!);
        WalkTo("WMC4S2R4B", "BackDoor");
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat("WMC4S2Year1998State") == 1f, "the television's second story");
        WalkTo("WMC4S2R3B", "BackDoor");
        WalkTo("WMC4S2R2B", "BackDoor");
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat("WMC4S2Year1998State") == 2f && Walk!.IsGameRunning && !Walk.IsShowAvg, "the chase");
        Driver.KeyDown(Key.A);
        try
        {
            ReadUntil(() => SceneName != "C2_S1_ClimbStairs" || GameSession.flowCtrl!.playerData!.GetFloat("C4L7Result") > 0f, "being seen");
        }
        finally
        {
            Driver.KeyUp(Key.A);
        }
        WalkEndsOn("C5_CaughtInOldHouse_C5_S1_OldHouseEnding");
    }

    /// <summary>
    /// Through the boathouse into the haunted hall, where both ghosts are driven out with the drum; the guest rooms
    /// lead into the maze, whose second room has the cliff.
    /// </summary>
    private void OffTheMazeCliff()
    {
        WalkTo("Lighthouse", "PuzzleDoor");
        WalkTo("PuzzleRoom", "BoathouseDoor");
        WalkTo("Boathouse", "HallDoor");
        WaitForRoom("GhostHall");
        var ghosts = (DriveOutGhost)Walk!.CurMap!.gamePlay!;
        foreach (var ghost in ghosts.targetMonsterList)
        {
            while (ghost.currentHp > 0)
            {
                WalkUpTo(ghost.comp!, 240f);
                Driver.Click(Walk.CurMap.SceneObject.Find("SkillBtn")!.GetComponent<Button>()!);
                var window = Walk.CurMap.SceneObject.Find("Window_Drum")!;
                Host.StepUntil(() => window.ActiveSelf, "the drum", 60);
                var drum = window.Find("Game")!.GetComponent<MistyHarbour.MiniGames.Timing.DrumGame>()!;
                Host.Step(MistyHarbour.Tests.MiniGames.Timing.DrumGame2Tests.FramesToBandMiddle(drum) - 2);
                Driver.Click(drum.btn!);
                ReadUntil(() => !window.ActiveSelf && ghosts.result == DriveOutGhost.NoResult && Walk.IsGameRunning && !Walk.IsShowAvg, "the drum's outcome");
            }
        }
        Assert.True(Walk.bagBtn!.SceneObject.ActiveSelf);
        WalkTo("GhostHall", "RoomsDoor");
        WalkTo("C4S5R1A", "MazeDoor");
        WaitForRoom("MazeRoom");
        // The maze gives no time to rummage: its rooms have no bag.
        Assert.False(Walk.bagBtn.SceneObject.ActiveSelf);
        UseMazeExitAt(900f);
        ReadUntil(() => GameSession.flowCtrl!.playerData!.GetFloat(MazeGamePlay.RoomIDKey) == 2f && !Walk.IsPlayAnimation, "the maze's second room");
        UseMazeExitAt(0f);
        WalkEndsOn("C5_FellFromCliff_C5_S1_CliffEnding");
    }

    private void WalkUpTo(MistyHarbour.WalkMap.Figures.Monster ghost, float shortOf)
    {
        var player = Walk!.CurMap!.GetPlayer()!;
        var key = player.Visual.PosX < ghost.Visual.PosX ? Key.Right : Key.Left;
        if (MathF.Abs(player.Visual.PosX - ghost.Visual.PosX) <= shortOf)
            return;
        Driver.KeyDown(key);
        try
        {
            Host.StepUntil(() => MathF.Abs(player.Visual.PosX - ghost.Visual.PosX) <= shortOf, "near the ghost", 60 * 30);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        Host.Step();
    }

    /// <summary>Walks to the place in the maze room and clicks the exit the maze offers there.</summary>
    private void UseMazeExitAt(float x)
    {
        var player = Walk!.CurMap!.GetPlayer()!;
        if (MathF.Abs(player.Visual.PosX - x) >= 40f)
        {
            var key = player.Visual.PosX < x ? Key.Right : Key.Left;
            Driver.KeyDown(key);
            try
            {
                Host.StepUntil(() => MathF.Abs(player.Visual.PosX - x) < 40f, "the exit at " + x, 60 * 20);
            }
            finally
            {
                Driver.KeyUp(key);
            }
        }
        Host.StepUntil(() => Walk.CurMap.CurrentItem?.interactiveBtn?.SceneObject.ActiveInHierarchy == true, "the exit button", 60);
        Driver.Click(Walk.CurMap.CurrentItem!.interactiveBtn!);
    }

    // ---------------------------------------------------------------- the ending screen

    /// <summary>Reads on to the ending scene's screen and gives back its back-to-title button.</summary>
    private Button WaitForEndingScreen(string endingScene)
    {
        ReadUntil(() => StageCtrl.CurrentStageScene?.Key == endingScene
            && PageViewData.ContainerView.pageView is ContainerView { Content: IEndingScreen } && !Pages.clickBlocker!.ActiveSelf
            && Pages.transitionView!.Alpha == 0f, "the ending screen of " + endingScene);
        var content = ((ContainerView)PageViewData.ContainerView.pageView!).Content;
        var back = content switch
        {
            CommonGameEnd common => common.backToStartPageBtn,
            GameEndScene end => end.backToStartPageBtn,
            GameEndTimelineScene film => FilmPlayedOut(film),
            RedGhostEnd scare => ScarePlayedOut(scare),
            _ => null,
        };
        Assert.NotNull(back);
        Host.StepUntil(() => back!.SceneObject.ActiveInHierarchy && back.Interactable, "the ending's buttons", 600);
        return back!;
    }

    /// <summary>The knife's sequence plays with the buttons hidden; they come up a little after it stops, under the ending's name.</summary>
    private Button FilmPlayedOut(GameEndTimelineScene film)
    {
        var back = film.backToStartPageBtn!;
        Assert.Equal("KilledByKnife", film.gameEndId);
        Assert.Equal(Loom.Media.Sequencer.SequencePlayState.Playing, film.playableDirector!.State);
        Assert.False(back.SceneObject.ActiveInHierarchy);
        Host.StepUntil(() => film.playableDirector.State == Loom.Media.Sequencer.SequencePlayState.Stopped, "the knife's sequence", 60 * 10);
        Assert.False(back.SceneObject.ActiveInHierarchy);
        Assert.True(Driver.IsShown("结局·楼梯上的刀"));
        Host.StepSeconds(film.extraWaitTime - 0.2);
        Assert.False(back.SceneObject.ActiveInHierarchy);
        return back;
    }

    /// <summary>The round floor stays quiet, then the red ghost rushes in full size with its scream; the ending's name and buttons fade in last.</summary>
    private Button ScarePlayedOut(RedGhostEnd scare)
    {
        var ghost = scare.redGhost!;
        Assert.Equal(0f, ghost.Color.A);
        Host.StepUntil(() => ghost.Color.A >= 0.99f, "the red ghost's rush", 60 * 8);
        Assert.True(ghost.SceneObject.Transform.LocalScale.X > 1.3f, "the ghost rushes in large");
        Assert.Equal(0f, scare.endGroup!.Alpha);
        Host.StepUntil(() => scare.endGroup.Alpha >= 1f, "the ending's name and buttons", 60 * 8);
        Assert.True(Driver.IsShown("结局·红衣回头"));
        Assert.Equal("返回标题", scare.backToStartPageBtn!.SceneObject.GetComponentInChildren<Label>()!.Text);
        Host.StepSeconds(0.3);
        return scare.backToStartPageBtn;
    }

    /// <summary>
    /// What a run could leave behind, as the title shows it: each bundle's references beyond the ones the template
    /// cache of the session holds (the boot group keeps every template reference it resolved until the game quits)
    /// and the ones open roots hold on their dependencies,
    /// the owners with something loaded, the running routines and tweens, and the page stack.
    /// </summary>
    private sealed record Leftovers(string Bundles, string Owners, int Routines, int Tweens, string PageStack)
    {
        public static Leftovers Take(UIManager pages)
        {
            var manager = BootContent.Manager!;
            var cached = manager.GetGroup(BootContent.BootGroupName).HeldPaths
                .Select(manager.BundleOf).OfType<Morvell.Asset.Bundle>()
                .GroupBy(b => b.name).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
            // An open root holds one reference on each bundle it depends on until it closes.
            var byRoots = manager.assetCore.Bundles.Where(b => b.loaded && b.isRoot).SelectMany(b => b.depBundles)
                .GroupBy(b => b.name).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
            return new(
                string.Join(", ", manager.assetCore.Bundles.Select(b => (b.name, Held: b.Ref - cached.GetValueOrDefault(b.name) - byRoots.GetValueOrDefault(b.name)))
                    .Where(b => b.Held != 0).Select(b => b.name + ":" + b.Held)),
            string.Join(", ", LoadManager.TaskDic.Where(e => e.Value.Values.Any(t => t.LoadingAddress != null)).Select(e => e.Key.ToString()).Order(StringComparer.Ordinal)),
            Scheduler.Count,
            Loom.Tweening.Tweens.Active.Count,
                string.Join(", ", pages.PageStack.Select(p => p.PageName)));
        }
    }
}
