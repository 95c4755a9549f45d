using Loom;
using Loom.Content;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// Shows the story screen over the start screen and plays the packaged story from its first node, with a
/// fresh store and backlog: the developer's way to look at the screen before the title loop exists.
/// </summary>
public static class StoryScreenDemo
{
    public const string ScreenAddress = "StoryScreen/StoryScreen.prefab";

    /// <summary>The screen, playing; none (logged) when the screen's layout or the story is missing.</summary>
    public static StoryTellerUI? Show(IAssetResolver? resolver = null)
    {
        var content = resolver ?? AssetResolver.Current;
        if (content?.Resolve(ScreenAddress, typeof(Template)) is not Template template)
        {
            Log.Error("story screen layout missing: " + ScreenAddress);
            return null;
        }
        var story = AssetUtil.LoadStoryData();
        if (story == null)
            return null;
        var root = template.Instantiate(null, content);
        root.KeepAcrossScenes();
        var game = GameManager.inst ?? new SceneObject("GameManager").AddComponent<GameManager>();
        game.storyData = story;
        var player = root.GetComponent<AvgPlayer>();
        var screen = root.GetComponent<StoryTellerUI>();
        if (player == null || screen == null)
        {
            Log.Error("story screen layout lacks its player or screen: " + ScreenAddress);
            SceneObject.Destroy(root);
            return null;
        }
        game.avgPlayer = player;
        AvgPlayer.IsPlayerMode = true;
        var store = new PlayerData();
        store.SetString(FlowKeys.CurRole, RoleManager.RoleMo.id);
        GameSession.flowCtrl ??= new FlowCtrl { playerData = store };
        HistoryChatMgr.Init(store);
        player.PlayStory(story, 0, store);
        return screen;
    }
}
