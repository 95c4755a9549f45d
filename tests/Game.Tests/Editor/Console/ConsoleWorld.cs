using System.Collections;
using Loom.Content;
using Loom.Headless;
using Loom.Text;
using MistyHarbour.Boot;
using MistyHarbour.Editor.Console;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.Tests.Story.Stage;
using MistyHarbour.WalkMap;

namespace MistyHarbour.Tests.Editor.Console;

/// <summary>
/// The main controller started with the developer setting on (or off), the shipped content and fonts, a stage
/// line "L1" of two drama scenes whose pages stay open until <see cref="LeaveScene"/>, and a driver for the console.
/// </summary>
internal sealed class ConsoleWorld : IDisposable
{
    private bool leaveScene;

    public ConsoleWorld(bool developerConsole = true, MapConfigData? maps = null, Action<ManagerWorld>? beforeStart = null)
    {
        Manager = new ManagerWorld(new Graph().NewGameFloat("keyFromNewGame", 3f).Line("L1", ["S1:DramaView", "S2:DramaView"], []).Build());
        Manager.WriteSettings(developerConsole);
        Manager.Manager.mapConfigData = maps;
        Manager.Pages.On(PageViewData.DramaView, StayOpen);
        var content = new ContentFolderResolver(ContentLocator.FindRoot() ?? throw new InvalidOperationException("content folder not found"));
        AssetResolver.Install(content);
        var latin = (FontAsset)content.Resolve(GameBoot.DefaultFontAddress, typeof(FontAsset))!;
        latin.AddFallback((FontAsset)content.Resolve(GameBoot.FallbackFontAddress, typeof(FontAsset))!);
        FontRegistry.Register(latin);
        FontRegistry.Default = latin;
        Driver = new TestDriver(Manager.Host.Headless);
        beforeStart?.Invoke(Manager);
        Manager.Start();
        Manager.Host.Step();
    }

    public ManagerWorld Manager { get; }

    public TestDriver Driver { get; }

    public TestTool Tool => TestTool.Instance ?? throw new InvalidOperationException("no console in the game");

    public FlowCtrl Flow => Manager.Flow!;

    /// <summary>Starts a new game and steps until its first scene is shown.</summary>
    public void StartRun()
    {
        leaveScene = false;
        Manager.TitleCommands(TitleChoice.NewGame);
        Manager.Host.StepUntil(() => Manager.Pages.OpenPage == PageViewData.DramaView.PageName, "the first scene");
        Manager.Host.Step();
    }

    public void LeaveScene() => leaveScene = true;

    /// <summary>Opens the console and its tab.</summary>
    public void OpenTab(string tab)
    {
        if (!Tool.isWindowOpen)
            Driver.ClickGui(TestTool.ConsoleButton);
        Driver.ClickGui(tab);
    }

    public List<string> Buttons => Driver.GuiCaptions("button");

    private IEnumerator StayOpen(FlowCtrl flow, CancellationToken token)
    {
        while (!leaveScene)
            yield return null;
    }

    public void Dispose() => Manager.Dispose();
}
