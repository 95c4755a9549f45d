using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.MiniGames.Keys;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The demo's two main endings played from the privacy notice by keys alone, as a keyboard player would: Space on
/// the lines, the number keys on the choices, Tab to a control and Enter on it, the arrows and E in the rooms, the
/// puzzles' own keys on the clock and the lens. No pointer event is sent at all.
/// </summary>
public sealed partial class KeyboardPlayTests
{
    private static FlowCtrl Flow => GameSession.flowCtrl!;

    private static AvgPlayer Player => GameManager.inst!.avgPlayer!;

    private static string SceneName => StageCtrl.CurrentStageScene?.Name ?? "";

    private StoryReader? keyReader;

    /// <summary>What a test checks on every frame the keyboard reader plays.</summary>
    private Action? afterEachKeyFrame;

    /// <summary>The pointer never comes on screen and no button of it is ever down: the run is played without it.</summary>
    private static void AssertNoPointer()
    {
        Assert.False(Input.PointerPresent);
        Assert.False(Input.GetPointerButton(PointerButton.Left) || Input.GetPointerButton(PointerButton.Right) || Input.GetPointerButton(PointerButton.Middle));
    }

    /// <summary>The way on of a page the story waits on, other than a line: the phone's pages, a picture's skip, the films' next line.</summary>
    private static Button? WayOn(UIManager pages)
    {
        static Button? Shown(Button? button) => button is { } b && b.SceneObject.ActiveInHierarchy && b.Interactable ? b : null;
        if (PhonePageTaps.Next(pages) is { } phone)
            return phone;
        if (pages.GetTopPageViewData()?.pageView is not ContainerView container)
            return null;
        return container.Content switch
        {
            Cutscenes picture => Shown(picture.skipBtn),
            VideoListContent films => Shown(films.btn),
            _ => null,
        };
    }

    /// <summary>
    /// A keyboard reader, no pointer ever on screen: Space on a waiting line, else Tab towards the page's way on and
    /// Enter on it; a choice is the test's to take.
    /// </summary>
    private StoryReader KeyReader => keyReader ??= new StoryReader(Host, Driver, Pages, NextKey)
    {
        Pace = 8,
        ChoiceOnScreen = ShownChoice,
        AfterEachFrame = () =>
        {
            AssertNoPointer();
            afterEachKeyFrame?.Invoke();
        },
        Whereabouts = () => "scene " + SceneName,
    };

    private Key? NextKey()
    {
        if (StoryScreen.Keys.LineWaits)
            return Key.Space;
        if (Player.IsTelling || WayOn(Pages) is not { } way || !KeyboardFocus.IsReachable(way.SceneObject))
            return null;
        return Focused?.SceneObject == way.SceneObject ? Key.Enter : Key.Tab;
    }

    private void ReadByKeysUntil(Func<bool> done, string what) => KeyReader.ReadUntil(done, what);

    private static List<OptionRenderer> Shown(OptionView view) =>
        view.Items.Where(i => i.SceneObject.ActiveInHierarchy && i.button != null).ToList();

    private static IEnumerable<string> Options(OptionView view) => Shown(view).Select(item => item.optionText?.Text ?? "");

    private OptionView ReadByKeysToTheChoice(string choiceId)
    {
        var view = KeyReader.ReadToChoice(choiceId);
        Assert.Equal(choiceId, Player.CurrentNode?.id);
        return view;
    }

    /// <summary>The option of that text, by its number key.</summary>
    private void ChooseByNumber(OptionView view, string option)
    {
        var at = Shown(view).FindIndex(item => item.optionText?.Text == option);
        Assert.True(at >= 0, "no option \"" + option + "\"; shown: " + string.Join(" | ", Options(view)));
        Driver.PressKey(Key.Alpha1 + at);
        Host.StepUntil(() => ShownChoice() == null, "the choice " + option + " to be taken", 120);
    }

    private void ChooseByKeys(string choiceId, string option) => ChooseByNumber(ReadByKeysToTheChoice(choiceId), option);

