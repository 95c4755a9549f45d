using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// The home's state bar in every language: the day, the sanity and the stamina each stand inside the bar with room
/// to spare, clear of one another; and so do the player's name, sanity bar and power in the player's panel.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeStateTextTests
{
    [Theory]
    [InlineData("zh-Hans-CN")]
    [InlineData("zh-Hant-TW")]
    [InlineData("en-GB")]
    [InlineData("ja-JP")]
    public void The_state_bars_words_stand_inside_it_with_a_margin(string language)
    {
        using var game = new ShippedGame("home-state-" + language, store =>
        {
            ShippedGame.AtHomeWithMap(store, "Lighthouse");
            store.SetFloat(FlowKeys.GameDay, 12f);
            store.SetFloat(HomeScene.SanityKey, 100f);
        }, language: language);
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.HomeScene, "the home", 60 * 30);
        game.Host.Step(2);
        Loom.UI.LayoutRebuilder.RebuildDirty();
        var state = ((HomeScene)PageViewData.HomeScene.pageView!).homeStateDisplay!;
        var bar = state.RectTransform!.WorldRect;
        var words = new[] { state.dayText!, state.sanityText!, state.powerText! }.Select(l => (l.PlainText, Drawn: ScreenRects.Words(l))).ToList();
        foreach (var (text, drawn) in words)
        {
            Assert.True(text.Trim().Length > 0, language + ": an empty word in the state bar");
            Assert.True(ScreenRects.InsideWithMargin(drawn, bar), language + ": \"" + text + "\" at " + drawn + " touches the edge of its bar " + bar);
        }
        for (var i = 1; i < words.Count; i++)
            Assert.True(words[i].Drawn.XMin - words[i - 1].Drawn.XMax >= ScreenRects.PanelMargin, language + ": \"" + words[i - 1].PlainText + "\" runs into \"" + words[i].PlainText + "\"");
        // The player's panel beside it: the name, the sanity bar and the power icons inside it with room to spare.
        var player = ((HomeScene)PageViewData.HomeScene.pageView!).playerStateDisplayer!;
        var panel = player.RectTransform!.WorldRect;
        var name = ScreenRects.Words(player.roleName!);
        Assert.True(player.roleName!.PlainText.Trim().Length > 0, language + ": the player's panel names no one");
        Assert.True(ScreenRects.InsideWithMargin(name, panel), language + ": \"" + player.roleName.PlainText + "\" at " + name + " touches the edge of its panel " + panel);
        foreach (var part in new[] { player.sanSlider!.SceneObject, player.powerIcon1!, player.powerIcon2! })
        {
            var at = part.RectTransform!.WorldRect;
            Assert.True(ScreenRects.InsideWithMargin(at, panel), language + ": " + part.Name + " at " + at + " touches the edge of its panel " + panel);
        }
    }
}
