using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// Save folders written by an earlier release (Fixtures/Saves/EarlierBuild, see its README), loaded by this build
/// and played on: each resumes at the place it was saved, in the line that holds that place today, and goes on to
/// the next choice or room with the run's values as they were.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class EarlierSavesTests
{
    private const string NotFoundLog = "未找到StageScene=";

    public static TheoryData<string> Saves => new() { "home-day2", "room-walk", "confession", "manual-slot" };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_save_of_the_earlier_build_resumes_where_it_was_and_plays_on(string save)
    {
        var folder = Fixture.Path("Saves/EarlierBuild/" + save);
        using var game = new ShippedGame("earlier-" + save, beforeBoot: () => CopySaveFolder(folder));
        // Start-up brought the automatic save and the stage record to this build's version.
        Assert.Equal(SaveLoadManager.SaveDataVersion, SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName).GetString(SaveLoadManager.SaveDataVersionKey));
        Assert.Equal(SaveLoadManager.SaveDataVersion, SaveLoadManager.LoadStage().GetString(SaveLoadManager.SaveDataVersionKey));
        switch (save)
        {
            case "home-day2":
                HomeOnTheSecondDay(game);
                break;
            case "room-walk":
                RoomWalk(game);
                break;
            case "confession":
                game.ClickTitle(p => p.continueGameBtn);
                Confession(game);
                break;
            default:
                ManualSlotInTheConfession(game);
                break;
        }
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith(NotFoundLog, StringComparison.Ordinal));
    }

    /// <summary>
    /// A slot the build before the shade's ending saved in the store room (Fixtures/Saves/Build7a76832): loaded
    /// from the title, it resumes in the store room with the bolt drawn, and a walk into the gallery's shade until
    /// no sanity is left ends on that ending, which the earlier build did not have.
    /// </summary>
    [Fact]
    public void A_slot_of_the_build_before_the_shades_ending_plays_on_to_that_ending_when_no_sanity_is_left()
    {
        using var game = new ShippedGame("earlier-shade", beforeBoot: () => CopySaveFolder(Fixture.Path("Saves/Build7a76832/store-room-slot")));
        game.ClickTitle(p => p.loadGameBtn);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 300);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        game.Driver.Click(slots.slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.WaitForWalk("Lighthouse");
        Assert.Equal(("C2_LightTheLamp", "C2_S1_ClimbStairs"), (StageCtrl.CurrentStage?.Name, StageCtrl.CurrentStageScene?.Name));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("WMDemoGalleryDoor"));
        Assert.True(ShippedGame.Store.HasFloatKey("SanDeathResult"), "the new result key was not added to the loaded run");
        Assert.Equal(0f, ShippedGame.Store.GetFloat("SanDeathResult"));

        WalkRightTo(game, "Lighthouse", "Door");
        game.WaitForWalk("LampGallery");
        ShadeChase.UntilDead(game.Driver, () => ShippedGame.Page, (done, what) => ReadUntil(game, done, what, 60 * 240));
        ReadUntil(game, () => StageCtrl.CurrentStageScene?.Key == "C5_MindBroken_C5_S1_MindEnding"
            && PageViewData.ContainerView.pageView is ContainerView { Content: MistyHarbour.Pages.Endings.CommonGameEnd }
            && game.Driver.IsShown("结局·精神崩溃"), "the shade's ending");
        Assert.True(SaveLoadManager.LoadStage().GetBool("C5_MindBroken_C5_S1_MindEnding"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith(NotFoundLog, StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_whose_scene_is_gone_tells_the_player_and_goes_on_from_its_lines_start()
    {
        using var game = new ShippedGame("earlier-gone-scene", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S9_Gone");
            store.SetString(FlowKeys.StartedStageScenes, "C2_S2_LampRoom;C2_S3_HarbourForum");
            store.SetFloat("G_ClueCollectionShowLevel", 1f);
        });
        game.ClickTitle(p => p.continueGameBtn);

        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the notice of the moved save", 600);
        game.Host.StepUntil(() => Shown(game, "游戏更新后找不到这个存档所在的场景，已从本章开头继续。"), "the notice's text", 120);
        Assert.Contains("未找到StageScene=C2_S9_Gone, 从[0]开始", Log.Entries.Select(e => e.Message));
        // The run waits for the player's answer before its first scene.
        game.Host.StepSeconds(1);
        Assert.Empty(StageScenesShown());
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);

        game.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { IsActiveAndEnabled: true }, "the lamp room's page", 60 * 20);
        Assert.Equal(("C2_LampNight", "C2_S2_LampRoom"), (StageCtrl.CurrentStage?.Name, StageCtrl.CurrentStageScene?.Name));
        Assert.Equal("C2_S2_LampRoom", ShippedGame.Store.GetString(FlowKeys.CurrentStageSceneName));
        Assert.Equal("C2_S2_LampRoom;C2_S3_HarbourForum", ShippedGame.Store.GetString(FlowKeys.StartedStageScenes));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("G_ClueCollectionShowLevel"));
    }

    [Theory]
    [InlineData("9.9")]
    [InlineData("")]
    public void A_save_too_new_or_unknown_is_refused_with_a_notice_and_the_title_comes_back(string version)
    {
        var saved = "";
        using var game = new ShippedGame("earlier-refused", beforeBoot: () =>
        {
            var store = new MistyHarbour.Story.State.PlayerData();
            store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S3_LampTruth");
            if (version.Length > 0)
                store.SetString(SaveLoadManager.SaveDataVersionKey, version);
            saved = store.ToJson();
            Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
            File.WriteAllText(Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.DefaultSaveFileName), saved);
        });
        game.ClickTitle(p => p.continueGameBtn);

        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the notice of the refused save", 600);
        game.Host.StepUntil(() => Shown(game, "这个存档来自更新的版本或无法识别，不能读取。存档文件保持原样。"), "the notice's text", 120);
        Assert.Null(GameSession.flowCtrl!.playerData);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        game.WaitForTitle();

        Assert.Null(StageCtrl.CurrentStage);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(SaveLoadManager.SaveFileFolderPath, SaveLoadManager.DefaultSaveFileName)));
    }

    /// <summary>Whether the text is on screen, however its label wraps it.</summary>
    private static bool Shown(ShippedGame game, string text) => game.Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == text);

    private static IEnumerable<string> StageScenesShown() =>
        Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("当前StageScene:", StringComparison.Ordinal));

    private static void HomeOnTheSecondDay(ShippedGame game)
    {
        game.ClickTitle(p => p.continueGameBtn);
        WaitForHomeButtons(game);
        Assert.Equal("F1_HarbourDays", StageCtrl.CurrentStage?.Name);
        Assert.Equal(2f, ShippedGame.Store.GetFloat(FlowKeys.GameDay));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("KnowsLedger"));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("PierNightDone"));

        // The contact the first evening announced, added to the harbour days' start after that build, is in the hero's list.
        game.Driver.Click(Home.phoneBtn!);
        game.Host.StepUntil(() => PageViewData.PhoneView.pageView is PhoneView { IsActiveAndEnabled: true } && game.Pages.GetTopPageViewData() == PageViewData.PhoneView, "the phone", 900);
        game.Host.StepSeconds(PhoneView.SlideTime + 0.1);
        game.Driver.Click(((PhoneView)PageViewData.PhoneView.pageView!).chatBtn!);
        game.Host.StepUntil(() => PageViewData.ChatView.pageView is ChatView { IsActiveAndEnabled: true } && game.Pages.GetTopPageViewData() == PageViewData.ChatView, "the chat list", 900);
        var chats = (ChatView)PageViewData.ChatView.pageView!;
        Assert.Contains("chat_name_aunt", chats.RoleDataList.Select(r => r.group));
        game.Driver.Click(chats.closeBtn!);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.PhoneView, "the phone again", 600);
        game.Driver.Click(((PhoneView)PageViewData.PhoneView.pageView!).closeBtn!);
        WaitForHomeButtons(game);

        // A night's sleep from the second day: the watch begins, played as Yue, the line's start applied once.
        game.Driver.Click(Home.sleepBtn!);
        game.Host.StepUntil(() => StageCtrl.CurrentStage?.Name == "C2_LightTheLamp" && StageCtrl.CurrentStageScene?.Name == "C2_S0_YueOnWatch"
            && ShippedGame.Store.GetString(FlowKeys.CurRole) == "yue", "the watch played as Yue", 60 * 20);
        Assert.Equal(1f, ShippedGame.Store.GetFloat("KnowsLedger"));
        Assert.Equal(1f, SaveLoadManager.LoadStage().GetFloat("C2_LightTheLamp_C2_S0_YueOnWatch"));
    }

    private static void RoomWalk(ShippedGame game)
    {
        game.ClickTitle(p => p.continueGameBtn);
        game.WaitForWalk("Lighthouse");
        Assert.Equal(("C2_LightTheLamp", "C2_S1_ClimbStairs"), (StageCtrl.CurrentStage?.Name, StageCtrl.CurrentStageScene?.Name));
        Assert.Equal(0f, ShippedGame.Store.GetFloat("WMDemoGalleryDoor"));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("KnowsLedger"));

        // The store room's note says how the gallery door's bolt is drawn; drawn at the door, it leads up to the next room.
        WalkRightTo(game, "Lighthouse", "Note");
        ReadUntil(game, () => ShippedGame.Store.GetFloat("WMDemoNoteRead") > 0f && ShippedGame.Page.MapEventList.Count == 0, "the note");
        WalkRightTo(game, "Lighthouse", "DoorBolt");
        ReadUntil(game, () => ShippedGame.Store.GetFloat("WMDemoGalleryDoor") > 0f && ShippedGame.Page is { IsGameRunning: true, IsShowAvg: false }, "the gallery door's bolt and its line");
        WalkRightTo(game, "Lighthouse", "Door");
        game.WaitForWalk("LampGallery");
        Assert.Equal(("C2_LightTheLamp", "C2_S1_ClimbStairs"), (StageCtrl.CurrentStage?.Name, StageCtrl.CurrentStageScene?.Name));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("WMDemoGalleryDoor"));
    }

    /// <summary>The keeper's confession in the lamp night's line, its first choice taken, on to the horn's.</summary>
    private static void Confession(ShippedGame game)
    {
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name == "C2_S3_LampTruth" && GameManager.inst!.avgPlayer!.IsTelling,
            "the keeper's confession", 60 * 20);
        Assert.Equal("C2_LampNight", StageCtrl.CurrentStage?.Name);
        Assert.Equal("C2_LampNight", ShippedGame.Store.GetString(FlowKeys.CurrentStageName));
        Assert.Equal("mo", ShippedGame.Store.GetString(FlowKeys.CurRole));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("KnowsLedger"));
        // The clue board was solved before the save and not played again: its start would have set 2 to show.
        Assert.Equal(2f, ShippedGame.Store.GetFloat("G_ClueCollectionLevel"));
        Assert.Equal(1f, ShippedGame.Store.GetFloat("G_ClueCollectionShowLevel"));
        Assert.Equal(0f, ShippedGame.Store.GetFloat("KeeperConvinced"));
        var stages = SaveLoadManager.LoadStage();
        Assert.Equal(1f, stages.GetFloat("C2_LampNight"));
        Assert.Equal(1f, stages.GetFloat("C2_LampNight_C2_S3_LampTruth"));
        Assert.Equal(1f, stages.GetFloat("C2_LampNight_C2_S2_LampRoom"));

        game.Choose("告诉他阿椿的账本上写着什么");
        Assert.Equal(1f, ShippedGame.Store.GetFloat("KeeperConvinced"));
        ReadUntil(game, () => Offered("点亮灯塔！"), "the horn's choice");
        Assert.Equal(("C2_LampNight", "C2_S3_LampTruth"), (StageCtrl.CurrentStage?.Name, StageCtrl.CurrentStageScene?.Name));
    }

    /// <summary>The slot saved at the confession's first choice: its row names the scene, and it loads back to that choice.</summary>
    private static void ManualSlotInTheConfession(ShippedGame game)
    {
        game.ClickTitle(p => p.loadGameBtn);
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true }, "the load page", 300);
        var slots = (SaveSlotView)PageViewData.SaveSlotView.pageView!;
        Assert.Equal("点灯，灯室里的真相", slots.slotList[0].slotText!.Text);
        Assert.Equal("自动存档：点灯，灯室里的真相", slots.autoSaveSlot!.slotText!.Text);
        var slot = SaveLoadManager.LoadPlayerData(SaveLoadManager.GetSaveSlotName(0));
        Assert.Equal((SaveLoadManager.SaveDataVersion, "C2_LampNight"), (slot.GetString(SaveLoadManager.SaveDataVersionKey), slot.GetString(FlowKeys.CurrentStageName)));

        game.Driver.Click(slots.slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 60);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
        // Saved with the choice on screen. The confession has gained lines before that choice since, so the saved
        // line no longer matches and the scene's story plays from its first line (the story's own check) to the choice.
        ReadUntil(game, () => Offered("告诉他阿椿的账本上写着什么"), "the keeper's choice again");
        Assert.Equal(("C2_LampNight", "C2_S3_LampTruth"), (StageCtrl.CurrentStage?.Name, StageCtrl.CurrentStageScene?.Name));
        Assert.Equal("truth_choice", GameManager.inst!.avgPlayer!.CurrentNode?.id);
        Assert.Equal(1f, ShippedGame.Store.GetFloat("G_ClueCollectionShowLevel"));
        game.Choose("告诉他阿椿的账本上写着什么");
        Assert.Equal(1f, ShippedGame.Store.GetFloat("KeeperConvinced"));
        ReadUntil(game, () => Offered("点亮灯塔！"), "the horn's choice");
    }

    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    private static void WaitForHomeButtons(ShippedGame game) =>
        ReadUntil(game, () => game.Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable && !GameManager.inst!.avgPlayer!.IsTelling
            && game.Pages.GetTopPageViewData() == PageViewData.HomeScene && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f,
            "the home page's buttons");

    /// <summary>Steps, clicking the next-line button now and then, until the condition holds.</summary>
    private static void ReadUntil(ShippedGame game, Func<bool> done, string what, int frames = 60 * 60)
    {
        var frame = 0;
        game.Host.StepUntil(() =>
        {
            if (done())
                return true;
            if (++frame % 10 == 0)
                ReadOn(game);
            return false;
        }, what, frames);
    }

    private static void ReadOn(ShippedGame game)
    {
        if (GameManager.inst!.avgPlayer!.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next)
            game.Driver.Click(next);
    }

    private static bool Offered(string option)
    {
        var screen = (StoryTellerUI)GameManager.inst!.avgPlayer!.storyTeller!;
        return new[] { screen.textOnlyOptionView, screen.optionView }
            .Where(v => v is { SceneObject.ActiveSelf: true })
            .SelectMany(v => v!.Items)
            .Any(item => item.optionText?.Text == option);
    }

    /// <summary>Holds the right arrow until the room's object offers its button, then lets go and clicks it.</summary>
    private static void WalkRightTo(ShippedGame game, string room, string objectName)
    {
        game.WaitForWalk(room);
        var item = ShippedGame.Room.SceneObject.Find("Content/WalkLine/" + objectName)!.GetComponent<InteractiveItem>()!;
        game.Driver.KeyDown(Key.Right);
        try
        {
            game.Host.StepUntil(() => item.interactiveBtn!.SceneObject.ActiveInHierarchy, "walking up to " + objectName, 60 * 20);
        }
        finally
        {
            game.Driver.KeyUp(Key.Right);
        }
        game.Host.Step(2);
        game.Driver.Click(item.interactiveBtn!);
    }

    private static void CopySaveFolder(string from)
    {
        Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
        foreach (var file in Directory.GetFiles(from, "*.json"))
            File.Copy(file, Path.Combine(SaveLoadManager.SaveFileFolderPath, Path.GetFileName(file)), overwrite: true);
    }
}
