using System.Numerics;
using ContentBuilder;
using Loom;
using Loom.Content;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Boot;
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

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The shipped game's walk through the lighthouse played by keys and clicks: from the story scene before it,
/// through both rooms, a hit, the wardrobe, a save and its load, a death, and out by the exit to the next scene.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoWalkTests : IDisposable
{
    private const string WalkScene = "C2_S1_ClimbStairs";
    private readonly string streaming = Path.Combine(Path.GetTempPath(), "demo-walk-" + Guid.NewGuid().ToString("N")[..8]);
    private HeadlessHost? host;
    private TestDriver? driver;
    private UIManager? pages;

    public void Dispose()
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.A, Key.D, Key.E })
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

    private static float PlayerX => Room.GetPlayer()!.Visual.PosX;

    private static MistyHarbour.Story.State.PlayerData Store => GameSession.flowCtrl!.playerData!;

    /// <summary>Boots the built game with an automatic save standing at the start of the lighthouse line.</summary>
    private void BootAtTheLighthouse()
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

    private void ClickTitle(Func<StartPage, MistyHarbour.Toolkit.Buttons.CustomToggle?> which) =>
        Driver.Click(which((StartPage)PageViewData.StartPage.pageView!)!);

    /// <summary>Clicks through the story screen until it stops telling.</summary>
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

    private void WalkUntil(Key key, Func<bool> arrived, string what)
    {
        Driver.KeyDown(key);
        try
        {
            Host.StepUntil(arrived, what, 900);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        Host.Step();
    }

    private bool AtItem(string name) => Room.CurrentItem?.Name == name;

    [Fact]
    public void The_lighthouse_walk_plays_from_its_story_scene_to_the_next_scene()
    {
        BootAtTheLighthouse();
        ClickTitle(p => p.continueGameBtn);
        ReadStory("the store-room line");

        // Room A: held keys to the note, E to read it; the bolt lifts the block before the door.
        WaitForWalk("Lighthouse");
        Assert.Equal(-1500f, PlayerX);
        WalkUntil(Key.D, () => AtItem("Note"), "the note");
        Driver.PressKey(Key.E);
        ReadStory("the note");
        Host.StepUntil(() => Store.GetFloat("WMDemoGalleryDoor") == 1f && Page.IsGameRunning && Page.MapEventList.Count == 0, "the bolt and its notice", 900);

        // A click walks the player along the line; the keys take it on to the door, whose button opens it.
        var target = Room.content!.LocalToScreenPoint(new Vector2(PlayerX + 500, 0));
        Driver.ClickAt(target);
        Host.StepUntil(() => Room.ClickWalkTarget is { } x && MathF.Abs(PlayerX - x) < 10, "the clicked place", 600);
        WalkUntil(Key.Right, () => AtItem("Door"), "the door");
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        WaitForWalk("LampGallery");
        Assert.Equal(-1200f, PlayerX);

        // Room B: the shade hurts once (sanity, blood, invincibility).
        var shade = Room.Monsters[0];
        WalkUntil(Key.Right, () => AtItem("Wardrobe"), "the wardrobe");
        Host.StepUntil(() => Store.GetFloat("san") < 45f, "the shade's touch", 900);
        Assert.Equal(35f, Store.GetFloat("san"));
        Assert.True(Room.GetPlayer()!.IsInvincible);
        Host.StepSeconds(0.6);
        Assert.True(Page.lowSanDisplayer!.BloodAlpha > 0.2f);

        // Hidden in the wardrobe the shade walks by twice and hurts nobody.
        Driver.PressKey(Key.E);
        Host.StepUntil(() => Store.GetFloat("IsPlayerHiding") == 1f, "the player to hide", 120);
        Host.StepUntil(() => shade.Visual.Dir && shade.Visual.PosX > PlayerX + 300, "the shade to pass back", 1800);
        Assert.Equal(35f, Store.GetFloat("san"));
        var window = Room.GetCurrentWindow()!;
        Driver.Click(window.closeBtn!);
        Host.StepUntil(() => Store.GetFloat("IsPlayerHiding") == 0f && Page.IsGameRunning, "the player to come out", 120);

        // A save in room B, taken from the page stack's save button.
        var standing = PlayerX;
        Host.StepUntil(() => Pages.saveBtn!.SceneObject.ActiveInHierarchy, "the save button", 300);
        Driver.Click(Pages.saveBtn!);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the save page", 300);
        Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => !PageViewData.SaveSlotView.IsLoaded && Page.IsGameRunning, "the save page to close", 300);

        // Death: the death story, then the walk ends and the line goes on.
        Store.SetFloat("san", 5);
        Host.StepUntil(() => Page.IsDead, "the shade's last touch", 1800);
        ReadStory("the death story");
        Host.StepUntil(() => Pages.GetMainPageViewData() != PageViewData.WalkGame, "the walk to end", 600);

        // Back to the title, the save loads into room B where the player stood.
        Host.StepUntil(() => !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the next scene to be uncovered", 600);
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
        Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnHome!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the back-to-title question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);
        WaitForTitle();
        ClickTitle(p => p.loadGameBtn);
        Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 300);
        Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the load question", 60);
        Driver.Click(Pages.popupView!.confirmBtn!);
        WaitForWalk("LampGallery");
        Assert.Equal(standing, PlayerX, 1);
        Assert.Equal(35f, Store.GetFloat("san"));

        // Out by the exit: its story ends the walk and the stage loop goes on to the lamp room.
        Room.RemoveAllMonster();
        WalkUntil(Key.Right, () => AtItem("Exit"), "the exit");
        Driver.PressKey(Key.E);
        ReadStory("the exit line");
        Host.StepUntil(() => Pages.GetMainPageViewData() is { } main && main != PageViewData.WalkGame, "the next scene", 900);
        Assert.Equal("C2_S2_LampRoom", Store.GetString(FlowKeys.CurrentStageSceneName));
    }
}
