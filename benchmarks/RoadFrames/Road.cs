using ContentBuilder;
using Loom;
using Loom.Headless;
using MistyHarbour.Boot;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;

namespace Lantern.RoadFrames;

/// <summary>
/// The demo's road played headless by a scripted player, every frame timed: the title, its new game, the first
/// night's pages (the bell's film, the keeper's talk and captions, the pier's message, picture and night), the
/// home's evening, nights and days, the second night's watch with the tide clock's puzzle, the walk up the
/// lighthouse and the lamp room's lens. The player reads on a few frames apart and takes the first open choice.
/// </summary>
internal sealed class Road : IDisposable
{
    /// <summary>The player's pace: a click on the line this many frames after the last.</summary>
    private const int ReadEvery = 8;
    private const int Patience = 60 * 600;

    private readonly string streaming = Path.Combine(Path.GetTempPath(), "road-frames-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly HeadlessHost host;
    private readonly TestDriver driver;
    private readonly UIManager pages;
    private readonly FrameClock clock;
    private readonly StoryReader reader;
    private string place = "";
    private string change = "boot";
    private double changedAt;

    public Road()
    {
        Console.WriteLine("building the content into " + streaming);
        ContentBuild.Build(ContentLocator.FindRoot() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory), streaming);
        // Worker work races the frames as in the window, instead of being waited for before each frame.
        host = HeadlessHost.Create(streaming);
        host.SettlesWorkers = false;
        Log.EchoToConsole = false;
        Application.DeviceLanguage = "zh-Hans-CN";
        clock = new FrameClock(Where);
        clock.Attach();
        (driver, pages) = ShippedBoot.Start(host);
        // The player reads on a few frames apart: the first open choice once it is in, the next line, the tap a phone
        // page waits for, and at home the bed whenever the home takes clicks.
        reader = new StoryReader(host, driver, pages,
            () => (Player is { IsTelling: true } ? StoryReader.NextLine() : null) ?? PhonePageTaps.Next(pages) ?? StoryReader.Bed(pages))
        {
            Pace = ReadEvery,
            Patience = Patience,
            Answer = choice => choice.Items.FirstOrDefault(item => item.button is { Interactable: true })
                ?? throw new InvalidOperationException("no open option at the choice"),
            Whereabouts = () => "at " + place,
        };
    }

    public IReadOnlyList<FrameRecord> Frames => clock.Frames;

    /// <summary>Where on the road the road's clock started (the title ready for its first click).</summary>
    public double StartedAt { get; private set; }

    public CountingRenderer Drawn => clock.Renderer;

    private static string SceneName => StageCtrl.CurrentStageScene?.Name ?? "";

    private static AvgPlayer? Player => GameManager.inst?.avgPlayer;

    private static WalkGame? Walk => PageViewData.WalkGame.pageView as WalkGame;

    private static PageContent? Content => (PageViewData.ContainerView.pageView as ContainerView)?.Content;

    public void Dispose()
    {
        Input.SetKey(Key.Right, false);
        host.Dispose();
        if (Directory.Exists(streaming))
            Directory.Delete(streaming, recursive: true);
    }

    /// <summary>The page change the frame falls in, followed from the page stack and the stage's scene each frame.</summary>
    private (string Change, double At) Where()
    {
        var top = pages.GetTopPageViewData()?.PageName ?? "-";
        var scene = SceneName;
        var now = top + (scene.Length > 0 ? " (" + scene + ")" : "");
        if (now != place)
        {
            change = place.Length == 0 ? now : place + " → " + now;
            place = now;
            changedAt = clock.Seconds;
        }
        return (change, changedAt);
    }

    public void Play()
    {
        ShippedBoot.Agree(driver);
        Until(() => pages.GetMainPageViewData() == PageViewData.StartPage && pages.transitionView!.Alpha == 0f && !pages.clickBlocker!.ActiveSelf, "the title");
        StartedAt = clock.Seconds;
        // A player looks at the title for a moment before the first click.
        host.StepSeconds(2);
        driver.Click(((StartPage)PageViewData.StartPage.pageView!).newGameBtn!);

        var solver = new PuzzleSolver(driver);
        Until(() => Content is GameContentScene { gameContent: RotateClockGame } && Uncovered(), "the tide clock");
        host.StepSeconds(0.6);
        solver.Clock((RotateClockGame)((GameContentScene)Content!).gameContent!);
        Until(() => SceneName == "C2_S1_ClimbStairs" && Walk != null, "the walk up the lighthouse");
        WalkRightTo("Lighthouse", "Note");
        Until(() => GameSession.flowCtrl!.playerData!.GetFloat("WMDemoGalleryDoor") > 0f, "the gallery door's bolt");
        WalkRightTo("Lighthouse", "Door");
        WalkRightTo("LampGallery", "Exit");
        Until(() => SceneName == "C2_S2_LampRoom" && Content is GamePageContent { gameContent: WireConnectGame lens } && lens.Items.Count > 0
            && lens.Items.All(t => t.Enabled), "the lamp room's lens");
        solver.Tiles((WireConnectGame)((GamePageContent)Content!).gameContent!);
        Until(() => SceneName != "C2_S2_LampRoom", "the lit lamp");
        host.StepSeconds(2);
    }

    private bool Uncovered() => pages.transitionView!.Alpha == 0f && !pages.clickBlocker!.ActiveSelf;

    /// <summary>Plays on frame by frame as the reader does until the condition holds.</summary>
    private void Until(Func<bool> done, string what) => reader.ReadUntil(done, what);

    /// <summary>Reads on until the room's walk is up, holds the right arrow up to the object and clicks its button.</summary>
    private void WalkRightTo(string room, string objectName)
    {
        Until(() => Walk?.CurMapName == room && Player is not { IsTelling: true } && pages.GetTopPageViewData() == PageViewData.WalkGame && Uncovered(), "the room " + room);
        var item = Walk!.CurMap!.SceneObject.Find("Content/WalkLine/" + objectName)!.GetComponent<InteractiveItem>()!;
        driver.KeyDown(Key.Right);
        try
        {
            host.StepUntil(() => item.interactiveBtn!.SceneObject.ActiveInHierarchy, "walking up to " + objectName, 60 * 20);
        }
        finally
        {
            driver.KeyUp(Key.Right);
        }
        host.Step(2);
        driver.Click(item.interactiveBtn!);
    }
}
