using ContentBuilder;
using Loom;
using Loom.Content;
using Loom.Headless;
using MistyHarbour.Boot;
using MistyHarbour.MiniGames;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Pages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// The kept block board in the shipped game: two moves in the puzzle room, a save from the page stack, back to
/// the title, the title's continue, and the board opened again shows the same half-solved layout.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PuzzleRoomSaveTests : IDisposable
{
    private readonly string streaming = Path.Combine(Path.GetTempPath(), "puzzle-save-" + Guid.NewGuid().ToString("N")[..8]);
    private HeadlessHost? host;
    private TestDriver? driver;
    private UIManager? pages;

    public void Dispose()
    {
        foreach (var key in new[] { Key.D, Key.E })
            Input.SetKey(key, false);
        host?.Dispose();
        if (Directory.Exists(streaming))
            Directory.Delete(streaming, recursive: true);
    }

    private HeadlessHost Host => host!;

    private TestDriver Driver => driver!;

    private UIManager Pages => pages!;

    private static WalkGame Page => (WalkGame)PageViewData.WalkGame.pageView!;

    private static MistyHarbour.WalkMap.WalkMap Room => Page.CurMap!;

    private static MistyHarbour.Story.State.PlayerData Store => GameSession.flowCtrl!.playerData!;

    /// <summary>Boots the built game with an automatic save at the scene before the lighthouse walk.</summary>
    private void Boot()
    {
        var content = ContentLocator.FindRoot()!;
        ContentBuild.Build(content, streaming);
        host = HeadlessHost.Create(streaming);
        Log.EchoToConsole = false;
        Application.DeviceLanguage = "zh-Hans-CN";
        var game = (DataDefine)new ContentFolderResolver(content).Resolve(GameBoot.GameContentAddress, typeof(DataDefine))!;
        var store = game.NewGameStore();
        store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
        store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
        store.SetFloat(FlowKeys.San, 45);
        SaveLoadManager.SaveProgress(store, SaveLoadManager.DefaultSaveFileName);
        foreach (var slot in Enumerable.Range(0, 3))
            File.Delete(Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.GetSaveSlotName(slot)));
        host.Boot(() => GameBoot.Start(BootContent.Open()));
        driver = new TestDriver(host);
        pages = World.Find("Game/Canvas/PageStack")!.GetComponent<UIManager>()!;
        driver.StepUntilShown("同意");
        driver.Click("同意");
        WaitForTitle();
    }

    private void WaitForTitle() =>
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f, "the title page", 600);

    private void Continue() => Driver.Click(((StartPage)PageViewData.StartPage.pageView!).continueGameBtn!);

    private void ReadStory(string what)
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

    private void WaitForWalk(string room) =>
        Host.StepUntil(() => PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true, CurMapName: var name } && name == room
            && !Pages.clickBlocker!.ActiveSelf, "the walk in " + room, 1200);

    private void WalkTo(string item)
    {
        if (Room.CurrentItem?.SceneObject.Name == item)
            return;
        Driver.KeyDown(Key.D);
        try
        {
            Host.StepUntil(() => Room.CurrentItem?.SceneObject.Name == item, "the walk to " + item, 1500);
        }
        finally
        {
            Driver.KeyUp(Key.D);
        }
        Host.Step(2);
    }

    private KlotskiGame OpenBoard()
    {
        WalkTo("BlockBoard");
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        var window = Room.SceneObject.FindDescendant("Window_BlockBoard")!.GetComponent<GameContainerWindow>()!;
        Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the board's window", 120);
        Host.Step(2);
        return (KlotskiGame)window.gameContent!;
    }

    [Fact]
    public void Two_moves_a_save_and_the_titles_continue_bring_the_half_solved_board_back()
    {
        Boot();
        Continue();
        ReadStory("the store-room line");
        WaitForWalk("Lighthouse");
        WalkTo("PuzzleDoor");
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        WaitForWalk("PuzzleRoom");

        var board = OpenBoard();
        new PuzzleSolver(Driver).ClickBlocks(board, "0-1", "1-1");
        var layout = board.RecordMap();
        Assert.Equal(layout, Store.GetString(board.mapRecordId));
        Driver.Click(((GameContainerWindow)board.parent!).closeBtn!);
        Host.StepUntil(() => Page.IsGameRunning && Room.OpenedWindows.Count == 0, "the window to close", 120);

        Host.StepUntil(() => Pages.saveBtn!.SceneObject.ActiveInHierarchy, "the save button", 300);
        Driver.Click(Pages.saveBtn!);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page", 300);
        Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && Page.IsGameRunning, "the save page to close", 300);

        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnHome!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the back-to-title question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);
        WaitForTitle();
        Continue();
        WaitForWalk("PuzzleRoom");

        var reopened = OpenBoard();
        Assert.NotSame(board, reopened);
        Assert.Equal(layout, reopened.RecordMap());
        Assert.Equal(new GridCell(0, 1), PuzzleSolver.Block(reopened, "0-1").pos);
    }
}
