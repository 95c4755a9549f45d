using System.Collections;
using System.Globalization;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Story.Segments;

/// <summary>
/// The two routines through which pages, the walk map and games play story on top of whatever page is showing:
/// a segment of the loaded story from the flow's story node, and one line made in code. It also stores where
/// inside the segment a save made now resumes. It plays on the main controller's story player and story.
/// </summary>
public sealed class StorySegmentPlayer(GameManager owner)
{
    /// <summary>How far below the next page's sorting order the story screen is drawn (pages step by ten).</summary>
    public const int StoryBelowNextPage = 5;

    /// <summary>How a segment's wait ended.</summary>
    private enum SegmentEnd
    {
        Playing,

        /// <summary>The story reached its end: the player reported it, or its segment routine ran to its end.</summary>
        Finished,

        /// <summary>The run broke, the game was stopped, or the segment routine was stopped (its object hidden).</summary>
        Abandoned,

        /// <summary>The player was made to tell another segment; that one owns the player now.</summary>
        Replaced,
    }

    /// <summary>
    /// The resume point: the current node's distance from the segment start and the node's digest. With no node
    /// current (the segment not begun, ended or stopped, or a start the story does not hold) the save resumes at
    /// the segment start.
    /// </summary>
    public void StoreResumePoint(FlowCtrl flow)
    {
        var player = owner.avgPlayer;
        var node = player is { IsTelling: true } ? player.CurrentNode : null;
        var start = player?.FindIndex(flow.StoryNodeId) ?? -1;
        var current = player?.CurrentNodeIndex ?? -1;
        if (node == null || start < 0 || current < start)
        {
            flow.StoryNodeIndexDelta = 0;
            flow.StoryNodeDataMD5 = "";
            return;
        }
        flow.StoryNodeIndexDelta = current - start;
        flow.StoryNodeDataMD5 = node.GetMD5();
    }

    /// <summary>
    /// Plays the segment of the current flow state: from <see cref="FlowCtrl.StoryNodeId"/>, or inside it at
    /// <see cref="FlowCtrl.StoryNodeIndexDelta"/> when the node there still has the saved digest. When the story
    /// ends it hides the player and applies the queued story events. The wait also ends when the run breaks,
    /// the game is stopped, or the player stops telling this segment; then it applies no events, and it hides
    /// the player unless another segment has taken it over. Returns at once while the game is stopped.
    /// </summary>
    public IEnumerator CorShowAvgContent()
    {
        if (MiniGameUtil.s_isStop)
            yield break;
        var flow = GameSession.flowCtrl;
        var store = flow?.playerData;
        var player = owner.avgPlayer;
        var story = owner.storyData;
        if (flow == null || store == null || player == null || story == null)
        {
            MGLogger.LogError("CorShowAvgContent: no run, story player or story to play; the segment is skipped");
            yield break;
        }
        store.SetBool(GameManager.WalkGameFinishKey, false);
        store.SetString(GameManager.WalkMapEventKey, "");

        var playing = new DataHolder<bool>(true);
        ShowPlayer(player);
        player.onPlayToEnd = () => playing.data = false;
        player.onNodePlayFinish = LoadManager.DoClean;
        AvgPlayer.SkipReadedAvgContent = false;

        PlayFromSavedPosition(player, story, flow, store);
        var segment = player.TellingRoutine;

        SegmentEnd end;
        while ((end = CheckSegment(playing, flow, player, segment)) == SegmentEnd.Playing)
            yield return null;

        if (end == SegmentEnd.Replaced)
        {
            MGLogger.Log("剧情段落被新的段落替换，不应用剧情事件");
            yield break;
        }
        player.SceneObject.SetActive(false);
        if (end == SegmentEnd.Abandoned)
        {
            MGLogger.Log("剧情段落中断，不应用剧情事件");
            yield break;
        }
        AvgEventManager.ApplyAvgEvent(store);
        LoadManager.DoClean();
    }

    private static SegmentEnd CheckSegment(DataHolder<bool> playing, FlowCtrl flow, AvgPlayer player, Routine? segment)
    {
        if (!playing.data)
            return SegmentEnd.Finished;
        if (MiniGameUtil.s_isStop || flow.IsBreak)
            return SegmentEnd.Abandoned;
        if (player.IsDestroyed || segment == null)
            return SegmentEnd.Abandoned;
        if (player.TellingRoutine != segment)
            return SegmentEnd.Replaced;
        if (!segment.IsDone)
            return SegmentEnd.Playing;
        // A teller without a screen never reports the end; its routine running out is the end.
        return segment.WasStopped || segment.Error != null ? SegmentEnd.Abandoned : SegmentEnd.Finished;
    }

