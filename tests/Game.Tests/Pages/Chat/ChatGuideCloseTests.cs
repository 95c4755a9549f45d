using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Chat;

/// <summary>
/// The chat's first-visit tip card says on itself how it goes (a click anywhere, Enter or Esc), in each language,
/// and goes by a click anywhere.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ChatGuideCloseTests
{
    private const string CloseHintKey = "引导-关闭提示";

    [Theory]
    [InlineData("zh-Hans-CN", "点击任意处，或按回车、Esc 关闭提示")]
    [InlineData("zh-Hant", "點擊任意處，或按 Enter、Esc 關閉提示")]
    [InlineData("en-GB", "Click anywhere, or press Enter or Esc, to close this tip")]
    [InlineData("ja-JP", "どこかをクリックするか、Enter か Esc キーで閉じます")]
    public void The_tip_card_says_how_it_closes_and_a_click_anywhere_closes_it(string language, string hint)
    {
        using var game = new ShippedGame("chat-guide-" + language, agree: false, language: language,
            afterStart: () => PhoneDemo.ShowWhenReady(PhoneDemo.Chat));
        game.WaitForLook(() => PageViewData.ChatView.pageView is { IsActiveAndEnabled: true }, "the chat");
        var chat = (ChatView)PageViewData.ChatView.pageView!;
        var cover = chat.guideView!.guideCanvasGroup!.SceneObject;
        game.Host.StepUntil(() => !game.Pages.clickBlocker!.ActiveSelf && cover.ActiveInHierarchy, "the chat's tip card", 600);
        game.Host.StepSeconds(1);

        Assert.Equal(hint, MV.Avg.LocalizationMgr.GetTextOrEmpty(CloseHintKey));
        var shown = game.Driver.FindLabel(hint);
        Assert.True(shown is { SceneObject.ActiveInHierarchy: true }, "the card shows " + hint);
        LayoutRebuilder.RebuildDirty();
        var card = cover.Find("Card")!.RectTransform!.WorldRect;
        var label = shown!.SceneObject.RectTransform!.WorldRect;
        Assert.True(card.Contains(label.Min) && card.Contains(label.Max), "the hint " + label + " stands on the card " + card);

        // A click on the cover, away from the card, closes it as the card says.
        game.Driver.Click(chat.guideView.btnGuide!);
        game.Host.StepUntil(() => !cover.ActiveInHierarchy, "the tip card to go by a click", 120);
        Assert.True(PageViewData.ChatView.pageView is { IsActiveAndEnabled: true }, "the chat stays open");
    }

    /// <summary>Every page's tip card that a click anywhere closes (the chat's and the forum's) says so on itself.</summary>
    [Theory]
    [InlineData("ChatView")]
    [InlineData("WebSiteScene")]
    public void Each_tip_card_closed_by_a_click_anywhere_carries_the_close_hint(string page)
    {
        var root = ContentLocator.FindRoot()!;
        var prefab = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(root, "PageView", page + ".prefab")))!;
        var card = Named(prefab, "Guide") is { } guide ? Named(guide, "Card") : null;
        Assert.NotNull(card);
        // The key as the writer escapes it, quotes and all: a label of the card is localised by it.
        Assert.Contains(System.Text.Json.JsonSerializer.Serialize(CloseHintKey), card!.ToJsonString(), StringComparison.Ordinal);
    }

    private static System.Text.Json.Nodes.JsonNode? Named(System.Text.Json.Nodes.JsonNode node, string name)
    {
        if (node is System.Text.Json.Nodes.JsonObject obj)
        {
            if ((string?)obj["name"] == name)
                return obj;
            foreach (var (_, child) in obj)
            {
                if (child != null && Named(child, name) is { } found)
                    return found;
            }
        }
        else if (node is System.Text.Json.Nodes.JsonArray list)
        {
            foreach (var child in list)
            {
                if (child != null && Named(child, name) is { } found)
                    return found;
            }
        }
        return null;
    }
}
