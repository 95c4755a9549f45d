using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Chat;

/// <summary>
/// Every message of the hero's chats, as the shipped tables lay it out in each language: its words keep clear of
/// both ends of their bubble, so no line runs into the bubble's rounded edge.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChatBubbleMarginTests
{
    /// <summary>The least room, in the screen's pixels at 1920 wide, a reader sees between a message's words and either end of its bubble.</summary>
    private const float LeastMargin = 48f;

    public static TheoryData<string> MachineLanguages => ["zh-Hans-CN", "zh-Hant-TW", "en-GB", "ja-JP"];

    [Theory]
    [MemberData(nameof(MachineLanguages))]
    public void Every_message_keeps_a_margin_to_both_ends_of_its_bubble(string language)
    {
        using var game = new ShippedGame("chat-bubble-margin-" + language, agree: false, language: language, beforeBoot: () =>
        {
            SaveLoadManager.SetGlobalBoolData(ChatView.GuideKey, true);
            PhoneDemo.ShowWhenReady(PhoneDemo.ReadChat);
        });
        // The first start asks for the privacy agreement in the machine's language.
        ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => PageViewData.ChatView.pageView is { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf
            && game.Pages.transitionView!.Alpha == 0f, "the chat", 60 * 60);
        var chat = (ChatView)PageViewData.ChatView.pageView!;
        var contacts = chat.SceneObject.GetComponentsInChildren<ChatRoleItem>().Where(c => c.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(contacts);

        var seen = 0;
        foreach (var contact in contacts)
        {
            game.Driver.Click(contact.btn!);
            game.Host.StepSeconds(1);
            var list = chat.contentListView!;
            foreach (var row in list.ShownRows)
            {
                var item = row.SceneObject.GetComponent<ChatContentItem>();
                if (item is not { SceneObject.ActiveInHierarchy: true } || string.IsNullOrWhiteSpace(item.contentText!.PlainText))
                    continue;
                seen++;
                var words = item.rectContent!.WorldRect;
                var bubble = item.rectBGContainer!.WorldRect;
                var what = contact.roleName!.PlainText + ": \"" + item.contentText.PlainText + "\" at " + words + " in its bubble " + bubble;
                Assert.True(words.XMin - bubble.XMin >= LeastMargin && bubble.XMax - words.XMax >= LeastMargin, what);
                Assert.True(ScreenRects.Inside(words, bubble), what);
            }
        }
        Assert.True(seen >= contacts.Count, seen + " messages for " + contacts.Count + " chats");
    }
}
