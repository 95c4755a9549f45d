using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Flow;

/// <summary>
/// Plays a stage graph headless from a new game to its end: scripted pages, a story page that plays its segment
/// on the screenless teller, a home page that takes its commands from a list, and a record of what "save.json"
/// named at the start of every page. Later issues play the demo content with it.
/// </summary>
internal sealed class WholeRun
{
    private readonly Queue<string> homeCommands = new();
    private Routine? run;

    public WholeRun(StoryHost host, DataDefine content, StoryData story, Func<SceneObject, StoryTeller>? makeTeller = null)
    {
        Host = host;
        Content = content;
        Story = story;
        Pages = new ScriptedPages();
        GameSession.Begin(content, Pages);
        var playerObject = new SceneObject("AvgPlayer", host.Root);
        Teller = makeTeller?.Invoke(playerObject) ?? playerObject.AddComponent<StoryTeller>();
        Player = playerObject.AddComponent<AvgPlayer>();
        Player.storyTeller = Teller;
        Pages.On(PageViewData.AvgScene, PlaySegment).On(PageViewData.HomeScene, HomePage);
        Pages.OnShow = (page, flow) => SavedAtShow.Add((page.PageName, SavedScene()));
    }

    public StoryHost Host { get; }

    public DataDefine Content { get; }

    public StoryData Story { get; }

    public ScriptedPages Pages { get; }

    public StoryTeller Teller { get; }

    public AvgPlayer Player { get; }

    public static FlowCtrl Flow => GameSession.flowCtrl!;

    public PlayerData Store => Flow.playerData!;

    /// <summary>Each page with the stage and scene "save.json" held when it started.</summary>
    public List<(string Page, string Saved)> SavedAtShow { get; } = new();

    /// <summary>The home events each home page played, one list per visit.</summary>
    public List<string> HomeEventsPlayed { get; } = new();

    /// <summary>Choices the teller reported: node position and option position.</summary>
    public List<(int Node, int Option)> Choices { get; } = new();

    public bool IsRunning => run is { IsDone: false };

    public WholeRun HomeCommands(params string[] commands)
    {
        foreach (var command in commands)
            homeCommands.Enqueue(command);
        return this;
    }

    /// <summary>Starts a new game the way the title's "new game" does and runs the stage loop.</summary>
    public WholeRun StartNewGame()
    {
        run = Host.Runner.StartRoutine(CorNewGame());
        return this;
    }

    /// <summary>Steps frames until the run has ended.</summary>
    public WholeRun PlayToEnd(int maxFrames = 2000)
    {
        Host.StepUntil(() => !IsRunning, "the run to end", maxFrames);
        return this;
    }

    private IEnumerator CorNewGame()
    {
        Flow.playerData = Content.NewGameStore();
        Store.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        StageCtrl.InitStage();
        HistoryChatMgr.Init(Store);
        StageCtrl.RefreshCurrentStage();
        yield return StageCtrl.CorStageLoop();
    }

    private static string SavedScene()
    {
        var save = SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);
        return save.GetString(FlowKeys.CurrentStageName) + "/" + save.GetString(FlowKeys.CurrentStageSceneName);
    }

    /// <summary>The story page: plays the segment the flow names and finishes when it ends.</summary>
    private IEnumerator PlaySegment(FlowCtrl flow, CancellationToken token)
    {
        Action<int, int, string, string> onChoice = (node, option, _, _) => Choices.Add((node, option));
        Action<bool> onCovered = _ => { };
        Player.onOptionSelect += onChoice;
        AvgPlayer.OnPageCovered += onCovered;
        try
        {
            Player.PlayStory(Story, flow.StoryNodeId, flow.playerData!);
            while (Player.IsTelling && !token.IsCancellationRequested)
                yield return null;
        }
        finally
        {
            Player.onOptionSelect -= onChoice;
            AvgPlayer.OnPageCovered -= onCovered;
            // Leaving the page mid-segment stops the story with it, as hiding the story player does.
            if (Player.IsTelling)
            {
                Player.SceneObject.SetActive(false);
                Player.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>The home page: plays the queued home events, then leaves the next scripted command.</summary>
    private IEnumerator HomePage(FlowCtrl flow, CancellationToken token)
    {
        flow.homeSceneData = null;
        var played = new List<string>();
        while (Store.GetFirstString(FlowKeys.EnterHomeEventList) is { Length: > 0 } entry)
        {
            played.Add(entry);
            Store.RemoveFirstString(FlowKeys.EnterHomeEventList);
        }
        HomeEventsPlayed.Add(string.Join("|", played));
        yield return null;
        flow.homeSceneData = homeCommands.Count > 0 ? homeCommands.Dequeue() : FreeStagePlay.BackToStartPageCommand;
    }
}
