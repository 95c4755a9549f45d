using ContentBuilder;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Looks;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.Support;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// The shipped game booted headless (left at its privacy notice) with the story screen shown over it and the
/// packaged demo story playing from its first node.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public const string Root = "StoryScreen/";

    private readonly ShippedGame game;

    /// <summary>The world on the shipped content, or on the content folder given (a test's own edited copy).</summary>
    public ScreenWorld(StoryDemoView view = StoryDemoView.Line, bool show = true, string deviceLanguage = "zh-Hans", string? content = null)
    {
        game = new ShippedGame("story-screen", beforeBoot: HistoryChatMgr.ResetForTests, agree: false, language: deviceLanguage, content: content);
        Host.Step();
        Screen = show
            ? StoryScreenDemo.Show(view: view) ?? throw new InvalidOperationException("no story screen")
            : (StoryTellerUI)MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!.storyTeller!;
        MGLogger.logger.logEnabled = true;
        MGLogger.logger.logHandler = new MGLoggerHandler(PlatformLogHandler.Instance);
    }

    public HeadlessHost Host => game.Host;

    /// <summary>What the content build said (its warnings).</summary>
    public ContentBuildContext Build => game.Build;

    public TestDriver Driver => game.Driver;

    public StoryTellerUI Screen { get; }

    public Label DialogueText => Driver.Find(Root + "Dialogue/DialoguePanel/DialogueText").GetComponent<Label>()!;

    public PortraitItem Slot(string name) => Driver.Find(Root + "Portraits/" + name).GetComponent<PortraitItem>()!;

    /// <summary>
    /// Steps until the line stands whole, then two frames more: the reveal's wait ends on the frame after the
    /// text stands, and a click before that only completes the reveal.
    /// </summary>
    public void StepUntilText(string text)
    {
        Host.StepUntil(() => DialogueText.PlainText == text && DialogueText.RenderedCharacterCount >= text.Length, "line " + text);
        Host.Step(2);
    }

    public void NextLine() => Driver.Click(Root + "Dialogue/NextDialogueBtn");

    /// <summary>
    /// Steps until a list that ran out says so, then clicks on its first option as a player too late would: the click
    /// takes the time-up line away and chooses nothing.
    /// </summary>
    public void ClickPastTimeUp(OptionView list, int maxFrames = 60 * 12)
    {
        Host.StepUntil(() => list.timeUpText is { SceneObject.ActiveInHierarchy: true }, "the time-up line", maxFrames);
        Driver.Click(list.Items[0].SceneObject);
    }

    public void Dispose()
    {
        AvgPlayer.AutoPlay = false;
        AvgPlayer.SkipReadedAvgContent = false;
        AvgPlayer.SkipAvgContent = false;
        HistoryChatMgr.ResetForTests();
        MGLogger.logger.logEnabled = false;
        MV.Avg.TrackingDataSystem.Client = null;
        MV.Avg.TrackingDataSystem.isInit = false;
        GameSession.End();
        game.Dispose();
    }
}