    private void WaitForSceneByKeys(string scene) =>
        ReadByKeysUntil(() => SceneName == scene && Pages.transitionView!.Alpha == 0f, "the scene " + scene);

    private void ReadToTheEndOfSceneByKeys(string scene) => ReadByKeysUntil(() => SceneName != scene, "the end of " + scene);

    private T WaitForContentByKeys<T>(string scene)
        where T : PageContent
    {
        ReadByKeysUntil(() => SceneName == scene && PageViewData.ContainerView.pageView is ContainerView { Content: T } && Pages.transitionView!.Alpha == 0f,
            "the content of " + scene);
        return (T)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
    }

    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    private void WaitForHomeByKeys() =>
        ReadByKeysUntil(() => Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable && !Player.IsTelling
            && Pages.GetTopPageViewData() == PageViewData.HomeScene && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f,
            "the home page");

    private static WalkGame? Walk => PageViewData.WalkGame.pageView as WalkGame;

    /// <summary>Holds the right arrow until the room's object offers its use, then lets go and presses E.</summary>
    private void WalkRightToByKeys(string room, string objectName)
    {
        ReadByKeysUntil(() => Walk?.CurMapName == room && !Player.IsTelling && Pages.GetTopPageViewData() == PageViewData.WalkGame
            && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the room " + room);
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
        Driver.PressKey(Key.E);
    }

    // ---------------------------------------------------------------- the chapter by keys

    private void FirstDayByKeys(bool followTheKeeper, string pierAnswer)
    {
        Host.StepUntil(() => SceneName == "C1_S2_KeeperTalk", "the bell cutscene to end", 1800);
        WaitForSceneByKeys("C1_S2_KeeperTalk");
        ChooseByKeys("follow", followTheKeeper ? "跟着守灯人上楼" : "回码头上吹吹风");
        ReadToTheEndOfSceneByKeys("C1_S2_KeeperTalk");
        ReadByKeysUntil(() => SceneName == "C1_S4_PierNight" && Pages.transitionView!.Alpha == 0f, "the pier at night");
        ChooseByKeys("pier_choice", pierAnswer);
        ReadByKeysUntil(() => StageCtrl.CurrentStage is { Name: "F1_HarbourDays" }, "the harbour days");
        ReadByKeysUntil(() => Driver.VisibleTexts().Contains("先睡吧。养足精神，明晚我们一起上灯塔。"), "the evening's last line");
        WaitForHomeByKeys();
        // The home comes up on the phone its hint names; Space, taught for the next line, neither sleeps nor works.
        Host.StepSeconds(0.5);
        FocusRing.AssertOn(Home.phoneBtn, "the home's phone, which its hint names");
        Driver.PressKey(Key.Space);
        Host.StepSeconds(1);
        Assert.Equal(PageViewData.HomeScene, Pages.GetMainPageViewData());
        Assert.True(string.IsNullOrEmpty(Flow.homeSceneData), "Space ended the home screen: " + Flow.homeSceneData);
        // A harmless first control may have opened its page over the home; Escape closes it.
        if (Pages.GetTopPageViewData() != PageViewData.HomeScene)
        {
            Driver.PressKey(Key.Escape);
            Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.HomeScene && !Pages.clickBlocker!.ActiveSelf, "the home again", 300);
        }
        TabToAndPress(Home.sleepBtn!.SceneObject, "the home's sleep");
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.TimePassView, "the night to pass", 600);
        WaitForHomeByKeys();
        Assert.Equal(2f, Flow.playerData!.GetFloat(FlowKeys.GameDay));
    }

    /// <summary>Escape, the menu's save and the first slot: the second day at home kept.</summary>
    private void SaveHomeIntoTheFirstSlotByKeys()
    {
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        TabToAndPress(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnSave!.SceneObject, "the menu's save");
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !Pages.clickBlocker!.ActiveSelf, "the save page", 300);
        TabToAndPress(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!.SceneObject, "the first slot");
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.HomeScene, "the save page to close", 300);
    }

    private void SecondNightByKeys(string answer, string whenTheHornSounds)
    {
        WaitForHomeByKeys();
        TabToAndPress(Home.sleepBtn!.SceneObject, "the home's sleep");
        Host.StepUntil(() => StageCtrl.CurrentStage is { Name: "C2_LightTheLamp" }, "the second night", 600);
        WaitForSceneByKeys("C2_S0_YueOnWatch");
        ReadToTheEndOfSceneByKeys("C2_S0_YueOnWatch");

        // The watch room's stopped clock, by its own keys.
        var clock = (RotateClockGame)WaitForContentByKeys<GameContentScene>("C2_S0_TideClock").gameContent!;
        Host.StepSeconds(0.6);
        new KeySolver(Driver).Clock(clock);
        Host.StepUntil(() => SceneName != "C2_S0_TideClock", "the clock set back", 600);

        // Up the lighthouse on foot.
        ReadByKeysUntil(() => SceneName == "C2_S1_ClimbStairs" && Walk != null, "the walk up the lighthouse");
        WalkRightToByKeys("Lighthouse", "Note");
        ReadByKeysUntil(() => Flow.playerData!.GetFloat("WMDemoNoteRead") > 0f && Walk!.MapEventList.Count == 0, "the note");
        WalkRightToByKeys("Lighthouse", "DoorBolt");
        ReadByKeysUntil(() => Flow.playerData!.GetFloat("WMDemoGalleryDoor") > 0f && Walk is { IsGameRunning: true, IsShowAvg: false }, "the gallery door's bolt and its line");
        WalkRightToByKeys("Lighthouse", "Door");
        WalkRightToByKeys("LampGallery", "Exit");
        ReadToTheEndOfSceneByKeys("C2_S1_ClimbStairs");

        // The lamp room's lens, tile by tile by its keys.
        ReadByKeysUntil(() => SceneName == "C2_S2_LampRoom" && PageViewData.ContainerView.pageView is ContainerView { Content: GamePageContent }, "the lamp room's lens");
        var lens = (WireConnectGame)((GamePageContent)((ContainerView)PageViewData.ContainerView.pageView!).Content!).gameContent!;
        Host.StepUntil(() => lens.Items.Count == 9 && lens.Items.All(t => t.Enabled), "the lens's tiles", 300);
        new KeySolver(Driver).Tiles(lens);
        Host.StepUntil(() => SceneName != "C2_S2_LampRoom", "the scene after the lit lamp", 600);

        // The keyword questions: two chips, the question, and done.
        var teller = WaitForContentByKeys<TurtleSoupContent>("C2_S4_FalseLightQuestions").teller!;
        Host.StepUntil(() => teller.OfferedChips.Count > 0, "the keywords on offer", 300);
        Assert.True(Driver.IsShown("键盘：Tab 或方向键选关键词或按钮，回车或空格按下，Esc 结束提问"), "the page's line of its keys");
        Host.StepSeconds(0.6);
        TabToAndPress(teller.OfferedChips.Single(c => c.keyword == "灯塔").Button.SceneObject, "the chip 灯塔");
        Host.StepSeconds(1.2);
        TabToAndPress(teller.OfferedChips.Single(c => c.keyword == "熄灭").Button.SceneObject, "the chip 熄灭");
        Host.StepSeconds(1.2);
        TabToAndPress(teller.askBtn!.SceneObject, "the question");
        Host.StepSeconds(1.5);
        Assert.Equal("没有，一直亮到天亮。", teller.answerText!.Text);
        TabToAndPress(teller.finishAskBtn!.SceneObject, "the end of the questions");
        Host.StepUntil(() => SceneName != "C2_S4_FalseLightQuestions", "the questions to end", 600);

        // The keeper's confession, its answer and the horn's choice by their number keys.
        WaitForSceneByKeys("C2_S3_LampTruth");
        ChooseByKeys("truth_choice", answer);
        ChooseByNumber(ReadByKeysToTheChoice("truth_hurry"), whenTheHornSounds);
        ReadToTheEndOfSceneByKeys("C2_S3_LampTruth");
    }

    /// <summary>The ending's screen, and Tab and Enter on its way back to the title.</summary>
    private void EndingScreenBackToTheTitleByKeys(string endingId)
    {
        ReadByKeysUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GameEndScene { } end } && end.gameEndId == endingId
            && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the ending screen " + endingId);
        var screen = (GameEndScene)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        // Neither button takes the ring by itself; the Space a reader still taps for the last line neither restarts
        // the run nor leaves.
        Host.StepSeconds(1.5);
        Assert.False(FocusRing.IsWithin(screen.SceneObject), "the ending rang a button by itself: " + Focused?.SceneObject.Path);
        Driver.PressKey(Key.Space);
        Host.StepSeconds(0.5);
        Driver.PressKey(Key.Space);
        Host.StepSeconds(0.2);
        Assert.Same(screen, ((ContainerView)PageViewData.ContainerView.pageView!).Content);
        Assert.False(Flow.LoadGameAndRestart || Flow.BackToStartPage, "Space chose on the ending screen");
        TabToAndPress(screen.backToStartPageBtn!.SceneObject, "the ending's way back to the title");
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f && !Pages.clickBlocker!.ActiveSelf, "the title", 900);
    }

    [Fact]
    public void The_dawn_and_the_fog_endings_are_reached_from_the_privacy_notice_by_keys_alone()
    {
        BootToTheNotice();
        Input.PointerPresent = false;

        Driver.StepUntilShown("同意");
        TabToAndPress(Driver.FindLabel("同意")!.SceneObject.GetComponentInParent<Button>()!.SceneObject, "the notice's agree");
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f && !Pages.clickBlocker!.ActiveSelf, "the title", 900);
        TabToAndPress(((StartPage)PageViewData.StartPage.pageView!).newGameBtn!.SceneObject, "new game");
        Host.StepUntil(() => Pages.GetMainPageViewData() is { } main && main != PageViewData.StartPage, "the first scene", 900);

        // The clues followed: the oil store seen, Chun told, the ledger shown, the lamp lit.
        FirstDayByKeys(followTheKeeper: true, "灯塔库里确实只剩三桶");
        SaveHomeIntoTheFirstSlotByKeys();
        SecondNightByKeys("告诉他阿椿的账本上写着什么", "点亮灯塔！");
        Assert.Equal(1f, Flow.playerData!.GetFloat("LampLit"));
        ReadByKeysUntil(() => SceneName == "C3_S0_FerryHome" && Pages.transitionView!.Alpha == 0f, "the ferry home");
        ChooseByKeys("ferry_lead", "港务所的账本");
        ReadByKeysUntil(() => Driver.VisibleTexts().Contains("结局·破晓归航"), "the dawn ending's title");
        EndingScreenBackToTheTitleByKeys("DemoEnd");

        // The saved day loaded from the title; the lamp lit before the keeper is won over: the fog.
        TabToAndPress(((StartPage)PageViewData.StartPage.pageView!).loadGameBtn!.SceneObject, "load");
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !Pages.clickBlocker!.ActiveSelf, "the load page", 300);
        TabToAndPress(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!.SceneObject, "the first slot");
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the load question", 120);
        TabToAndPress(Pages.popupView!.confirmBtn!.SceneObject, "yes");
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.HomeScene, "the saved day at home", 900);
        SecondNightByKeys("你只是在害怕", "点亮灯塔！");
        Assert.Equal(1f, Flow.playerData!.GetFloat("FogFell"));
        ReadByKeysUntil(() => Driver.VisibleTexts().Contains("结局·雾锁归途"), "the fog ending's title");
        EndingScreenBackToTheTitleByKeys("FogEnd");
        AssertNoPointer();
    }
}
