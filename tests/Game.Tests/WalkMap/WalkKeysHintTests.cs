using MistyHarbour.Looks;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The line a first-time walker reads at the top of a room, in every language, as the window shows it: it tells
/// the mouse player what a click does (on the floor to walk, on a prompt to use it) as well as the keys, and its
/// words stand inside its bar with room to spare.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkKeysHintTests
{
    /// <summary>Per device language: the words that say a click on the floor walks, and that a click on a prompt uses it.</summary>
    public static TheoryData<string, string, string> Languages => new()
    {
        { "zh-Hans-CN", "点击地面", "点击头顶的提示" },
        { "zh-Hant-TW", "點擊地面", "點擊頭頂的提示" },
        { "en-GB", "click the floor", "click a prompt" },
        { "ja-JP", "床をクリック", "表示をクリック" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_rooms_first_line_tells_what_a_click_does_inside_its_bar(string language, string walkByMouse, string useByMouse)
    {
        var store = RoomLook.HeroStore();
        using var game = new ShippedGame("walk-hint-" + language, beforeBoot: () => TitleDemo.RunWhenTitleShows("WalkKeysHintTests",
            (pages, runner) => RoomLook.Enter(pages, runner, new FlowCtrl { playerData = store }, "Lighthouse_Stairs")), agree: false, language: language);
        ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => ShippedGame.Page is { IsGameRunning: true, keysHint.ActiveInHierarchy: true }, "the room's first line", 60 * 60);
        game.Host.Step(2);
        Loom.UI.LayoutRebuilder.RebuildDirty();

        var bar = ShippedGame.Page.keysHint!;
        var label = bar.GetComponentInChildren<Loom.UI.Label>()!;
        var text = label.PlainText;
        Assert.Contains(walkByMouse, text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(useByMouse, text, StringComparison.OrdinalIgnoreCase);
        // The keys are still told beside the clicks.
        foreach (var key in new[] { "A / D", "E", "Tab", "Esc" })
            Assert.Contains(key, text, StringComparison.Ordinal);
        var words = ScreenRects.Words(label);
        Assert.True(ScreenRects.InsideWithMargin(words, bar.RectTransform!.WorldRect), language + ": \"" + text + "\" at " + words + " touches the edge of its bar " + bar.RectTransform.WorldRect);
        Assert.True(label.CurrentLayout.Lines.Count <= 2, language + ": \"" + text + "\" takes " + label.CurrentLayout.Lines.Count + " lines");
    }
}
