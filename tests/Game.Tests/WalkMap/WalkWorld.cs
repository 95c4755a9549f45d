using Loom;
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.Story.Player;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Figures;
using MV.Avg;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The real walk-map page on the real page stack, with the shipped rooms and figures and a fixture room, a main
/// controller reduced to its story routines, and a teller that records the story it is asked to play.
/// </summary>
internal sealed class WalkWorld : IDisposable
{
    public const string FixtureScene = "Fixture";
    public const string FixtureRoom = "TestRoom";

    /// <summary>The shipped rooms and figures: every template under these content folders.</summary>
    private static readonly string[] ContentFolders = ["WalkMap", "Walker"];

    /// <summary>Overlays the walk opens, as test pages that end on their "Done" button.</summary>
    public static readonly PageViewData[] Overlays = [PageViewData.ChatView, PageViewData.BagView, PageViewData.CommonRewardView];

    /// <summary>A walk world whose bundles also serve the content's pictures at <paramref name="pictures"/> (addresses).</summary>
    public WalkWorld(StoryData? story = null, params string[] pictures)
    {
        var testPages = Overlays.Select(e => (e, TestPage.Template(e.PageName))).ToArray();
        var root = ContentLocator.FindRoot()!;
        var templates = ContentFolders
            .SelectMany(folder => Directory.GetFiles(Path.Combine(root, folder), "*" + PageViewData.TemplateExtension, SearchOption.AllDirectories))
            .Select(path => (Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)))
            .Concat(FixtureRooms.Select(room => ("WalkMap/" + FixtureScene + "/" + room + PageViewData.TemplateExtension, Fixture(room + PageViewData.TemplateExtension))))
            .ToArray();
        var content = new ContentFolderResolver(root);
        var served = pictures.Select(address => (address, content.Resolve(address, typeof(Loom.Graphics.Sprite))!)).Concat(RoomSounds()).ToArray();
        Pages = new PageWorld(null, templates, served, testPages);
        MGLogger.logger.logEnabled = true;
        StoryStop.s_isStop = false;
        StageCtrl.ResetState();
        AchievementService.Instance = Achievements;

        Config = (MapConfigData)new ContentFolderResolver(root).Resolve(MapConfigData.AssetPath, typeof(MapConfigData))!;
        Config.mapConfigDataHub.sceneConfigDataList.Add(new SceneConfigData { sceneId = FixtureScene, sceneType = SceneType.OneTimeMap, mapName = "fixture_map" });
        foreach (var room in FixtureRooms)
            Config.mapConfigDataHub.roomConfigDataList.Add(new RoomConfigData { roomId = room, sceneId = FixtureScene, showBag = false });
        Config.mapConfigDataHub.Init();

        var managerObject = new SceneObject("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        Manager.Enabled = false;
        Manager.mapConfigData = Config;
        Manager.dataDefine = new DataDefine();
        Manager.dataDefine.itemDefineList.Add(new ItemDefine { id = "lamp_oil", cleanAfterOneTimeMap = true });
        Manager.dataDefine.itemDefineList.Add(new ItemDefine { id = "brass_key", cleanAfterOneTimeMap = false });
        Manager.uiManager = Pages.Pages;
        Pages.Pages.StoryContent = Manager;
        var playerObject = new SceneObject("AvgPlayer", managerObject);
        Teller = playerObject.AddComponent<ScriptedTeller>();
        var avg = playerObject.AddComponent<AvgPlayer>();
        avg.storyTeller = Teller;
        playerObject.SetActive(false);
        Manager.avgPlayer = avg;
        Manager.storyData = story ?? StoryOf();
        GameSession.dataDefine = Manager.dataDefine;
        GameSession.flowCtrl = Flow;
        GameSession.uiManager = Pages.Pages;
        Store.SetString("CurRole", "mo");
        Store.SetFloat("san", 80);
    }

    public PageWorld Pages { get; }

    /// <summary>Sounds the rooms load by address themselves (not through a template), made in memory.</summary>
    private static (string Address, object Asset)[] RoomSounds() =>
        [("Walker/Sounds/red_ghost.wav", Loom.Audio.AudioClip.Create("red_ghost", 52920, 1, 22050))];

    public MapConfigData Config { get; }

    public GameManager Manager { get; }

    public ScriptedTeller Teller { get; }

    public RecordingAchievements Achievements { get; } = new();

    public FlowCtrl Flow => Pages.Flow;

