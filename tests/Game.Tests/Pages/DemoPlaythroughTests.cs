using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Note;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Support;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The shipped game played by clicks from a fresh start: the title, a new game, the chapter scene by scene, each
/// ending and back to the title, and the title's continue and load. One helper per stage scene, so a scene that
/// gains a page of its own gains its steps in one place.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoPlaythroughTests : IDisposable
{
    private const int SceneFrames = 3600;

    /// <summary>What the language manager logs for a text key its table lacks.</summary>
    private const string MissingTextLog = "没有找到对应的多语言文本";

    private ShippedGame? game;
    private StoryReader? reader;

    public void Dispose()
    {
        AvgPlayer.AutoPlay = false;
        AvgPlayer.SkipReadedAvgContent = false;
        HistoryChatMgr.ResetForTests();
        game?.Dispose();
    }

    private HeadlessHost Host => game!.Host;

    private TestDriver Driver => game!.Driver;

    private UIManager Pages => game!.Pages;

    private static FlowCtrl Flow => GameSession.flowCtrl!;

    private static AvgPlayer Player => GameManager.inst!.avgPlayer!;

    private static StoryTellerUI Screen => (StoryTellerUI)Player.storyTeller!;

    private static string SceneName => StageCtrl.CurrentStageScene?.Name ?? "";

    // ---------------------------------------------------------------- the title

    private void BootToTitle()
    {
        game = new ShippedGame("demo-play", beforeBoot: HistoryChatMgr.ResetForTests);
        // A line that is up gets the next-line click, and the phone's pages (chats, the forum, the clue board) the
        // tap they wait for, a few frames apart, as a player's would; the choices are each scene's own.
        reader = new StoryReader(Host, Driver, Pages,
            () => ShownChoice() == null && StoryReader.NextLine() is { } line ? line : Player.IsTelling ? null : PhonePageTaps.Next(Pages))
        {
            Patience = SceneFrames,
        };
        WaitForTitle();
    }

    private void WaitForTitle() =>
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f && !Pages.clickBlocker!.ActiveSelf,
            "the title page", 600);

    private static CustomToggle TitleButton(Func<StartPage, CustomToggle?> which) => which((StartPage)PageViewData.StartPage.pageView!)!;

    private void StartNewGame()
    {
        Driver.Click(TitleButton(p => p.newGameBtn));
        Host.StepUntil(() => Pages.GetMainPageViewData() is { } main && main != PageViewData.StartPage, "the first scene", 600);
        Assert.True(Pages.IsRunActive(Flow));
    }

    /// <summary>The analytics events written so far to the persistent folder's local events file.</summary>
    private static List<(string Name, System.Text.Json.Nodes.JsonNode Properties)> LocalEvents()
    {
        MV.Avg.TrackingDataSystem.Flush();
        var path = Path.Combine(Application.PersistentDataPath, MV.Avg.LocalAnalyticsClient.FolderName, MV.Avg.LocalAnalyticsClient.EventsFileName);
        return File.ReadAllLines(path)
            .Select(line => System.Text.Json.Nodes.JsonNode.Parse(line)!)
            .Select(e => ((string)e["event"]!, e["properties"]!))
            .ToList();
    }

    // ---------------------------------------------------------------- reading the story

    /// <summary>The choice list on screen; none while lines play.</summary>
    private static OptionView? ShownChoice() => StoryReader.ShownChoice();

    /// <summary>Clicks through lines until the condition holds; a choice on the way fails the test.</summary>
    private void ReadUntil(Func<bool> done, string what) => reader!.ReadUntil(done, what);

    /// <summary>Clicks through lines until a choice is up and its fade-in is over; the choice asks its question on screen.</summary>
    private OptionView ReadToChoice(string choiceId)
    {
        var view = reader!.ReadToChoice(choiceId);
        Assert.Equal(choiceId, Player.CurrentNode?.id);
        // The line before a choice goes with its box: the list itself says what is asked.
        var question = MV.Avg.LocalizationMgr.GetTextOrEmpty(Player.CurrentNode!.optionViewData.question ?? "");
        Assert.NotEmpty(question);
        Assert.Contains(question, Driver.VisibleTexts());
        return view;
    }

    private static IEnumerable<string> Options(OptionView view) => view.Items.Select(item => item.optionText?.Text ?? "");

    private static OptionRenderer Option(OptionView view, string text) =>
        view.Items.FirstOrDefault(item => item.optionText?.Text == text)
        ?? throw new InvalidOperationException("no option \"" + text + "\"; shown: " + string.Join(" | ", Options(view)));

    private void Choose(string choiceId, string option)
    {
        var view = ReadToChoice(choiceId);
        Driver.Click(Option(view, option));
        Host.StepUntil(() => ShownChoice() == null, "the choice " + option + " to be taken", 120);
    }

    private void WaitForScene(string scene) => ReadUntil(() => SceneName == scene && Pages.transitionView!.Alpha == 0f, "the scene " + scene);

    /// <summary>Reads the rest of the story scene until the stage loop has moved on to the next scene.</summary>
    private void ReadToEndOfScene(string scene) => ReadUntil(() => SceneName != scene, "the end of " + scene);

    // ---------------------------------------------------------------- the chapter, scene by scene

    private void HarbourBell()
    {
        Host.StepUntil(() => SceneName == "C1_S2_KeeperTalk", "the bell cutscene to end", 1800);
    }

    private void KeeperTalk(bool followTheKeeper)
    {
        WaitForScene("C1_S2_KeeperTalk");
        Choose("follow", followTheKeeper ? "跟着守灯人上楼" : "回码头上吹吹风");
        ReadToEndOfScene("C1_S2_KeeperTalk");
        Assert.Equal(followTheKeeper ? 1f : 0f, Flow.playerData!.GetFloat("SawOilStore"));
    }

    private ContainerView Container => (ContainerView)PageViewData.ContainerView.pageView!;

    /// <summary>Waits until the container page shows the scene's content, uncovered.</summary>
    private T WaitForContent<T>(string scene)
        where T : PageContent
    {
        ReadUntil(() => SceneName == scene && PageViewData.ContainerView.pageView is ContainerView { Content: T } && Pages.transitionView!.Alpha == 0f,
            "the content of " + scene);
        return (T)Container.Content!;
    }

    /// <summary>The keeper's words come up as captions over the gallery, one after the other, and the scene ends by itself.</summary>
    private void KeeperCaptions()
    {
        var captions = WaitForContent<CommonContent>("C1_S2_KeeperCaptions");
        ReadUntil(() => Driver.VisibleTexts().Contains("守灯人说，灯是港口的眼睛。"), "the keeper's first words");
        ReadUntil(() => Driver.VisibleTexts().Contains("眼睛一闭上，雾就会进来。"), "the keeper's second words");
        Assert.DoesNotContain("守灯人说，灯是港口的眼睛。", Driver.VisibleTexts());
        Assert.NotNull(captions.caption);
        ReadToEndOfScene("C1_S2_KeeperCaptions");
    }

    private void NoteFromPier()
    {
        // The pier's message arrives on the phone's chat page.
        ReadUntil(() => SceneName != "C1_S3_NoteFromPier" && SceneName != "C1_S2_KeeperCaptions", "the end of the pier's message");
    }

    /// <summary>The pier at night shown between the message and the meeting: its skip takes no click in the first second, then ends it.</summary>
    private void PierPicture()
    {
        var picture = WaitForContent<Cutscenes>("C1_S4_PierPicture");
        var skip = picture.skipBtn!;
        Driver.Click(skip);
        Host.Step(2);
        Assert.Equal("C1_S4_PierPicture", SceneName);
        Host.StepSeconds(picture.minDisplayTime);
        Driver.Click(skip);
        Host.StepUntil(() => SceneName != "C1_S4_PierPicture", "the skipped picture", 120);
    }

    private void PierNight(string answer, params string[] shownAnswers)
    {
        WaitForScene("C1_S4_PierNight");
        var view = ReadToChoice("pier_choice");
        Assert.Equal(shownAnswers, Options(view));
        Driver.Click(Option(view, answer));
        Host.StepUntil(() => ShownChoice() == null, "Chun's answer", 120);
        ReadUntil(() => StageCtrl.CurrentStage is { Name: "F1_HarbourDays" }, "the harbour days");
    }

    private HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    /// <summary>Waits until the home page takes clicks: its enter-home events have played and the screen is uncovered.</summary>
    private void WaitForHomeButtons() =>
        ReadUntil(() => Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable && !Player.IsTelling
            && Pages.GetTopPageViewData() == PageViewData.HomeScene && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f,
            "the home page's buttons");

    /// <summary>The first evening at home: the fog's notice, the talk with Yue, then a night's sleep into the second day.</summary>
    private void HomeEvening(bool knowsTheLedger)
    {
        ReadUntil(() => Player.IsTelling && Pages.GetMainPageViewData() == PageViewData.HomeScene, "the evening at home");
        ReadUntil(() => Driver.VisibleTexts().Contains("先睡吧。养足精神，明晚我们一起上灯塔。"), "the evening's last line");
        Assert.Equal(knowsTheLedger, Flow.playerData!.GetFloat("KnowsLedger") > 0f);
        WaitForHomeButtons();
        Assert.Equal(1f, Flow.playerData.GetFloat(FlowKeys.GameDay));
        Driver.Click(Home.sleepBtn!);
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.TimePassView, "the night to pass", 600);
        WaitForHomeButtons();
        Assert.Equal(2f, Flow.playerData!.GetFloat(FlowKeys.GameDay));
    }

    /// <summary>Saves the second day at home into a slot through the save button.</summary>
    private void SaveHomeIntoSlot(int slot)
    {
        Assert.True(Pages.saveBtn!.SceneObject.ActiveInHierarchy);
        Driver.Click(Pages.saveBtn);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.SaveSlotView && !Pages.clickBlocker!.ActiveSelf, "the save slots", 300);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        Driver.Click(slots.slotList[slot].slotBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.HomeScene, "the save slots to close", 300);
        var saved = SaveLoadManager.LoadProgress(SaveLoadManager.GetSaveSlotName(slot));
        Assert.Equal("F1_HarbourDays", saved.GetString(FlowKeys.CurrentStageName));
        Assert.Equal(2f, saved.GetFloat(FlowKeys.GameDay));
    }

    private void SleepUntilTheWatch()
    {
        WaitForHomeButtons();
        Driver.Click(Home.sleepBtn!);
        Host.StepUntil(() => StageCtrl.CurrentStage is { Name: "C2_LightTheLamp" }, "the second night", 600);
    }

    /// <summary>The first half of the second night, played as Yue.</summary>
    private void YueOnWatch()
    {
        WaitForScene("C2_S0_YueOnWatch");
        ReadUntil(() => Driver.VisibleTexts().Contains("油槽里……是海水！"), "Yue's discovery");
        Assert.Equal("yue", Flow.playerData!.GetString(FlowKeys.CurRole));
        Assert.Contains("月", Driver.VisibleTexts());
        ReadToEndOfScene("C2_S0_YueOnWatch");
        Assert.Equal("mo", Flow.playerData.GetString(FlowKeys.CurRole));
    }

    /// <summary>The watch room's stopped clock: its hands dragged back to the hour the fog came in end the scene.</summary>
    private void TideClock()
    {
        var scene = WaitForContent<GameContentScene>("C2_S0_TideClock");
        var clock = (RotateClockGame)scene.gameContent!;
        Assert.True(Driver.IsShown("钟面背后写着：“它停在四点半，那晚的雾就是那时起的。”把两根指针拨回那一刻。"));
        Host.StepSeconds(0.6);
        new PuzzleSolver(Driver).Clock(clock);
        Host.StepUntil(() => SceneName != "C2_S0_TideClock", "the clock set back", 600);
    }

    private static WalkGame? Walk => PageViewData.WalkGame.pageView as WalkGame;

    /// <summary>Holds the right arrow until the room's object offers its button, then lets go and clicks it.</summary>
    private void WalkRightTo(string room, string objectName)
    {
        ReadUntil(() => Walk?.CurMapName == room && !Player.IsTelling && Pages.GetTopPageViewData() == PageViewData.WalkGame, "the room " + room);
        var item = Walk!.CurMap!.SceneObject.Find("Content/WalkLine/" + objectName)!.GetComponent<InteractiveItem>()!;
        Driver.KeyDown(Key.Right);
        try
        {
            Host.StepUntil(() => item.interactiveBtn!.SceneObject.ActiveInHierarchy, "walking up to " + objectName, 60 * 20);
        }
        finally
        {
            Driver.KeyUp(Key.Right);
        }
        Host.Step(2);
        Driver.Click(item.interactiveBtn!);
    }

    /// <summary>The stairs: the store room's note says how the gallery door's bolt is drawn, the bolt is drawn at the door, the door leads up, the gallery's exit ends the walk.</summary>
    private void ClimbTheStairs()
    {
        ReadUntil(() => SceneName == "C2_S1_ClimbStairs" && Walk != null, "the walk up the lighthouse");
        WalkRightTo("Lighthouse", "Note");
        ReadUntil(() => Flow.playerData!.GetFloat("WMDemoNoteRead") > 0f && Walk!.MapEventList.Count == 0, "the note");
        WalkRightTo("Lighthouse", "DoorBolt");
        ReadUntil(() => Flow.playerData!.GetFloat("WMDemoGalleryDoor") > 0f && Walk is { IsGameRunning: true, IsShowAvg: false }, "the gallery door's bolt and its line");
        WalkRightTo("Lighthouse", "Door");
        WalkRightTo("LampGallery", "Exit");
        ReadToEndOfScene("C2_S1_ClimbStairs");
    }

    /// <summary>The lamp room's lens put together, the harbour forum and the clue board lead to the keeper's confession.</summary>
    private void ClimbToTheLampRoom()
    {
        ClimbTheStairs();
        LightTheLamp();
        FalseLightQuestions();
        ReadUntil(() => SceneName == "C2_S3_LampTruth", "the lamp room's truth");
    }

    /// <summary>Before the keeper speaks, the player puts the false light's riddle to the keywords: one question asked and answered.</summary>
    private void FalseLightQuestions()
    {
        var questions = WaitForContent<MistyHarbour.MiniGames.StoryPages.TurtleSoupContent>("C2_S4_FalseLightQuestions");
        var teller = questions.teller!;
        Host.StepUntil(() => teller.OfferedChips.Count > 0, "the keywords on offer", 300);
        Host.StepSeconds(0.6);
        Driver.Click(teller.OfferedChips.Single(c => c.keyword == "灯塔").Button);
        Host.StepSeconds(1.2);
        Driver.Click(teller.OfferedChips.Single(c => c.keyword == "熄灭").Button);
        Host.StepSeconds(1.2);
        Driver.Click(teller.askBtn!);
        Host.StepSeconds(1.5);
        Assert.Equal("那晚灯塔的火熄灭过吗？", teller.askText!.Text);
        Assert.Equal("没有，一直亮到天亮。", teller.answerText!.Text);
        Driver.Click(teller.finishAskBtn!);
        Host.StepUntil(() => SceneName != "C2_S4_FalseLightQuestions", "the questions to end", 600);
    }

    /// <summary>The lamp room's page: every tile of the lens tapped back into place, then the page ends by itself.</summary>
    private void LightTheLamp()
    {
        Host.StepUntil(() => SceneName == "C2_S2_LampRoom" && PageViewData.ContainerView.pageView is ContainerView { Content: GamePageContent },
            "the lamp room's lens", 900);
        var page = (GamePageContent)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        var lens = (WireConnectGame)page.gameContent!;
        Host.StepUntil(() => lens.Items.Count == 9 && lens.Items.All(t => t.Enabled), "the lens's tiles to take taps", 300);
        Assert.True(Driver.IsShown("灯室的透镜被人拆散了。把每一块碎片转回原位，让灯重新亮起来。"));
        new PuzzleSolver(Driver).Tiles(lens);
        Host.StepUntil(() => SceneName != "C2_S2_LampRoom", "the scene after the lit lamp", 600);
    }

    /// <summary>The keeper's confession: the ledger (offered only once Mo has read it) and the horn's countdown.</summary>
    private void LampTruth(bool holdsTheLedger, string answer, string? whenTheHornSounds)
    {
        WaitForScene("C2_S3_LampTruth");
        var view = ReadToChoice("truth_choice");
        Assert.Equal(holdsTheLedger, Options(view).Contains("告诉他阿椿的账本上写着什么"));
        Driver.Click(Option(view, answer));
        Host.StepUntil(() => ShownChoice() == null, "the keeper's answer", 120);
        ReadToChoice("truth_hurry");
        if (whenTheHornSounds == null)
        {
            // No click in time: the countdown runs out, and the player's late click on the option only takes the
            // time-up line away.
            Driver.StepUntilShown("来不及了……", 60 * 10);
            Driver.Click(Option(ShownChoice()!, "点亮灯塔！"));
            Host.StepUntil(() => ShownChoice() == null, "the time-up line to go", 60);
            ReadUntil(() => Driver.VisibleTexts().Contains("来不及了。犹豫之间，灯塔依旧漆黑，汽笛声一点点远去了。"), "the hesitation");
        }
        else
        {
            Driver.Click(Option(ShownChoice()!, whenTheHornSounds));
            Host.StepUntil(() => ShownChoice() == null, "the choice at the horn", 120);
        }
        ReadToEndOfScene("C2_S3_LampTruth");
    }

    private GameEndScene WaitForEndingScreen(string endingId)
    {
        Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GameEndScene { } end } && end.gameEndId == endingId
            && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the ending screen " + endingId, 1200);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(MissingTextLog, StringComparison.Ordinal));
        return (GameEndScene)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
    }

    /// <summary>The ending screen's way back: the title, with the run gone.</summary>
    private void BackToTheTitle(string endingId)
    {
        Driver.Click(WaitForEndingScreen(endingId).backToStartPageBtn!);
        WaitForTitle();
        Assert.Null(Flow.playerData);
        Assert.Contains("开始游戏", Driver.VisibleTexts());
    }

    /// <summary>The ending screen's retry: the last save plays again, without the title in between.</summary>
    private void RetryFromTheLampRoom(string endingId)
    {
        Driver.Click(WaitForEndingScreen(endingId).retryBtn!);
        Host.StepUntil(() =>
        {
            Assert.NotEqual(PageViewData.StartPage, Pages.GetMainPageViewData());
            return SceneName == "C2_S3_LampTruth" && Pages.GetMainPageViewData() == PageViewData.AvgScene;
        }, "the retry at the lamp room", 900);
        Assert.Equal(0f, Flow.playerData!.GetFloat("FogFell"));
    }

    private void DawnEnding()
    {
        Assert.Equal("C3_Dawn", StageCtrl.CurrentStage?.Name);
        // The lit lamp's beam plays as a track sequence: the beam, the false light caught in it, the ferry's turn.
        var beam = WaitForContent<TimelineContent>("C3_S0_LampBeam");
        var falseLight = beam.SceneObject.Find("FalseLight")!;
        Host.StepUntil(() => beam.isPlaying, "the beam's sequence to start", 60);
        Assert.False(falseLight.ActiveSelf);
        ReadUntil(() => Driver.VisibleTexts().Contains("灯塔的光里，海燕号转舵离开了北崖。"), "the beam's line");
        Assert.True(falseLight.ActiveSelf);
        ReadUntil(() => SceneName != "C3_S0_LampBeam", "the end of the beam's sequence");
        Assert.True(beam.isFinish);
        WaitForScene("C3_S0_FerryHome");
        // Where to look for whoever lit the false light: a choice of pictures.
        var leads = ReadToChoice("ferry_lead");
        Assert.Same(Screen.optionView, leads);
        Assert.Equal(["港务所的账本", "网棚里的九只油桶"], Options(leads));
        Assert.All(leads.Items, item => Assert.NotNull(item.optionImage!.Target!.Texture));
        Driver.Click(Option(leads, "港务所的账本"));
        Host.StepUntil(() => ShownChoice() == null, "the lead to be taken", 120);
        ReadUntil(() => Driver.VisibleTexts().Contains("那我今晚就把账本一页一页翻过去。"), "Chun's answer to the lead");
        // The morning closes on the pier without naming the ending: the story still has the office's night to tell.
        ReadUntil(() => Driver.VisibleTexts().Contains("晨光里，海燕号的缆绳系上了码头的桩子。"), "the morning's last line");
        Assert.DoesNotContain("结局·破晓归航", Driver.VisibleTexts());
        Assert.DoesNotContain("那九只桶还堆在网棚里，桶底说不定刻着记号。", Driver.VisibleTexts());
        ReadToEndOfScene("C3_S0_FerryHome");
        Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: VideoContent { videoPlayer.IsPlaying: true } }, "the dawn film", 600);
        // The harbour office's night: Chun over the ledger, on the office's own picture, in the table's words.
        WaitForScene("C3_S2_HarbourOfficeBoard");
        ReadUntil(() => Driver.VisibleTexts().Contains("这笔迹……我在港务所天天都见。"), "Chun knowing the hand");
        Assert.Contains(World.FindAll<BackgroundDisplayer>(), b => b.lastBackgroundData?.path == "harbour_office_night.png");
        Assert.DoesNotContain(Driver.VisibleTexts(), t => t.StartsWith("临时分镜", StringComparison.Ordinal));
        // The ending is named by the story's last line, once nothing of the story is left to tell.
        ReadUntil(() => Driver.VisibleTexts().Contains("结局·破晓归航"), "the dawn ending's title");
        ReadToEndOfScene("C3_S2_HarbourOfficeBoard");
        BackToTheTitle("DemoEnd");
    }

    /// <summary>The fog ending's epilogue, then its screen, left by retry or back to the title.</summary>
    private void FogEnding(bool retry = false)
    {
        Assert.Equal("C4_FogNight", StageCtrl.CurrentStage?.Name);
        Assert.Equal(1f, Flow.playerData!.GetFloat("FogFell"));
        // The night falls on a black screen with one line, before the morning after.
        WaitForContent<CommonBlackView>("C4_S0_FogNightBlack");
        ReadUntil(() => Driver.VisibleTexts().Contains("天亮前，雾从海上漫进来，灌满了整个港口。"), "the fog night's line");
        FogNightFilms();
        WaitForScene("C4_S1_FogEpilogue");
        ReadUntil(() => Driver.VisibleTexts().Contains("结局·雾锁归途"), "the fog ending's title");
        ReadToEndOfScene("C4_S1_FogEpilogue");
        if (retry)
            RetryFromTheLampRoom("FogEnd");
        else
            BackToTheTitle("FogEnd");
    }

    /// <summary>
    /// The fog night's films: the bell's film plays again and again, through black, while its two lines wait for
    /// their clicks; the morning's film plays once and holds its last frame until its line is clicked away.
    /// </summary>
    private void FogNightFilms()
    {
        var films = WaitForContent<VideoListContent>("C4_S0_FogNightFilm");
        var player = films.videoPlayer!;
        var mask = films.mask!;
        ReadUntil(() => Driver.VisibleTexts().Contains("天快亮时，钟又响了，一声，又一声。") && films.text!.Color.A >= 1f, "the bell's first line");
        Assert.Equal("harbour_bell", player.Clip!.Name);
        // Unclicked, the line stays while the bell's film fades to black and plays again.
        Host.StepUntil(() => mask.Color.A >= 0.99f, "the bell's film to end in black", 60 * 10);
        Host.StepUntil(() => player.IsPlaying && mask.Color.A <= 0.01f, "the bell's film to play again", 60 * 10);
        Assert.True(Driver.IsShown("天快亮时，钟又响了，一声，又一声。"));
        Driver.Click(films.btn!);
        Host.StepUntil(() => Driver.IsShown("海燕号的汽笛，再也没有传来。") && films.text!.Color.A >= 1f, "the bell's second line", 120);
        Host.StepSeconds(0.1);
        Driver.Click(films.btn!);
        Host.StepUntil(() => player.Clip?.Name == "harbour_dawn" && player.IsPlaying, "the morning's film", 60 * 10);
        Host.StepUntil(() => Driver.IsShown("雾墙之外的远海上，太阳照常升起。") && films.text!.Color.A >= 1f, "the morning's line", 120);
        // Played once, it holds its last frame, the picture clear, until the line is clicked.
        Host.StepUntil(() => !player.IsPlaying, "the morning's film to end", 60 * 10);
        Host.StepSeconds(1.5);
        Assert.False(player.IsPlaying);
        Assert.True(mask.Color.A <= 0.01f);
        Assert.Equal("C4_S0_FogNightFilm", SceneName);
        Driver.Click(films.btn!);
        Host.StepUntil(() => SceneName != "C4_S0_FogNightFilm", "the films to end", 60 * 5);
    }

    /// <summary>The chapter from the bell to the stairs, as one player plays it.</summary>
    private void PlayToTheSecondDay(bool followTheKeeper, string pierAnswer, params string[] shownAnswers)
    {
        HarbourBell();
        KeeperTalk(followTheKeeper);
        KeeperCaptions();
        NoteFromPier();
        PierPicture();
        PierNight(pierAnswer, shownAnswers);
        HomeEvening(knowsTheLedger: pierAnswer != "这种事别再管了");
    }

    private void PlayTheSecondNight(bool holdsTheLedger, string answer, string? whenTheHornSounds)
    {
        SleepUntilTheWatch();
        YueOnWatch();
        TideClock();
        ClimbToTheLampRoom();
        LampTruth(holdsTheLedger, answer, whenTheHornSounds);
    }

    // ---------------------------------------------------------------- the bag and the notebook

    private void ClickAndStep(Component button)
    {
        Driver.Click(button);
        Host.Step();
    }

    private void WaitForTop(PageViewData page) =>
        Host.StepUntil(() => Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled && !Pages.clickBlocker!.ActiveSelf, "the page " + page.PageName, 600);

    /// <summary>The bag opened from the home page: the titles of its tabs and the names of the clues its clue tab lists.</summary>
    private (string[] Tabs, string[] Clues) OpenTheBag()
    {
        ClickAndStep(Home.bagBtn!);
        WaitForTop(PageViewData.BagView);
        var bag = (BagView)PageViewData.BagView.pageView!;
        var tabs = bag.TabItemsShown.Where(t => t.SceneObject.ActiveSelf).Select(t => t.text!.Text).ToArray();
        Assert.Equal(BagView.ClueTag, bag.CurrentTab!.tag);
        var clues = new List<string>();
        foreach (var cell in bag.Cells.Where(c => c.SceneObject.ActiveInHierarchy))
        {
            // Pressing a cell selects it; the detail area names it as the player reads it.
            Driver.Press(cell.SceneObject);
            Driver.ReleasePointer();
            Host.Step();
            Assert.Same(cell.Data, bag.SelectedItem);
            clues.Add(bag.detailName!.Text);
        }
        ClickAndStep(bag.closeBtn!);
        WaitForTop(PageViewData.HomeScene);
        return (tabs, [.. clues]);
    }

    /// <summary>
    /// The notebook opened from the home page and paged through by its arrows: the names of the people it shows
    /// met and of the clues it shows found, as the player reads them.
    /// </summary>
    private (string[] People, string[] Clues) OpenTheNotebook()
    {
        ClickAndStep(Home.noteBtn!);
        WaitForTop(PageViewData.NoteView);
        var note = (NoteView)PageViewData.NoteView.pageView!;
        var people = ReadEntries(note, note.noteConfigData!.NoteConfigDataHub.NoteRoleDataList.Count, () => note.RoleIndex, () => note.txtRole!.Text, "姓名：");
        ClickAndStep(note.clueToggle!);
        var clues = ReadEntries(note, note.noteConfigData!.NoteConfigDataHub.NoteClueDataList.Count, () => note.ClueIndex, () => note.txtClue!.Text, "???");
        ClickAndStep(note.closeBtn!);
        WaitForTop(PageViewData.HomeScene);
        return (people, clues);
    }

    private string[] ReadEntries(NoteView note, int count, Func<int> index, Func<string> text, string unknown)
    {
        var shown = new List<string>();
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, index());
            var heading = text().Split('\n')[0];
            if (!heading.StartsWith(unknown + " ???", StringComparison.Ordinal) && heading != unknown)
                shown.Add(heading);
            ClickAndStep(note.btnRight!);
        }
        return [.. shown];
    }

    // ---------------------------------------------------------------- the tests

    [Fact]
    public void A_new_game_from_the_title_plays_into_the_chapter_and_the_menu_leads_back_to_the_title()
    {
        BootToTitle();
        Assert.False(TitleButton(p => p.continueGameBtn).Enabled);
        StartNewGame();

        // Into the chapter: the story player speaks on the first story scene, the line's second.
        Host.StepUntil(() => Player.IsTelling || Pages.GetMainPageViewData() == PageViewData.AvgScene, "the chapter's story", 1200);
        Assert.Equal("C1_S2_KeeperTalk", SceneName);
        var events = LocalEvents();
        Assert.Equal(["appStart", "launchPageView", "launchPageClick", "c1_StageStart", "c2_SceneStart", "c2_SceneEnd", "c2_SceneStart"],
            events.Select(e => e.Name));
        Assert.Equal(["起始页", "C1_FogArrives", "C1_FogArrives_C1_S1_HarbourBell", "C1_FogArrives_C1_S1_HarbourBell", "C1_FogArrives_C1_S2_KeeperTalk"],
            events.Skip(2).Select(e => (string?)e.Properties["currentPage"]));
        Assert.Equal("完成", (string?)events[5].Properties["finishStatus"]);
        Assert.True((double)events[5].Properties["$duration"]! > 0, "the bell scene's end carries its duration");

        Host.StepUntil(() => !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the scene to be uncovered", 600);
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu");
        Host.Step(2);
        Assert.Equal(PageViewData.GameSysOptionView, Pages.GetTopPageViewData());
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        Driver.Click(menu.btnHome!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the back-to-title question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);

        WaitForTitle();
        Assert.Null(GameSession.flowCtrl!.playerData);
        Assert.False(Pages.popupView.isShowingPopup);
        Assert.Contains("开始游戏", Driver.VisibleTexts());
    }

    [Fact]
    public void Following_the_clues_lights_the_lamp_to_the_dawn_ending_and_a_loaded_slot_plays_on_to_the_fog_ending()
    {
        BootToTitle();
        StartNewGame();
        // Having seen the oil store, Mo may tell Chun so: the guarded answer shows.
        PlayToTheSecondDay(followTheKeeper: true, "灯塔库里确实只剩三桶", "把账本借我看看", "灯塔库里确实只剩三桶", "这种事别再管了");
        SaveHomeIntoSlot(0);
        PlayTheSecondNight(holdsTheLedger: true, "告诉他阿椿的账本上写着什么", "点亮灯塔！");
        Assert.Equal(1f, Flow.playerData!.GetFloat("LampLit"));
        DawnEnding();

        Driver.Click(TitleButton(p => p.loadGameBtn));
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.SaveSlotView && !Pages.clickBlocker!.ActiveSelf, "the load page", 300);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        // Each row names where its save stands: the home stage with the home, and the automatic save's scene of its line.
        Assert.Equal("港边的日子，月屋", slots.slotList[0].slotText!.Text);
        Assert.Equal("自动存档：点灯，灯室里的真相", slots.autoSaveSlot!.slotText!.Text);
        Driver.Click(slots.slotList[0].slotBtn!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the load question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.HomeScene, "the saved day at home", 900);
        Assert.Equal(2f, Flow.playerData!.GetFloat(FlowKeys.GameDay));
        Assert.Equal(1f, Flow.playerData.GetFloat("KnowsLedger"));

        // The same evidence left in the pocket: the lamp is lit before the keeper is won over, and he stops it.
        PlayTheSecondNight(holdsTheLedger: true, "你只是在害怕", "点亮灯塔！");
        FogEnding();
    }

    [Fact]
    public void Letting_the_clues_go_leaves_the_lamp_dark_to_the_fog_ending_and_continue_and_retry_resume_at_the_lamp_room()
    {
        BootToTitle();
        StartNewGame();
        // Without a look at the oil store the guarded answer stays hidden.
        PlayToTheSecondDay(followTheKeeper: false, "这种事别再管了", "把账本借我看看", "这种事别再管了");
        PlayTheSecondNight(holdsTheLedger: false, "你只是在害怕", whenTheHornSounds: null);
        FogEnding();

        Assert.True(TitleButton(p => p.continueGameBtn).Enabled);
        Driver.Click(TitleButton(p => p.continueGameBtn));
        Host.StepUntil(() => SceneName == "C2_S3_LampTruth" && Pages.GetMainPageViewData() == PageViewData.AvgScene, "the lamp room again", 900);
        Assert.Equal(0f, Flow.playerData!.GetFloat("FogFell"));
        LampTruth(holdsTheLedger: false, "你只是在害怕", "等守灯人点头");
        FogEnding(retry: true);

        // Lit before the keeper is won over: he stops it, and the fog wins a third time.
        LampTruth(holdsTheLedger: false, "你只是在害怕", "点亮灯塔！");
        FogEnding();
    }

    /// <summary>
    /// The first home comes after the midnight pier: it shows the night's picture and tells of the fog come in,
    /// and a sleep wakes the player to the day's picture of the next day.
    /// </summary>
    [Fact]
    public void The_home_after_the_midnight_pier_is_at_night_and_a_sleep_wakes_to_the_next_morning()
    {
        BootToTitle();
        StartNewGame();
        HarbourBell();
        KeeperTalk(followTheKeeper: true);
        KeeperCaptions();
        NoteFromPier();
        PierPicture();
        PierNight("把账本借我看看", "把账本借我看看", "灯塔库里确实只剩三桶", "这种事别再管了");
        var toldOfTheNight = false;
        ReadUntil(() =>
        {
            toldOfTheNight |= Driver.IsShown("已过子夜。雾从海上漫进了港口。");
            return Pages.GetMainPageViewData() == PageViewData.HomeScene && Player.IsTelling;
        }, "the first evening's story at home");
        Assert.Equal((false, true), (Home.dayBackground!.ActiveSelf, Home.nightBackground!.ActiveSelf));

        WaitForHomeButtons();
        Assert.True(toldOfTheNight, "the home's first notice did not tell of the night");
        Assert.Equal((1f, false), (Flow.playerData!.GetFloat(FlowKeys.GameDay), Home.dayBackground.ActiveSelf));
        Driver.Click(Home.sleepBtn!);
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.TimePassView, "the night to pass", 600);
        WaitForHomeButtons();
        Assert.Equal(2f, Flow.playerData!.GetFloat(FlowKeys.GameDay));
        Assert.Equal((true, false), (Home.dayBackground!.ActiveSelf, Home.nightBackground!.ActiveSelf));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_slot_saved_while_the_first_choice_is_up_loads_back_to_that_same_choice(bool saveByTheMenu, bool fromTheTitle)
    {
        BootToTitle();
        StartNewGame();
        HarbourBell();
        WaitForScene("C1_S2_KeeperTalk");
        var shown = Options(ReadToChoice("follow")).ToArray();

        Assert.True(Pages.saveBtn!.SceneObject.ActiveInHierarchy);
        if (saveByTheMenu)
        {
            Driver.PressKey(Key.Escape);
            Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
            Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnSave!);
        }
        else
        {
            Driver.Click(Pages.saveBtn);
        }
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.SaveSlotView && !Pages.clickBlocker!.ActiveSelf, "the save slots", 300);
        Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() != PageViewData.SaveSlotView && !Pages.clickBlocker!.ActiveSelf, "the save slots to close", 300);
        // The choice is still the player's to make after saving: take it, and play on a little.
        Choose("follow", "跟着守灯人上楼");
        ReadToEndOfScene("C1_S2_KeeperTalk");
        Host.StepUntil(() => !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the next scene to be uncovered", 600);

        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        var menu = (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
        if (fromTheTitle)
        {
            Driver.Click(menu.btnHome!);
            Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the back-to-title question", 60);
            Driver.Click(Pages.popupView!.confirmBtn!);
            WaitForTitle();
            Driver.Click(TitleButton(p => p.loadGameBtn));
        }
        else
        {
            Driver.Click(menu.btnLoad!);
        }
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.SaveSlotView && !Pages.clickBlocker!.ActiveSelf, "the load page", 300);
        Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the load question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);
        Host.StepUntil(() => SceneName == "C1_S2_KeeperTalk" && Pages.GetMainPageViewData() == PageViewData.AvgScene, "the saved scene", 900);

        // Back at the question itself, with no line to read first; the other answer is still open.
        Host.StepUntil(() => ShownChoice() != null, "the keeper's question again", 600);
        Assert.Equal("follow", Player.CurrentNode?.id);
        Assert.Equal(shown, Options(ShownChoice()!));
        Choose("follow", "回码头上吹吹风");
        ReadToEndOfScene("C1_S2_KeeperTalk");
        Assert.Equal(0f, Flow.playerData!.GetFloat("SawOilStore"));
    }

    [Fact]
    public void The_people_met_and_the_clues_found_in_a_new_game_show_in_the_notebook_and_nothing_unpicked_in_the_bag()
    {
        BootToTitle();
        StartNewGame();
        // The bell, the keeper on the quay, Chun and her cousin Su Lan, and the note left on the pier.
        HarbourBell();
        KeeperTalk(followTheKeeper: true);
        NoteFromPier();
        PierNight("灯塔库里确实只剩三桶", "把账本借我看看", "灯塔库里确实只剩三桶", "这种事别再管了");
        ReadUntil(() => Driver.VisibleTexts().Contains("先睡吧。养足精神，明晚我们一起上灯塔。"), "the evening's last line");
        WaitForHomeButtons();

        var (tabs, bagClues) = OpenTheBag();
        var (people, noteClues) = OpenTheNotebook();

        Assert.Equal(["姓名：墨", "姓名：月", "姓名：守灯人", "姓名：阿椿", "姓名：苏澜"], people);
        // Chun's ledger, shown to Mo on the pier, is a clue of the notebook too.
        Assert.Equal(["钟楼的绳子", "码头的信", "阿椿的账本"], noteClues);
        // The bell was only heard ringing and the pier's message came by phone: nothing was picked up or handed over.
        Assert.Empty(bagClues);
        // The bag keeps what the role carries by kind; the people met are the notebook's alone.
        Assert.Equal(["线索", "道具", "消耗品"], tabs);

        // Opened again after a night, both hold what they held: what the notebook has shown stays shown.
        Driver.Click(Home.sleepBtn!);
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.TimePassView, "the night to pass", 600);
        WaitForHomeButtons();
        Assert.Equal(2f, Flow.playerData!.GetFloat(FlowKeys.GameDay));
        var again = OpenTheNotebook();
        Assert.Equal(people, again.People);
        Assert.Equal(noteClues, again.Clues);
        Assert.Equal(bagClues, OpenTheBag().Clues);
    }
}
