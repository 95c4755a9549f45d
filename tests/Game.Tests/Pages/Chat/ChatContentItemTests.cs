using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Chat;

/// <summary>The keeper's letter with a long, a short and a missing message: bubble layout and step times.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChatContentItemTests : IDisposable
{
    private readonly PageWorld world = PhonePages.NewWorld(new Dictionary<string, string?>
    {
        ["chat_keeper_1"] = new string('雾', 200),
        ["chat_keeper_2"] = "雾来了",
        ["chat_keeper_3"] = null,
    });

    public void Dispose() => world.Dispose();

    /// <summary>The chat on the keeper's letter, read before, with the guide seen; its message list.</summary>
    private Loom.UI.RecyclingListView OpenTheReadLetter()
    {
        SaveLoadManager.SetGlobalBoolData(ChatView.GuideKey, true);
        world.Flow.playerData!.SetBool(PlayerChatData.UnlockPrefix + "mo_keeper_letter", true);
        world.Flow.playerData.SetBool(PlayerChatData.ReadPrefix + "mo_keeper_letter", true);
        world.Flow.PhoneOwner = "mo";
        world.Open(PageViewData.ChatView);
        world.Host.Step(2);
        return ((ChatView)PageViewData.ChatView.pageView!).contentListView!;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_bubble_wraps_its_text_and_grows_its_background_and_row_around_it(int index, bool wraps)
    {
        var list = OpenTheReadLetter();

        var item = list.GetShownRow(index)!.SceneObject.GetComponent<ChatContentItem>()!;
        var text = item.rectContent!.Rect.Size;
        // A short message stands on one line at its own width; a long one wraps at the widest a bubble allows.
        Assert.Equal(wraps ? ChatContentItem.MaxTextWidth : item.contentText!.PreferredWidth, text.X, 1f);
        Assert.Equal(wraps, text.Y > 2 * item.contentText!.FontSize);
        // The bubble holds the text with room on every side, and the row holds the bubble.
        var bubble = item.rectBGContainer!.WorldRect;
        var words = item.rectContent.WorldRect;
        Assert.True(ScreenRects.Inside(words, bubble, slack: -5f), "the text stands inside its bubble");
        Assert.True(ScreenRects.Inside(bubble, item.rectContainer!.WorldRect), "the bubble stands inside its row");
        // A one-line message keeps the row's least height; a long one grows the row.
        var row = item.rectContainer.Rect.Height;
        if (wraps)
            Assert.True(row > ChatContentItem.MinRowHeight, "a long message grows its row");
        else
            Assert.Equal(ChatContentItem.MinRowHeight, row);
        Assert.Equal(row, list.RowHeight(index));
    }

    /// <summary>The widest bubble, the long message's, stands inside the chat's message list with room to spare, clear of the speaker's face.</summary>
    [Fact]
    public void The_widest_bubble_stands_inside_the_message_list_clear_of_the_face()
    {
        var list = OpenTheReadLetter();

        var item = list.GetShownRow(0)!.SceneObject.GetComponent<ChatContentItem>()!;
        Assert.Equal(ChatContentItem.MaxTextWidth, item.rectContent!.Rect.Width, 1f);
        var bubble = item.rectBGContainer!.WorldRect;
        var shown = list.SceneObject.RectTransform!.WorldRect;
        Assert.True(bubble.XMin >= shown.XMin + ScreenRects.PanelMargin && bubble.XMax <= shown.XMax - ScreenRects.PanelMargin,
            "the bubble at " + bubble + " runs to the edge of the message list " + shown);
        Assert.False(bubble.Overlaps(item.roleIcon!.RectTransform!.WorldRect), "the bubble runs under the speaker's face");
    }

    [Fact]
    public void A_message_without_a_text_reveals_nothing_and_steps_after_200_ms()
    {
        SaveLoadManager.SetGlobalBoolData(ChatView.GuideKey, true);
        world.Flow.playerData!.SetBool(PlayerChatData.UnlockPrefix + "mo_keeper_letter", true);
        world.Flow.PhoneOwner = "mo";
        world.Open(PageViewData.ChatView);
        var chat = (ChatView)PageViewData.ChatView.pageView!;
        world.Host.StepUntil(() => chat.contentListView!.ItemCount == 3, "the third message", 60 * 30);

        world.Host.StepSeconds(0.15);
        Assert.Equal(ChatView.InputTyping, chat.CurInputState);
        world.Host.StepSeconds(0.1);
        Assert.Equal(ChatView.InputOver, chat.CurInputState);
        Assert.True(world.Flow.playerData.GetBool(PlayerChatData.ReadPrefix + "mo_keeper_letter"));
        Assert.DoesNotContain(PageWorld.Errors, e => e.Contains("聊天回放出错", StringComparison.Ordinal));
    }
}