    /// <summary>Starts at the saved offset when it is in range and its node's digest matches, else at the start node.</summary>
    private static void PlayFromSavedPosition(AvgPlayer player, StoryData story, FlowCtrl flow, PlayerData store)
    {
        var id = flow.StoryNodeId;
        var offset = flow.StoryNodeIndexDelta;
        if (offset == 0)
        {
            MGLogger.Log("偏移值=0，从" + id + "开始播放");
            player.PlayStory(story, id, store);
            return;
        }
        var nodes = story.storyNodeDataList;
        var position = nodes.FindIndex(n => string.Equals(n.id, id, StringComparison.Ordinal));
        var target = (long)position + offset;
        if (position < 0 || target < 0 || target >= nodes.Count)
        {
            MGLogger.LogError(string.Format(CultureInfo.InvariantCulture, "偏移值{0}超出列表范围, 从{1}开始播放", offset, id));
            player.PlayStory(story, id, store);
            return;
        }
        var digest = nodes[(int)target].GetMD5();
        var saved = flow.StoryNodeDataMD5;
        if (digest != saved)
        {
            MGLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                "偏移值{0}指向的结点与现有故事结点MD5不一致{1}-{2}, 从{3}开始播放", offset, digest, saved, id));
            player.PlayStory(story, id, store);
            return;
        }
        MGLogger.Log(string.Format(CultureInfo.InvariantCulture, "结点MD5校验完成，从{0}偏移{1}开始播放", id, offset));
        player.PlayStory(story, (int)target, store);
    }

    /// <summary>
    /// Shows one line made in code (a text, a speaking role, an emotion of its portrait) on a blank background.
    /// An empty role id speaks as the current role. Returns at once while the game is stopped.
    /// </summary>
    public IEnumerator CorPlayCustomAvgDialogue(string? text, string? roleId, string? emotion)
    {
        if (MiniGameUtil.s_isStop)
            yield break;
        var store = GameSession.flowCtrl?.playerData;
        var player = owner.avgPlayer;
        if (store == null || player == null)
        {
            MGLogger.LogError("CorPlayCustomAvgDialogue: no run or story player; the line is skipped");
            yield break;
        }
        var role = string.IsNullOrWhiteSpace(roleId) ? RoleManager.GetCurRole : RoleManager.GetRole(roleId);
        var node = CustomLine(text, role, emotion);
        var story = new StoryData { version = StoryData.CurrentVersion };
        ShowPlayer(player);
        var shown = false;
        try
        {
            yield return player.CorPlayCustomDialogue(story, node, store, null);
            shown = true;
            Log.Info("CorPlayCustomAvgDialogue finished: " + text);
            player.SceneObject.SetActive(false);
        }
        finally
        {
            // A line cut short with its caller does not leave the player on screen, unless a segment took it over.
            if (!shown && !player.IsDestroyed && !player.IsTelling)
                player.SceneObject.SetActive(false);
        }
    }

    /// <summary>The one-node story of a line made in code.</summary>
    internal static StoryNodeData CustomLine(string? text, RoleData role, string? emotion)
    {
        var dialogue = new DialogueData
        {
            text = text,
            role = role.displayName,
            rolePos = 0,
            textDisplayType = DialogueTextDisplayType.FadeIn,
        };
        dialogue.leftPortraitData = new PortraitData
        {
            isPlayer = false,
            reverse = false,
            path = string.IsNullOrWhiteSpace(emotion) ? role.portraitPath : emotion + "-" + role.portraitPath,
        };
        dialogue.backgroundData = new BackgroundData { ctrl = BackgroundCtrl.FadeIn, path = BackgroundData.BlankPath };
        dialogue.foregroundData = new BackgroundData { ctrl = BackgroundCtrl.FadeIn, path = BackgroundData.BlankPath };
        return new StoryNodeData { type = StoryNodeType.Dialogue, dialogueData = dialogue };
    }

    /// <summary>
    /// Shows the story player above every page open as it starts (an overlay such as the clue board included)
    /// and below the next page opened over it (the in-game menu, a notice). The story screen is a canvas of its
    /// own outside the page stack, so without a node above it its canvas's order is set outright.
    /// </summary>
    private static void ShowPlayer(AvgPlayer player)
    {
        player.SceneObject.SetActive(true);
        var pages = GameSession.uiManager;
        if (pages == null)
            return;
        var next = pages.GetNextSorting();
        var node = player.sortingGroupNode;
        if (player.SceneObject.GetComponent<Loom.UI.Canvas>() == null
            || player.SceneObject.Parent?.GetComponentInParent<SortingGroupNode>(includeInactive: true) != null)
        {
            node.RefreshByParent(next);
            return;
        }
        node.sortingGroupType = SortingGroupNode.SortingGroupType.Base;
        node.sortingOrderDelta = next;
        node.Refresh();
        // A page opened over the story later takes the order "next" itself; the story stays just below it.
        node.canvas.SortingOrder = next - StoryBelowNextPage;
    }
}
