using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.WalkMap;

/// <summary>
/// What a player sees of the run at one moment, for a scripted run's record: the top page, the room walked, the
/// line the story screen tells (its text as written, else its node's id, "" for neither), what else is up over the room and holds
/// it (a page over the walk, a room window, a notice), the prompt offered by the hero (the name of the thing E acts
/// on), the player's sanity, whether the walk ended in a death or the room's danger found the player, and what the
/// player has of the room's danger (<see cref="WalkDangerState"/>).
/// </summary>
public sealed record WalkPlayState(string Page, string Room, string? Line, string? Popup, string? Prompt, float Sanity, bool Caught,
    WalkDangerState Danger)
{
    /// <summary>Reads the running game as it stands; nothing but the top page before a walk is open.</summary>
    public static WalkPlayState Read()
    {
        var pages = GameManager.inst?.uiManager as UIManager;
        var top = pages?.GetTopPageViewData();
        var store = GameSession.flowCtrl?.playerData;
        var sanity = store?.GetFloat(FlowKeys.San, 0f) ?? 0f;
        var line = DangerClock.LineUp ? LineOf(GameManager.inst!.avgPlayer!.CurrentNode) : null;
        if (PageViewData.WalkGame.pageView is not WalkGame { SceneObject.ActiveInHierarchy: true } walk)
            return new WalkPlayState(top?.PageName ?? "-", "-", line, null, null, sanity, false, WalkDangerState.None);
        var prompt = walk.ShouldShowInteractiveBtn ? walk.CurMap?.CurrentItem?.SceneObject.Name : null;
        return new WalkPlayState(top?.PageName ?? "-", string.IsNullOrEmpty(walk.CurMapName) ? "-" : walk.CurMapName,
            line, PopupOver(walk, top), prompt, sanity, walk.IsDead || walk.CurMap?.gamePlay is { HasCaughtPlayer: true },
            WalkDangerState.Read(walk.CurMap));
    }

    private static string LineOf(Story.Model.StoryNodeData? node) =>
        node?.dialogueData?.text is { Length: > 0 } text ? text.ReplaceLineEndings(" ") : node?.id ?? "";

    /// <summary>What holds the walk other than a line: a page above it, its open windows or a notice; null for nothing.</summary>
    private static string? PopupOver(WalkGame walk, PageViewData? top)
    {
        if (top != null && top != PageViewData.WalkGame && walk.Pause.StackPause)
            return top.PageName;
        if (walk.CurMap is { } map && map.OpenedWindows.Count > 0)
            return string.Join("+", map.OpenedWindows.Select(w => w.Name));
        return walk.Pause.ShowNotice ? "notice" : null;
    }
}
