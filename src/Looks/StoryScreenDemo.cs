using Loom;
using Loom.Content;
using MV.Avg;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;

namespace MistyHarbour.Looks;

/// <summary>What the story screen demo shows first.</summary>
public enum StoryDemoView
{
    /// <summary>The story from its first line.</summary>
    Line,

    /// <summary>The lines before the first choice pass at once, as lines read before are skipped; the choice waits.</summary>
    Choice,

    /// <summary>As <see cref="Choice"/>, with the backlog opened over it.</summary>
    Backlog,

    /// <summary>The story from its first choice against the clock, its countdown running.</summary>
    Timed,

    /// <summary>The story from its first choice of pictures.</summary>
    Pictures,
}

/// <summary>
/// Shows the story screen over the start screen and plays the packaged story from its first node, with a
/// fresh store and backlog: the developer's way to look at the screen without playing a run up to it.
/// </summary>
public static class StoryScreenDemo
{
    /// <summary>The view named on the command line ("line", "choice", "backlog", "timed", "pictures"); none for another word.</summary>
    public static StoryDemoView? ParseView(string? word) => word?.ToLowerInvariant() switch
    {
        null or "" or "line" => StoryDemoView.Line,
        "choice" => StoryDemoView.Choice,
        "backlog" => StoryDemoView.Backlog,
        "timed" => StoryDemoView.Timed,
        "pictures" => StoryDemoView.Pictures,
        _ => null,
    };

    /// <summary>
    /// Shows the screen as soon as the game's start task has its asset manager (the story loads through it);
    /// the start-up goes on beside it.
    /// </summary>
    public static void ShowWhenReady(StoryDemoView view)
    {
        var waiter = new SceneObject("StoryScreenDemo");
        waiter.KeepAcrossScenes();
        waiter.AddComponent<WaitForAssets>().View = view;
    }

    /// <summary>The screen, playing; none (logged) when the screen's layout, the story or the game manager is missing.</summary>
    public static StoryTellerUI? Show(IAssetResolver? resolver = null, StoryDemoView view = StoryDemoView.Line)
    {
        var game = GameManager.inst;
        if (game == null)
        {
            Log.Error("story screen demo needs the game manager of the start scene");
            return null;
        }
        var story = AssetUtil.LoadStoryData();
        if (story == null)
            return null;
        var player = game.avgPlayer ?? StoryScreenSetup.Build(resolver ?? AssetResolver.Current);
        if (player?.storyTeller is not StoryTellerUI screen)
            return null;
        game.avgPlayer = player;
        game.storyData = story;
        var root = player.SceneObject;
        root.SetActive(true);
        AvgPlayer.IsPlayerMode = true;
        var store = new PlayerData();
        store.SetString(FlowKeys.CurRole, RoleManager.RoleMo.id);
        GameSession.flowCtrl ??= new FlowCtrl { playerData = store };
        HistoryChatMgr.Init(store);
        if (view is StoryDemoView.Timed or StoryDemoView.Pictures)
        {
            Func<OptionData, bool> shown = view == StoryDemoView.Timed ? o => o.countDownTime > 0 : o => !string.IsNullOrWhiteSpace(o.imagePath);
            var first = story.storyNodeDataList.FindIndex(n => n.type == StoryNodeType.Option
                && n.optionViewData?.optionDataList.Any(shown) == true);
            if (first < 0)
            {
                Log.Error(view == StoryDemoView.Timed ? "story screen demo: the story has no choice against the clock" : "story screen demo: the story has no choice of pictures");
                return null;
            }
            player.PlayStory(story, first, store);
            return screen;
        }
        player.PlayStory(story, 0, store);
        if (view != StoryDemoView.Line)
        {
            // As if the lines before the first choice were read in an earlier pass, skipped as the player would.
            var nodes = story.storyNodeDataList;
            for (var i = 0; i < nodes.Count && nodes[i].type != StoryNodeType.Option; i++)
                HistoryChatMgr.historyChatData!.readedNodeList.Add(i);
            AvgPlayer.SkipReadedAvgContent = true;
            var forward = root.AddComponent<FastForwardToChoice>();
            forward.Player = player;
            forward.OpenBacklog = view == StoryDemoView.Backlog;
        }
        return screen;
    }

    private sealed class WaitForAssets : Component
    {
        public StoryDemoView View;

        protected override void Update()
        {
            if (LoadManager.CurrentAssetManager == null)
                return;
            Show(view: View);
            SceneObject.Destroy(SceneObject);
        }
    }

    /// <summary>Passes the lines at once until the story reaches a choice, then lets it wait there.</summary>
    private sealed class FastForwardToChoice : Component
    {
        public AvgPlayer? Player;
        public bool OpenBacklog;

        protected override void Update()
        {
            if (Player?.CurrentNode?.type != StoryNodeType.Option)
                return;
            AvgPlayer.SkipReadedAvgContent = false;
            var screen = SceneObject.GetComponent<StoryTellerUI>();
            screen?.controlPanel?.RefreshImages();
            if (OpenBacklog)
                screen?.OpenBacklog();
            Enabled = false;
        }
    }
}