    public MistyHarbour.Story.State.PlayerData Store => Flow.playerData!;

    public Loom.Headless.HeadlessHost Host => Pages.Host;

    public Loom.Headless.TestDriver Driver => Pages.Driver;

    public static WalkGame Page => (WalkGame)PageViewData.WalkGame.pageView!;

    public static MistyHarbour.WalkMap.WalkMap Room => Page.CurMap!;

    public static Player Player => Room.GetPlayer()!;

    public static IReadOnlyList<string> Errors => PageWorld.Errors;

    /// <summary>Walks right to the room item of that name and opens its window ("Window_" + name unless named) with its button.</summary>
    public MistyHarbour.WalkMap.Windows.GameContainerWindow OpenStandWindow(string name, string? windowName = null)
    {
        WalkTo(name, Key.D);
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        var window = Room.SceneObject.FindDescendant(windowName ?? "Window_" + name)!.GetComponent<MistyHarbour.WalkMap.Windows.GameContainerWindow>()!;
        Host.StepUntil(() => Room.OpenedWindows.Contains(window), "the window " + (windowName ?? name), 120);
        Host.Step(2);
        return window;
    }

    /// <summary>Holds the walking key until the room item of that name is the one at hand, and lets its button show.</summary>
    public void WalkTo(string name, Key key)
    {
        Driver.KeyDown(key);
        try
        {
            Host.StepUntil(() => Room.CurrentItem?.SceneObject.Name == name, "the item " + name, 1500);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        Host.Step(2);
    }

    /// <summary>Walks to a door, clicks its button and steps until the next room runs; returns its name.</summary>
    public string GoThrough(string door, Key key)
    {
        WalkTo(door, key);
        var before = Room;
        Driver.Click(Room.CurrentItem!.interactiveBtn!);
        Host.StepUntil(() => before.IsDestroyed && Page is { IsGameRunning: true, CurMap: { } next } && next != before, "the room behind " + door, 600);
        return Page.CurMapName!;
    }

    /// <summary>The fixture rooms: every template in the fixture folder, by file name.</summary>
    public static IEnumerable<string> FixtureRooms =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "WalkMap"), "*" + PageViewData.TemplateExtension)
            .Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal)!;

    public static string Fixture(string file) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "WalkMap", file));

    /// <summary>The shipped story's walk-map nodes, plus one node per further id that leaves the given map events.</summary>
    public static StoryData StoryOf(params (string Id, string Events)[] nodes)
    {
        var root = ContentLocator.FindRoot()!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")));
        foreach (var (id, events) in nodes)
        {
            var node = Stories.Line(id, "line_" + id, isEnd: true);
            foreach (var piece in events.Split('|'))
                node.dialogueData!.resultData.resultList.Add(new MistyHarbour.Story.State.Result("WalkMapEvent", "+", piece));
            story.storyNodeDataList.Add(node);
        }
        story.SetChildIndex();
        return story;
    }

    /// <summary>Leaves the walk for an empty page and steps until the walk page is gone.</summary>
    public void Leave()
    {
        var page = Page;
        Pages.Run(Pages.Pages.CorChangePageViewAndShow(PageViewData.EmptyView, Flow));
        Host.StepUntil(() => page.IsDestroyed, "the walk page to go", 300);
    }

    /// <summary>Enters a room and steps until the room runs.</summary>
    public Routine Enter(string mapData)
    {
        WalkGameUtil.RecordGoToMap(Store, mapData);
        var show = Pages.Show(PageViewData.WalkGame);
        Host.StepUntil(() => show.IsDone || (PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true }), "the walk to run", 300);
        return show;
    }

    /// <summary>Queues map events and steps until the queue has run dry and the room runs again.</summary>
    public void Run(string mapEvents, int maxFrames = 600)
    {
        Page.AddMapEvent(mapEvents);
        Host.StepUntil(() => Page.MapEventList.Count == 0 && !Page.IsHandlingMapEvent, "the events to run", maxFrames);
    }

    public void Dispose()
    {
        MGLogger.logger.logEnabled = false;
        GameSession.End();
        StageCtrl.ResetState();
        AchievementService.Instance = null;
        Pages.Dispose();
    }
}

/// <summary>Records every unlocked achievement.</summary>
internal sealed class RecordingAchievements : IAchievementService
{
    public List<Achievement> Unlocked { get; } = new();

    public void Init()
    {
    }

    public void TryUnlockAchievement(Achievement achievement) => Unlocked.Add(achievement);
}
