using System.Text.Json;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Pages.WebSite;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Notices;

/// <summary>
/// The phone's one-time tips (the forum's, the chat's), in every table: the tip's words, as wrapped, stand inside
/// the card's gold rim with the panels' margin to spare on every side, so no line runs into the card's rounded side.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class GuideCardMarginTests
{
    public static TheoryData<string, string> Tips()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "zh-hans", "zh-hant", "en", "ja" })
        {
            data.Add("group", language);
            data.Add("chat", language);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Tips))]
    public void A_tips_words_keep_the_panels_margin_inside_its_card(string app, string language)
    {
        using var world = PhonePages.NewWorld(ShippedTable(language));
        world.Open(PageViewData.PhoneView);
        world.Host.StepSeconds(PhoneView.SlideTime + 0.05);
        var phone = (PhoneView)PageViewData.PhoneView.pageView!;
        world.Driver.Click(app == "chat" ? phone.chatBtn! : phone.groupBtn!);
        var page = app == "chat" ? PageViewData.ChatView : PageViewData.WebSiteScene;
        world.WaitOnTop(page);
        var guide = app == "chat" ? ((ChatView)page.pageView!).guideView! : ((WebSiteScene)page.pageView!).guideView!;
        world.Host.StepUntil(() => guide.guideCanvasGroup!.SceneObject.ActiveInHierarchy, "the " + app + " tip", 120);
        world.Host.Step(2);
        LayoutRebuilder.RebuildDirty();

        var card = guide.SceneObject.Find("Cover/Card")!.RectTransform!.WorldRect;
        var rimInside = ScreenRects.InsideRim(card);
        foreach (var label in guide.SceneObject.Find("Cover/Card")!.GetComponentsInChildren<Label>())
        {
            var words = ScreenRects.Words(label);
            var where = app + " tip in " + language + ": \"" + label.PlainText + "\" " + words;
            // The card is the stretched panel picture: its rounded sides widen with it, as a chat bubble's do.
            Assert.True(words.XMin >= card.XMin + ChatContentItem.TextMarginX && words.XMax <= card.XMax - ChatContentItem.TextMarginX,
                where + " runs within " + ChatContentItem.TextMarginX + " of the card's side " + card);
            Assert.True(words.YMin >= rimInside.YMin + ScreenRects.PanelMargin && words.YMax <= rimInside.YMax - ScreenRects.PanelMargin,
                where + " runs within " + ScreenRects.PanelMargin + " of the card's rim " + rimInside);
        }
    }

    private static Dictionary<string, string?> ShippedTable(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(
            Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, "Language", language + ".json")))!;
}
