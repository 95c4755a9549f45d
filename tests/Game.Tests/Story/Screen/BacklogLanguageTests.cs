using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Screen;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The backlog of the packaged demo story read in each language: names and choices as the player saw them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BacklogLanguageTests
{
    private const string Root = ScreenWorld.Root;

    [Theory]
    [InlineData("en-US", "Yue", "Lamp keeper", "Choice: [Follow the keeper upstairs]")]
    [InlineData("ja-JP", "ユエ", "灯台守", "選択：[灯台守について階段を上る]")]
    [InlineData("zh-Hant", "月", "守燈人", "選擇：[跟著守燈人上樓]")]
    [InlineData("zh-Hans", "月", "守灯人", "选择：[跟着守灯人上楼]")]
    public void The_backlog_names_the_speakers_and_the_choice_in_the_players_language(string device, string yue, string keeper, string choice)
    {
        using var world = new ScreenWorld(deviceLanguage: device);
        var (host, driver) = (world.Host, world.Driver);
        host.StepUntil(() => world.DialogueText.PlainText.Length > 0, "the first line");
        for (var line = 0; line < 3; line++)
        {
            host.StepSeconds(2.5);
            world.NextLine();
        }
        host.StepUntil(() => driver.Find(Root + "TextOptions").ActiveSelf, "the choice");
        host.StepSeconds(OptionView.FadeInTime + 0.1);
        var option = world.Screen.textOnlyOptionView!.Items[0];
        var plate = option.SceneObject.GetComponentsInChildren<Label>().Select(l => l.PlainText).ToList();
        driver.Click(option);
        host.StepSeconds(1);
        var record = MistyHarbour.Story.Save.HistoryChatMgr.historyChatData!.historyChatList.Last(r => r.param != null && r.param != "");

        driver.Click(Root + "ControlPanel/Read");
        host.Step(3);
        var texts = driver.VisibleTexts();

        Assert.Contains(yue, texts);
        Assert.Contains(keeper, texts);
        Assert.Contains(choice, texts);
        Assert.Contains(plate, text => choice.Contains(text, StringComparison.Ordinal));
        if (device != "zh-Hans")
        {
            Assert.DoesNotContain("守灯人", texts);
            Assert.DoesNotContain(texts, t => t.Contains("跟着守灯人上楼", StringComparison.Ordinal));
        }
        Assert.Equal("0", record.param);
        Assert.Equal(1f, GameSession.flowCtrl!.playerData!.GetFloat("FollowedKeeper"));
    }
}
