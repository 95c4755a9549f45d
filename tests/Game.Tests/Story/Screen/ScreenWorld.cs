using ContentBuilder;
using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Core;
using MistyHarbour.Looks;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// The game booted headless from the shipped content (built into a temporary streaming folder) with the story
/// screen shown and the packaged demo story playing from its first node.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public const string Root = "StoryScreen/";

    private readonly string streaming = Path.Combine(Path.GetTempPath(), "story-screen-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>The world on the shipped content, or on the content folder given (a test's own edited copy).</summary>
    public ScreenWorld(StoryDemoView view = StoryDemoView.Line, bool show = true, string deviceLanguage = "zh-Hans", string? content = null)
    {
        Build = ContentBuild.Build(content ?? ContentLocator.FindRoot()!, streaming);
        Host = HeadlessHost.Create(streaming);
        Log.EchoToConsole = false;
        Application.DeviceLanguage = deviceLanguage;
        HistoryChatMgr.ResetForTests();
        Host.Boot(() => GameBoot.Start(BootContent.Open()));
        Host.Step();
        Screen = show
            ? StoryScreenDemo.Show(view: view) ?? throw new InvalidOperationException("no story screen")
            : (StoryTellerUI)MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!.storyTeller!;
        Driver = new TestDriver(Host);
        MGLogger.logger.logEnabled = true;
        MGLogger.logger.logHandler = new MGLoggerHandler(PlatformLogHandler.Instance);
    }

    public HeadlessHost Host { get; }

    /// <summary>What the content build said (its warnings).</summary>
    public ContentBuildContext Build { get; }

    public TestDriver Driver { get; }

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
        Host.Dispose();
        Directory.Delete(streaming, recursive: true);
    }
}
