using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages.WebSite;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The shipped game played by clicks from the title: the ending collection starts runs at reached scenes, the
/// chat scene and the home page's phone events replay their messages, and the home page's phone, chat, forum
/// and clue board are played through.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PhonePlaythroughTests : ShippedGameTests
{
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            AvgPlayer.AutoPlay = false;
        base.Dispose(disposing);
    }

    /// <summary>Boots the shipped game with a record of reached scenes and steps to the title.</summary>
    private void BootToTitle(params string[] reached)
    {
        Game = new ShippedGame("phone-play", beforeBoot: () =>
        {
            var record = new PlayerData();
            foreach (var key in reached)
                record.SetBool(key, true);
            SaveLoadManager.SaveStage(record);
        });
        WaitForMain(PageViewData.StartPage);
    }

    private void WaitForMain(PageViewData page, int frames = 900) =>
        Host.StepUntil(() => Pages.GetMainPageViewData() == page && Pages.transitionView!.Alpha == 0f && !Pages.clickBlocker!.ActiveSelf,
            "the page " + page.PageName, frames);

    private void WaitForTop(PageViewData page, int frames = 900) =>
        Host.StepUntil(() => Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled, "the overlay " + page.PageName, frames);

    private static T PageOf<T>(PageViewData entry) where T : PageView => (T)entry.pageView!;

    /// <summary>From the title into the ending collection, and a confirmed start at the node of that name.</summary>
    private void StartFromCollection(string nodeName)
    {
        Driver.Click(PageOf<StartPage>(PageViewData.StartPage).endingCollectionBtn!);
        WaitForMain(PageViewData.EndingCollectionView);
        var collection = PageOf<EndingCollectionView>(PageViewData.EndingCollectionView);
        var node = collection.StageNodeList.Single(n => n.data.displayName == nodeName);
        for (var pages = 0; !node.SceneObject.ActiveInHierarchy && pages < collection.chapterDataList.Count; pages++)
        {
            Driver.Click(collection.nextChapterButton!);
            Host.Step();
        }
        Driver.Click(node.clickBtn!);
        Host.StepUntil(() => Pages.popupView!.isShowingPopup, "the start question", 30);
        Driver.Click(Pages.popupView!.confirmBtn!);
    }

    /// <summary>Taps a guide away when the page shows it (first visits only) and lets it fade.</summary>
    private void PassGuide(MistyHarbour.Pages.Notices.GuideView? guide)
    {
        if (guide?.guideCanvasGroup is not { } cover || !cover.SceneObject.ActiveInHierarchy)
            return;
        Driver.Click(guide.btnGuide!);
        Host.StepSeconds(0.6);
    }

    /// <summary>Plays a chat page's replay to its end, sending the owner's messages, and closes it by the input bar.</summary>
    private void PlayChat(PageViewData entry)
    {
        var chat = PageOf<ChatView>(entry);
        // The first visit's guide stands clear of the messages it tells of.
        if (chat.guideView?.guideCanvasGroup is { SceneObject.ActiveInHierarchy: true } cover)
        {
            Loom.UI.LayoutRebuilder.RebuildDirty();
            var card = cover.SceneObject.Find("Card")!.RectTransform!.WorldRect;
            var messages = chat.contentListView!.RectTransform!.WorldRect;
            Assert.False(card.Overlaps(messages), "the chat's guide " + card + " lies on its messages " + messages);
        }
        PassGuide(chat.guideView);
        Host.StepUntil(() =>
        {
            if (chat.IsPause && chat.btnInput!.SceneObject.ActiveInHierarchy)
                Driver.Click(chat.btnInput);
            return chat.CurInputState == ChatView.InputOver;
        }, "the chat replay to end", 60 * 60);
        Driver.Click(chat.btnInput!);
    }

    [Fact]
    public void A_confirmed_scene_node_starts_a_run_whose_story_screen_plays_that_scene()
    {
        BootToTitle("C1_FogArrives_C1_S2_KeeperTalk");
        StartFromCollection("ending_node_keeper");

        WaitForMain(PageViewData.AvgScene);
        var flow = GameSession.flowCtrl!;
        Assert.True(flow.isEndingCollectionMode);
        Assert.Equal("C1_S2_KeeperTalk", StageCtrl.CurrentStageScene?.Name);
        Host.StepUntil(() => Driver.VisibleTexts().Contains("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？"), "the scene's first line", 600);
    }

    /// <summary>
    /// A run started from the collection has lived the story before its scene: its notebook, opened from the
    /// in-game menu, shows the keeper as far as the story has told of him by then, not as someone never met.
    /// </summary>
    [Theory]
    [InlineData("C2_LightTheLamp_C2_S0_YueOnWatch", "ending_node_yue_watch", 2)]
    [InlineData("C4_FogNight_C4_S1_FogEpilogue", "ending_node_fog_night", 3)]
    public void A_run_from_the_collection_shows_the_keeper_in_the_notebook_as_far_as_the_story_told(string reached, string nodeName, int told)
    {
        BootToTitle(reached);
        StartFromCollection(nodeName);
        WaitForMain(PageViewData.AvgScene);
        Driver.PressKey(Key.Escape);
        WaitForTop(PageViewData.GameSysOptionView);
        Driver.Click(PageOf<MistyHarbour.Pages.SysOption.GameSysOptionView>(PageViewData.GameSysOptionView).btnNote!);
        WaitForTop(PageViewData.NoteView);
        var note = PageOf<MistyHarbour.Pages.Note.NoteView>(PageViewData.NoteView);
        while (note.RoleIndex < 2)
        {
            Driver.Click(note.btnRight!);
            Host.Step();
        }

        string[] details = ["守了灯塔三十年，不爱说话。", "二十年前那场海难以后，他就很少离开灯塔。", "油槽里的海水是他换的。他怕灯光再引来一场海难。"];
        var expected = string.Join("\n\n", ["姓名：守灯人", .. details.Take(told), .. Enumerable.Repeat("— 人物信息暂未解锁 —", details.Length - told)]);
        Assert.Equal(expected, note.txtRole!.Text);
    }

    [Fact]
    public void Closing_the_collection_returns_to_the_title_without_a_run()
    {
        BootToTitle("C1_FogArrives_C1_S1_HarbourBell");
        Driver.Click(PageOf<StartPage>(PageViewData.StartPage).endingCollectionBtn!);
        WaitForMain(PageViewData.EndingCollectionView);
        Driver.Click(PageOf<EndingCollectionView>(PageViewData.EndingCollectionView).closeBtn!);

        WaitForMain(PageViewData.StartPage);
        Assert.Null(GameSession.flowCtrl!.playerData);
    }

    [Fact]
    public void The_chat_scene_and_the_home_pages_phone_chat_forum_and_clue_board_play_by_clicks()
    {
        BootToTitle("C1_FogArrives_C1_S3_NoteFromPier");
        AvgPlayer.AutoPlay = true;
        StartFromCollection("ending_node_note");

        // The chat scene replays the keeper's letter; the input bar then closes it.
        WaitForMain(PageViewData.ChatView);
        var flow = GameSession.flowCtrl!;
        Assert.Equal("chat_keeper", PageOf<ChatView>(PageViewData.ChatView).SelectedRole!.group);
        PlayChat(PageViewData.ChatView);
        Assert.True(flow.playerData!.GetBool(PlayerChatData.ReadPrefix + "mo_keeper_letter"));

        // Chun waits at the net shed after the letter; her question takes a click.
        var screen = (StoryTellerUI)GameManager.inst!.avgPlayer!.storyTeller!;
        Host.StepUntil(() => screen.textOnlyOptionView is { } list && list.SceneObject.ActiveSelf && list.Items.Count > 0, "Chun's question", 60 * 90);
        Host.StepSeconds(OptionView.FadeInTime + 0.1);
        Driver.Click(screen.textOnlyOptionView!.Items[^1]);

        // At home the events play: the phone news (a story line), the heroine's phone, the second forum page.
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.HomeScene, "the home page", 60 * 60);
        WaitForTop(PageViewData.ChatView, 60 * 60);
        Assert.Equal("yue", flow.PhoneOwner);
        Assert.Equal("chat_name_aunt", PageOf<ChatView>(PageViewData.ChatView).SelectedRole!.group);
        PlayChat(PageViewData.ChatView);
        Assert.True(flow.playerData!.GetBool(PlayerChatData.ReadPrefix + "yue_group"));
        WaitForTop(PageViewData.WebSiteScene);
        var forum = PageOf<WebSiteScene>(PageViewData.WebSiteScene);
        Assert.True(forum.test2!.ActiveSelf);
        PassGuide(forum.guideView);
        Driver.Click(forum.closeBtn!);
        var home = PageOf<HomeScene>(PageViewData.HomeScene);
        // The first evening's talk with Yue plays on by itself before the page takes clicks.
        Host.StepUntil(() => home.IsSavable && Pages.GetTopPageViewData() == PageViewData.HomeScene, "the home page to take clicks", 60 * 90);

        // The news raised the clue level, which the home page reads when it opens: after a night the clue button
        // shows and the board opens from it; the letter's pick plays its story once.
        Assert.False(home.clueBtn!.SceneObject.ActiveSelf);
        Driver.Click(home.sleepBtn!);
        Host.StepUntil(() => Pages.GetMainPageViewData() != PageViewData.HomeScene, "the night", 600);
        WaitForMain(PageViewData.HomeScene, 60 * 30);
        home = PageOf<HomeScene>(PageViewData.HomeScene);
        Host.StepUntil(() => home.IsSavable, "the home page to take clicks", 600);
        Assert.True(home.clueBtn!.SceneObject.ActiveSelf);
        Driver.Click(home.clueBtn);
        WaitForTop(PageViewData.ClueCollectionView);
        var board = PageOf<ClueCollectionView>(PageViewData.ClueCollectionView);
        ClueNode Node(string name) => board.ClueNodeList.Single(n => n.SceneObject.Name == name);
        Driver.Click(Node("Keeper").clickBtn!);
        Host.StepSeconds(ClueNode.UnlockTime + 0.1);
        Log.ClearEntries();
        Driver.Click(Node("Letter").clickBtn!);
        Host.Step();
        Assert.True(board.IsPicking);
        // The story is told over the board: clicks where the board's clues lie reach the story, never a second pick.
        Host.StepUntil(() => Driver.VisibleTexts().Any(t => t.Contains("码头第三根桩", StringComparison.Ordinal)), "the letter's story", 600);
        Driver.Click(Node("Letter").clickBtn!);
        Driver.Click(Node("Rumour").clickBtn!);
        var frame = 0;
        Host.StepUntil(() =>
        {
            if (GameManager.inst!.avgPlayer!.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next && ++frame % 10 == 0)
                Driver.Click(next);
            return !board.IsPicking;
        }, "the pick to end", 60 * 30);
        Assert.Single(Log.Entries, e => e.Message.Contains("PlayStory:storyNodeId=", StringComparison.Ordinal));
        Assert.Equal(3f, flow.playerData!.GetFloat("Clue_C0_Letter"));
        Assert.Equal(2f, flow.playerData.GetFloat("Clue_C0_Rumour"));
        Assert.Equal(3f, SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName).GetFloat("Clue_C0_Letter"));
        Driver.Click(board.closeBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.HomeScene, "the board to close", 60);

        // The phone: the hero's group replays its new batch with the hero's own message; the forum keeps its page.
        Driver.Click(home.phoneBtn!);
        WaitForTop(PageViewData.PhoneView);
        Host.StepSeconds(PhoneView.SlideTime + 0.1);
        var phone = PageOf<PhoneView>(PageViewData.PhoneView);
        Driver.Click(phone.chatBtn!);
        WaitForTop(PageViewData.ChatView);
        Assert.Equal(["mo_group_new"], PageOf<ChatView>(PageViewData.ChatView).UnreadUnlockFlagList);
        PlayChat(PageViewData.ChatView);
        WaitForTop(PageViewData.PhoneView);
        Assert.True(flow.playerData!.GetBool(PlayerChatData.ReadPrefix + "mo_group_new"));
        // The contact the first evening announced is in the hero's own list.
        Driver.Click(phone.chatBtn!);
        WaitForTop(PageViewData.ChatView);
        Assert.Equal("mo", flow.PhoneOwner);
        Assert.Contains("chat_name_aunt", PageOf<ChatView>(PageViewData.ChatView).RoleDataList.Select(r => r.group));
        Driver.Click(PageOf<ChatView>(PageViewData.ChatView).closeBtn!);
        WaitForTop(PageViewData.PhoneView);
        Driver.Click(phone.groupBtn!);
        WaitForTop(PageViewData.WebSiteScene);
        Assert.True(PageOf<WebSiteScene>(PageViewData.WebSiteScene).test2!.ActiveSelf);
        Driver.Click(PageOf<WebSiteScene>(PageViewData.WebSiteScene).closeBtn!);
        WaitForTop(PageViewData.PhoneView);
        Driver.Click(phone.closeBtn!);
        Host.StepUntil(() => Pages.GetTopPageViewData() == PageViewData.HomeScene, "the phone to close", 60);
        Assert.Equal(1f, Time.TimeScale);
    }
}
