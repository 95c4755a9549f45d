using ContentBuilder;
using Loom;
using Loom.Content;
using Loom.Headless;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// The shipped content, built once for the run and shared (or a test's own edited copy, built for it alone), booted
/// headless up to the title in a data folder of the test's own, optionally over an
/// automatic save that a test prepares; with the steps the playthrough tests share: reading the story screen by
/// clicks, waiting for a walk, saving into the first slot, and going back to the title through the in-game menu.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    private static readonly Key[] WalkKeys = [Key.Left, Key.Right, Key.A, Key.D, Key.E];

    private readonly string streaming;
    private readonly ShippedContentBuild? shared;

    /// <summary>
    /// Builds and boots; <paramref name="savedRun"/> fills the automatic save the title's continue reads, and
    /// <paramref name="beforeBoot"/> runs in the fresh world just before the game starts (a command-line request).
    /// Without <paramref name="agree"/> the game is left at the privacy notice; <see cref="AgreeToTitle"/> goes on.
    /// The player's machine speaks <paramref name="language"/>; <paramref name="afterStart"/> runs as soon as the game
    /// has started, before its first frame (where a developer's look is asked for). <paramref name="content"/> builds
    /// a test's own edited copy of the content folder in place of the shipped one.
    /// </summary>
    public ShippedGame(
        string name,
        Action<PlayerData>? savedRun = null,
        Action? beforeBoot = null,
        bool agree = true,
        string language = "zh-Hans-CN",
        Action? afterStart = null,
        string? content = null)
    {
        if (content == null)
        {
            shared = ShippedContentBuild.Take();
            streaming = shared.Folder;
            Build = shared.Context;
        }
        else
        {
            streaming = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N")[..8]);
            Build = ContentBuild.Build(content, streaming);
        }
        Host = HeadlessHost.Create(streaming);
        Log.EchoToConsole = false;
        Application.DeviceLanguage = language;
        if (savedRun != null)
        {
            var store = NewStore();
            savedRun(store);
            Assert.True(SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName));
            foreach (var slot in Enumerable.Range(0, 3))
                File.Delete(Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.GetSaveSlotName(slot)));
        }
        beforeBoot?.Invoke();
        (Driver, Pages) = ShippedBoot.Start(Host, afterStart);
        if (agree)
            AgreeToTitle();
    }

    /// <summary>A new game's store, as the shipped content starts it.</summary>
    public static PlayerData NewStore() =>
        ((DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve(GameBoot.GameContentAddress, typeof(DataDefine))!).NewGameStore();

    /// <summary>The privacy notice's agree, then the title.</summary>
    public void AgreeToTitle()
    {
        ShippedBoot.Agree(Driver);
        WaitForTitle();
    }

    /// <summary>
    /// Waits for a developers' look opened over the title (booted without agreeing): the privacy notice, when it
    /// comes first, is agreed, then the look is waited for until it is up.
    /// </summary>
    public void WaitForLook(Func<bool> isUp, string what)
    {
        Host.StepUntil(() => Driver.IsShown("同意") || isUp(), what + " or the privacy notice", 60 * 60);
        if (Driver.IsShown("同意"))
            ShippedBoot.Agree(Driver);
        Host.StepUntil(isUp, what, 60 * 60);
    }

    public HeadlessHost Host { get; }

    /// <summary>What the content build said (its warnings).</summary>
    public ContentBuildContext Build { get; }

    public TestDriver Driver { get; }

    public UIManager Pages { get; }

    public static WalkGame Page => (WalkGame)PageViewData.WalkGame.pageView!;

    public static MistyHarbour.WalkMap.WalkMap Room => Page.CurMap!;

    /// <summary>The current room's item of that name on its walk line.</summary>
    public static InteractiveItem RoomItem(string name) =>
        Room.SceneObject.Find("Content/WalkLine/" + name)?.GetComponent<InteractiveItem>() ?? throw new InvalidOperationException("no " + name + " in " + Room.Name);

    /// <summary>Where the store room's bar across the bolted gallery door begins on the walk line: a player held by it stands short of this.</summary>
    public static float GalleryDoorBarEdge
    {
        get
        {
            var bar = Room.SceneObject.Find("Content/WalkLine/DoorBar")?.RectTransform ?? throw new InvalidOperationException("no door bar in " + Room.Name);
            return bar.AnchoredPosition.X - bar.Rect.Width * bar.Pivot.X;
        }
    }

    /// <summary>Holds A or D towards the room's item until its button shows, then lets go.</summary>
    public void WalkUpTo(string name, int frames = 60 * 40)
    {
        var item = RoomItem(name);
        if (item.interactiveBtn!.SceneObject.ActiveInHierarchy)
            return;
        var key = item.RectTransform.AnchoredPosition.X < Room.GetPlayer()!.Visual.PosX ? Key.A : Key.D;
        Driver.KeyDown(key);
        try
        {
            Host.StepUntil(() => item.interactiveBtn!.SceneObject.ActiveInHierarchy, "the walk to " + name, frames);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        Host.Step(2);
    }

    public static PlayerData Store => GameSession.flowCtrl!.playerData!;

    /// <summary>A run at home on the harbour days, with its outing power, and one map unlocked on the phone's map.</summary>
    public static void AtHomeWithMap(PlayerData store, string map)
    {
        store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
        store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
        store.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
        store.SetBool("UnlockMap_" + map, true);
        store.SetBool("UnlockMapMaskState_" + map, true);
    }

    public void Dispose()
    {
        foreach (var key in WalkKeys)
            Input.SetKey(key, false);
        PlayerFolderGuard.Verify();
        Host.Dispose();
        if (shared == null && Directory.Exists(streaming))
            Directory.Delete(streaming, recursive: true);
        shared?.Verify();
    }

    public void WaitForTitle() =>
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f, "the title page", 600);

    public void ClickTitle(Func<StartPage, CustomToggle?> which) => Driver.Click(which((StartPage)PageViewData.StartPage.pageView!)!);

    /// <summary>Clicks through the story screen until it stops telling.</summary>
    public void ReadStory(string what)
    {
        var avg = GameManager.inst!.avgPlayer!;
        Host.StepUntil(() => avg.IsTelling || avg.SceneObject.ActiveSelf, what + " to start", 600);
        var frame = 0;
        Host.StepUntil(() =>
        {
            if (avg.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next && ++frame % 10 == 0)
                Driver.Click(next);
            return !avg.IsTelling && !avg.SceneObject.ActiveSelf;
        }, what + " to be read", 1800);
    }

    /// <summary>Clicks through lines until <paramref name="done"/> holds, and gives back every text seen on the way.</summary>
    public HashSet<string> ReadSeeing(Func<bool> done, string what, int frames = 3600, List<string>? inOrder = null)
    {
        var avg = GameManager.inst!.avgPlayer!;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var frame = 0;
        Host.StepUntil(() =>
        {
            foreach (var text in Driver.VisibleTexts())
            {
                if (seen.Add(text))
                    inOrder?.Add(text);
            }
            if (done())
                return true;
            if (avg.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next && ++frame % 10 == 0)
                Driver.Click(next);
            return false;
        }, what, frames);
        return seen;
    }

    /// <summary>
    /// Clicks through lines until the story screen offers a choice with that option, lets its fade-in end and
    /// clicks the option's own button.
    /// </summary>
    public void Choose(string option)
    {
        var avg = GameManager.inst!.avgPlayer!;
        var screen = (StoryTellerUI)avg.storyTeller!;
        OptionRenderer? Offered() => new[] { screen.textOnlyOptionView, screen.optionView }
            .Where(v => v != null && v.SceneObject.ActiveSelf)
            .SelectMany(v => v!.Items)
            .FirstOrDefault(item => item.optionText?.Text == option);
        var frame = 0;
        Host.StepUntil(() =>
        {
            if (Offered() != null)
                return true;
            if (avg.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next && ++frame % 10 == 0)
                Driver.Click(next);
            return false;
        }, "the choice " + option, 1800);
        Host.StepSeconds(OptionView.FadeInTime + 0.1);
        Driver.Click(Offered()!);
        Host.StepUntil(() => Offered() == null, "the choice " + option + " to be taken", 120);
    }

    /// <summary>Until the walk runs in the room, reading on (a click each ten frames) the line a room says as it is entered.</summary>
    public void WaitForWalk(string room)
    {
        var frame = 0;
        Host.StepUntil(() =>
        {
            if (PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true, CurMapName: var name } && name == room && !Pages.clickBlocker!.ActiveSelf)
                return true;
            if (GameManager.inst?.avgPlayer?.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next && ++frame % 10 == 0)
                Driver.Click(next);
            return false;
        }, "the walk in " + room, 1200);
    }

    /// <summary>The page stack's save button, then the first slot; back in the running walk.</summary>
    public void SaveToFirstSlot()
    {
        Host.StepUntil(() => Pages.saveBtn!.SceneObject.ActiveInHierarchy, "the save button", 300);
        Driver.Click(Pages.saveBtn!);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page", 300);
        Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && Page.IsGameRunning, "the save page to close", 300);
    }

    /// <summary>The menu button over a running walk, then the in-game menu on top.</summary>
    public GameSysOptionView OpenTheMenuByItsButton()
    {
        Host.StepUntil(() => Pages.menuBtn!.SceneObject.ActiveInHierarchy && Page.IsGameRunning && !Pages.clickBlocker!.ActiveSelf,
            "the menu button", 300);
        Driver.Click(Pages.menuBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView && !Pages.clickBlocker!.ActiveSelf, "the in-game menu", 120);
        Host.Step(2);
        return (GameSysOptionView)PageViewData.GameSysOptionView.pageView!;
    }

    /// <summary>The in-game menu's save or load, then the slot page on top.</summary>
    public SaveSlotView OpenSlotsFromTheMenu(bool save)
    {
        var menu = OpenTheMenuByItsButton();
        Driver.Click(save ? menu.btnSave! : menu.btnLoad!);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !Pages.clickBlocker!.ActiveSelf, "the slot page", 300);
        return (SaveSlotView)PageViewData.SaveSlotView.pageView!;
    }

    /// <summary>Escape, the menu's home button and yes: the title again.</summary>
    public void BackToTitle()
    {
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnHome!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the back-to-title question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);
        WaitForTitle();
    }
}
