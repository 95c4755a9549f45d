/*
 * Plays the chat's replay of unread messages on a stepped clock and checks the message list, input
 * bar, read flags and time scale at given moments. A test sets its unlock and read flags before
 * opening the chat, because the page works out its unread batches from them. The schedule behind
 * the numbers is one second at the start, one second of typing per message, then a reveal of 50 ms
 * a character plus 200 ms. The owner's own message halts that schedule until it is sent.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Save;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Pages.Chat;

/// <summary>The chat page on the shipped conversations, opened from the phone by clicks and played on the stepped clock.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChatViewTests : IDisposable
{
    private readonly PageWorld world = PhonePages.NewWorld();

    /// <summary>
    /// Marks the tip card as seen, so it does not lie over the page. Field initialisers run before
    /// this body, so the mark is made after the world is built.
    /// </summary>
    public ChatViewTests() => SaveLoadManager.SetGlobalBoolData(ChatView.GuideKey, true);

    public void Dispose() => world.Dispose();

    private static ChatView Chat => (ChatView)PageViewData.ChatView.pageView!;

    private static PhoneView Phone => (PhoneView)PageViewData.PhoneView.pageView!;

    private static RecyclingListView Messages => Chat.contentListView!;

    /// <summary>
    /// Takes bare flags such as "mo_group_old" and adds the prefix. One flag covers a whole batch,
    /// so setting it releases all the messages that carry it.
    /// </summary>
    private void Unlock(params string[] flags)
    {
        foreach (var flag in flags)
            world.Flow.playerData!.SetBool(PlayerChatData.UnlockPrefix + flag, true);
    }

    /// <summary>
    /// Reads as a number what SetBool stored, so it relies on true being kept as 1.
    /// </summary>
    private bool IsRead(string flag) => world.Flow.playerData!.GetFloat(PlayerChatData.ReadPrefix + flag) == 1f;

    /// <summary>Opens the phone, waits for it to slide in and taps its chat app; t = 0 of the replay is that tap.</summary>
    private void OpenChatFromPhone()
    {
        world.Open(PageViewData.PhoneView);
        world.Host.StepSeconds(PhoneView.SlideTime + 0.05);
        world.Driver.Click(Phone.chatBtn!);
        world.Host.StepUntil(() => PageViewData.ChatView.IsLoaded, "the chat page", 10);
    }

    private string InputText => Chat.txtInput!.Text;

    /// <summary>The group: two read messages, then an unread batch of three with the hero's own in the middle.</summary>
    private void GroupWithAnUnreadBatch()
    {
        // The old batch gives rows 0 and 1, the new one rows 2 to 4, with row 3 the owner's; only
        // the new one is left to replay.
        Unlock("mo_group_old", "mo_group_new");
        world.Flow.playerData!.SetBool(PlayerChatData.ReadPrefix + "mo_group_old", true);
    }

    /// <summary>
    /// Counts the UTF-16 units of the text in the current language, which the tests multiply by 50
    /// ms to get the reveal time; an empty text gives 0.
    /// </summary>
    private static int Units(string key) => MV.Avg.LocalizationMgr.GetTextOrEmpty(key).Length;

    [Fact]
    public void The_replay_shows_the_read_messages_then_types_reveals_and_holds_the_owners_message_until_the_tap()
    {
        GroupWithAnUnreadBatch();
        OpenChatFromPhone();
        Assert.Equal("mo", world.Flow.PhoneOwner);
        Assert.Equal("chat_harbour_group", Chat.SelectedRole!.group);
        Assert.Equal(["mo_group_new"], Chat.UnreadUnlockFlagList);

        // Selection, then 1 s: the two read messages at once, the list at the second, someone typing.
        world.Host.StepSeconds(1.2);
        Assert.Equal(2, Messages.ItemCount);
        Assert.StartsWith("正在输入", InputText, StringComparison.Ordinal);
        Assert.All(Messages.ShownRows, r => Assert.Equal(1f, r.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
        Assert.True(Chat.btnMask!.SceneObject.ActiveSelf);

        // After another second the third message plays in: faded and typed out.
        world.Host.StepSeconds(1.0);
        Assert.Equal(3, Messages.ItemCount);
        var third = Messages.GetShownRow(2)!.SceneObject.GetComponent<ChatContentItem>()!;
        Assert.True(third.canvasGroup!.Alpha < 1f);
        Assert.True(third.contentText!.MaxVisibleCharacters < third.contentText.CharacterCount);
        Assert.Equal(ChatContentItem.OtherTemplateName, Messages.GetShownRow(2)!.TemplateName);

        // Its step ends after its reveal + 0.2 s; the owner's message then types for 1 s and waits to be sent.
        var stepEnd = 2.0 + (Units("chat_group_3") * 50 + 200) / 1000.0 + 1.0;
        // The clock stands at 2.2 s here, and stepEnd already holds the owner's second of typing.
        // With a text of 10 units the reveal step takes 0.7 s, stepEnd is 3.7, and this step of
        // 1.7 s lands at 3.9, 0.2 s into the wait.
        world.Host.StepSeconds(stepEnd - 2.2 + 0.2);
        Assert.True(Chat.IsPause);
        Assert.Equal("发送消息", InputText);
        Assert.True(Chat.imgLight!.ActiveSelf);
        // Five seconds are far longer than a typing second, so a wait that ran on by itself would
        // have added a message by now.
        world.Host.StepSeconds(5);
        Assert.Equal(3, Messages.ItemCount);
        Assert.False(IsRead("mo_group_new"));

        world.Driver.Click(Chat.btnInput!);
        world.Host.Step(2);
        Assert.False(Chat.IsPause);
        Assert.False(Chat.imgLight.ActiveSelf);
        Assert.Equal(4, Messages.ItemCount);
        Assert.Equal(ChatContentItem.OwnTemplateName, Messages.GetShownRow(3)!.TemplateName);

        world.Host.StepUntil(() => Chat.CurInputState == ChatView.InputOver, "the end of the replay", 60 * 10);
        Assert.Equal(5, Messages.ItemCount);
        Assert.True(IsRead("mo_group_new"));
        Assert.Equal("会话结束", InputText);
        Assert.False(Chat.btnMask.SceneObject.ActiveSelf);

        // Tapping the bar now closes the chat; the phone stays.
        world.Driver.Click(Chat.btnInput!);
        world.Host.Step(2);
        Assert.False(PageViewData.ChatView.IsLoaded);
        Assert.Equal(["PhoneView"], world.Stack);
        Assert.Empty(PhonePages.PageErrors);
    }

    /// <summary>
    /// Keeps in expected the second at which the next message is due, and looks 0.1 s before and
    /// after it. The first is due at 2.0 s; if its text had 4 units, its step would last 0.4 s and
    /// the second would be due at 3.4 s. The longer waits are measured from TimeSoFar, so rounding
    /// to whole frames does not add up over the three messages.
    /// </summary>
    [Fact]
    public void Each_message_of_a_shared_batch_types_for_a_second_and_steps_after_its_reveal()
    {
        Unlock("mo_keeper_letter");
        OpenChatFromPhone();
        var expected = 1.0;
        for (var i = 1; i <= 3; i++)
        {
            expected += 1.0;
            world.Host.StepSeconds(expected - 0.1 - TimeSoFar());
            Assert.Equal(i - 1, Messages.ItemCount);
            world.Host.StepSeconds(0.2);
            Assert.Equal(i, Messages.ItemCount);
            expected += (Units("chat_keeper_" + i) * 50 + 200) / 1000.0;
        }
        world.Host.StepSeconds(expected + 0.1 - TimeSoFar());
        Assert.True(IsRead("mo_keeper_letter"));
        Assert.Equal("会话结束", InputText);
    }

    /// <summary>
    /// NaN until TimeSoFar is first called; xUnit builds a new instance for each test, so it starts
    /// unset every time.
    /// </summary>
    private double started = double.NaN;

    private double TimeSoFar()
    {
        // The first call sets the zero, so it must come right after the chat opens, before any
        // further stepping. The zero lies one frame of 1/60 s back, so that call returns about
        // 0.017.
        if (double.IsNaN(started))
            started = Loom.Time.UnscaledTime - 1.0 / 60;
        return Loom.Time.UnscaledTime - started;
    }

    [Fact]
    public void A_tap_while_someone_types_hurries_the_replay_until_the_next_message_starts_its_reveal()
    {
        GroupWithAnUnreadBatch();
        OpenChatFromPhone();
        world.Host.StepSeconds(1.2);
        Assert.Equal(2, Messages.ItemCount);

        world.Driver.Click(Chat.btnInput!);
        Assert.True(ChatView.SpeedUpModel);
        // The click sets the hurry flag at once, but the time scale is checked a frame later; the
        // same holds for its return to 1 after the reveal.
        world.Host.Step();
        Assert.Equal(ChatView.HurryTimeScale, Time.TimeScale);

        // At normal speed the third message is due at 2.0 s, some 48 frames after 1.2 s, so a
        // limit of 30 is met only if the replay really runs faster.
        world.Host.StepUntil(() => Messages.ItemCount == 3, "the next reveal", 30);
        Assert.False(ChatView.SpeedUpModel);
        world.Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_chat_left_before_its_replay_ends_marks_nothing_read_stops_quietly_and_leaves_no_hurry_behind()
    {
        GroupWithAnUnreadBatch();
        OpenChatFromPhone();
        world.Host.StepSeconds(1.2);
        world.Driver.Click(Chat.btnInput!);
        Assert.True(ChatView.SpeedUpModel);
        var replay = Chat.Replay!;

        world.Show(PageViewData.EmptyView);
        world.Host.StepSeconds(20);

        Assert.True(replay.IsDone);
        Assert.Null(replay.Error);
        Assert.False(IsRead("mo_group_new"));
        Assert.False(ChatView.SpeedUpModel);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(PhonePages.PageErrors);

        // The batch replays the next time the chat is opened.
        world.Open(PageViewData.ChatView);
        Assert.Equal(["mo_group_new"], Chat.UnreadUnlockFlagList);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The run stopped (the menu's back to the title, a load) while the replay types, or while the owner's message
    /// waits for its tap: the replay ends in the next frame, not a message later, and marks nothing read.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_gives_up_at_the_runs_stop_and_marks_nothing_read(bool atTheOwnersMessage)
    {
        GroupWithAnUnreadBatch();
        OpenChatFromPhone();
        var replay = Chat.Replay!;
        // Someone typing the third message, or the owner's message waiting to be sent (as timed above).
        world.Host.StepSeconds(atTheOwnersMessage ? 2.0 + (Units("chat_group_3") * 50 + 200) / 1000.0 + 1.2 : 1.2);
        // Proves that the replay is still running, and at the intended point, before the stop;
        // otherwise its end below would say nothing about the stop.
        Assert.False(replay.IsDone);
        Assert.Equal(atTheOwnersMessage, Chat.IsPause);
        Assert.Equal(atTheOwnersMessage ? ChatView.InputSend : ChatView.InputTyping, Chat.CurInputState);
        try
        {
            // The stop flag is static and outlives the test, so the finally clears it even when an
            // assertion throws; left set, it would end the replays of later tests.
            StoryStop.s_isStop = true;
            world.Host.Step(2);

            Assert.True(replay.IsDone);
            Assert.Null(replay.Error);
            Assert.False(IsRead("mo_group_new"));
            Assert.Empty(PhonePages.PageErrors);
        }
        finally
        {
            StoryStop.s_isStop = false;
        }
    }

    [Theory]
    [InlineData("mo", "chat_harbour_group", "mo_group_old", 3, ChatContentItem.OwnTemplateName)]
    [InlineData("mo", "chat_harbour_group", "mo_group_old", 0, ChatContentItem.OtherTemplateName)]
    [InlineData("yue", "chat_name_aunt", "yue_group", 1, ChatContentItem.OwnTemplateName)]
    [InlineData("yue", "chat_name_aunt", "yue_group", 0, ChatContentItem.OtherTemplateName)]
    public void The_group_or_private_nickname_decides_which_bubbles_are_the_owners(string owner, string conversation, string flag, int index, string template)
    {
        Unlock("mo_group_old", "mo_group_new", "yue_group");
        world.Flow.playerData!.SetBool(PlayerChatData.ReadPrefix + flag, true);
        world.Flow.playerData.SetBool(PlayerChatData.ReadPrefix + "mo_group_new", true);
        world.Flow.PhoneOwner = owner;

        world.Open(PageViewData.ChatView);
        world.Host.Step(2);

        Assert.Equal(conversation, Chat.SelectedRole!.group);
        // The list recycles its rows, so the wanted one is scrolled into view before it is looked
        // up.
        Messages.ScrollToItem(index);
        Assert.Equal(template, Messages.GetShownRow(index)!.TemplateName);
        Assert.Equal("会话结束", InputText);
    }

    [Fact]
    public void The_guide_shows_over_the_first_chat_only()
    {
        // The constructor marked the tip as seen, so this test swaps its world for a fresh one
        // where the tip still shows. The class's Dispose runs on the first world again afterwards,
        // so that call must bear being repeated.
        world.Dispose();
        using var fresh = PhonePages.NewWorld();
        fresh.Flow.PhoneOwner = "mo";
        fresh.Open(PageViewData.ChatView);
        fresh.Host.Step();
        Assert.True(Chat.guideView!.guideCanvasGroup!.SceneObject.ActiveInHierarchy);
        fresh.Driver.Click(Chat.guideView.btnGuide!);
        fresh.Host.StepSeconds(0.6);
        fresh.Driver.Click(Chat.closeBtn!);
        fresh.Host.Step(2);
        Assert.False(PageViewData.ChatView.IsLoaded);
        Assert.True(SaveLoadManager.GetGlobalBoolData(ChatView.GuideKey));

        fresh.Open(PageViewData.ChatView);
        fresh.Host.Step();
        Assert.False(Chat.guideView!.guideCanvasGroup!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_phone_owner_without_a_phone_opens_an_empty_chat_that_closes_normally()
    {
        // No chat list is defined for "bcmy": the page logs an error, shows no contacts and stands
        // in its ended state at once, with no replay to hold up closing.
        world.Flow.PhoneOwner = "bcmy";
        var routine = world.Open(PageViewData.ChatView);
        world.Host.Step(2);

        Assert.Empty(Chat.RoleDataList);
        Assert.Equal(0, Messages.ItemCount);
        Assert.Equal("会话结束", InputText);
        Assert.Contains(PageWorld.Errors, e => e.Contains("GetRoleRendererDataList Error 未定义角色id bcmy", StringComparison.Ordinal));

        world.Driver.Click(Chat.closeBtn!);
        world.Host.Step(2);
        Assert.True(routine.IsDone);
        Assert.False(PageViewData.ChatView.IsLoaded);
    }

    [Theory]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, true)]
    public void The_owners_waiting_message_is_sent_by_space_or_enter_and_tab_reaches_only_the_input_bar(Key key, bool tabFirst)
    {
        GroupWithAnUnreadBatch();
        OpenChatFromPhone();
        world.Host.StepUntil(() => Chat.IsPause, "the owner's message to wait", 60 * 10);
        world.Host.StepSeconds(0.5);
        // The mask over the page swallows taps, never the keys: the input bar is the one control above it.
        Assert.Equal([Chat.btnInput!], KeyboardFocus.Current.Reachable());
        // The key must send the message with and without focus on the bar; the bar is the one
        // control Tab can reach, so a single press lands there.
        if (tabFirst)
        {
            world.Driver.PressKey(Key.Tab);
            Assert.Same(Chat.btnInput, KeyboardFocus.Current.Focused);
        }

        world.Driver.PressKey(key);
        world.Host.Step(2);
        Assert.False(Chat.IsPause, "the message was not sent");
        Assert.Equal(4, Messages.ItemCount);
    }
}
