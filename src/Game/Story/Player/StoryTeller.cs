using System.Collections;
using System.Globalization;
using Loom;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Player;

/// <summary>
/// Walks a story node by node: plays lines, waits for choices and applies their results, resolves jumps and
/// records the backlog. Every step that needs a screen is virtual; this base plays without a screen (a line
/// passes at once, a choice takes its first option), and the story screen overrides the steps.
/// </summary>
public class StoryTeller : Component
{
    /// <summary>Invoked by the story screen once a segment has ended; the base never invokes it.</summary>
    public Action? onPlayToEnd;

    /// <summary>Invoked each time a jump node has been resolved.</summary>
    public Action? onNodePlayFinish;

    /// <summary>Invoked once per choice: node position, option position, question, option text.</summary>
    public Action<int, int, string, string>? onOptionSelect;

    protected Dictionary<string, StoryNodeData> storyNodeDataDict = new(StringComparer.Ordinal);
    protected StoryNodeData? currentNode;
    protected StoryData? storyData;
    protected PlayerData? playerData;

    public StoryNodeData? CurrentNode => currentNode;

    public int CurrentNodeIndex => currentNode == null || storyData == null ? -1 : storyData.storyNodeDataList.IndexOf(currentNode);

    /// <summary>The segment routine: set-up, every node until none is left, then the end step.</summary>
    public IEnumerator CorTellStory(StoryData story, int index, PlayerData store)
    {
        storyData = story;
        playerData = store;
        try
        {
            Init(index);
            yield return CorInitView();
            while (currentNode != null)
                yield return CorPlayStoryNode(currentNode);
            yield return CorEndGame();
        }
        finally
        {
            // However the segment ends, no node is left "playing", and no figure is held open for a line to come.
            currentNode = null;
            StoryFiguresAhead.Release();
            StoryPicturesAhead.Release();
        }
    }

    /// <summary>Builds the id map and sets the start node; a position outside the list leaves none.</summary>
    public virtual void Init(int index)
    {
        Log.Info("Init:" + index.ToString(CultureInfo.InvariantCulture));
        storyNodeDataDict = new Dictionary<string, StoryNodeData>(StringComparer.Ordinal);
        var nodes = storyData?.storyNodeDataList ?? [];
        for (var i = 0; i < nodes.Count; i++)
        {
            var id = nodes[i].id;
            if (string.IsNullOrEmpty(id))
                continue;
            if (!storyNodeDataDict.TryAdd(id, nodes[i]))
                Log.Error(string.Format(CultureInfo.InvariantCulture, "duplicated id={0} index={1}", id, i));
        }
        if (index >= 0 && index < nodes.Count)
            currentNode = nodes[index];
        else
        {
            currentNode = null;
            Log.Error("storyData.storyNodeDataList.Count <= 0");
        }
    }

    /// <summary>Plays one node and chooses the next.</summary>
    public IEnumerator CorPlayStoryNode(StoryNodeData node)
    {
        if (storyData != null)
            StoryPicturesAhead.From(storyData, node, storyNodeDataDict);
        switch (node.type)
        {
            case StoryNodeType.Dialogue:
                if (AvgPlayer.IsPlayerMode)
                    HistoryChatMgr.Record(node);
                yield return CorPlayDialogue(node.dialogueData);
                if (AvgPlayer.IsPlayerMode)
                    HistoryChatMgr.RecordReaded(node);
                currentNode = GetNextNode(currentNode);
                break;
            case StoryNodeType.Option:
                yield return CorPlayOptionNode(node);
                break;
            case StoryNodeType.Jump:
                currentNode = ResolveJump(node);
                onNodePlayFinish?.Invoke();
                break;
            default:
                // Logged and passed over: replaying it would never yield and freeze the frame.
                Log.Error("未知的StoryNodeType " + node.type);
                currentNode = GetNextNode(node);
                break;
        }
    }

    private IEnumerator CorPlayOptionNode(StoryNodeData node)
    {
        var control = new NodeControlData();
        yield return CorHideTextAndPortraitForOptionView();
        yield return CorWaitForOptionSelection(node, control);
        var option = control.optionData;
        var position = option == null ? -1 : node.optionViewData.optionDataList.IndexOf(option);
        var question = option == null ? "" : node.optionViewData.question ?? "";
        var text = option == null ? "未选择" : option.text ?? "";
        if (AvgPlayer.IsPlayerMode)
            HistoryChatMgr.Record(node, position);
        onOptionSelect?.Invoke(node.index, position, question, text);
        if (option == null)
        {
            currentNode = GetNextNode(currentNode);
            yield break;
        }
        yield return CorApplyOptionResult(option);
        if (option.isEnd)
            currentNode = null;
        else
            currentNode = FindNode(option.assignNextStoryNodeId) ?? GetNextNode(currentNode);
    }

    private StoryNodeData? ResolveJump(StoryNodeData node)
    {
        foreach (var judge in node.jumpData.judgeList)
        {
            Log.Info("judge:" + judge.expression);
            StoryNodeData? target = null;
            if (string.IsNullOrEmpty(judge.expression))
            {
                target = FindNode(judge.targetStoryNodeId);
                Log.Info("expression为空,默认执行,跳转到id=" + judge.targetStoryNodeId + "的结点");
            }
            else if (playerData != null && playerData.Eval(judge.expression))
                target = FindNode(judge.targetStoryNodeId);
            if (target != null)
                return target;
        }
        return null;
    }

    /// <summary>The node after this one in the list; none for none, for an end node and after the last node.</summary>
    public StoryNodeData? GetNextNode(StoryNodeData? node)
    {
        if (node == null || node.isEnd || storyData == null)
            return null;
        var list = storyData.storyNodeDataList;
        var at = list.IndexOf(node);
        return at >= 0 && at + 1 < list.Count ? list[at + 1] : null;
    }

    /// <summary>The node with that id; none for an empty id, and an id naming no node is logged.</summary>
    public StoryNodeData? FindNode(string? storyNodeId)
    {
        if (string.IsNullOrEmpty(storyNodeId))
            return null;
        if (storyNodeDataDict.TryGetValue(storyNodeId, out var node))
            return node;
        Log.Error("未找到id=" + storyNodeId + "的结点");
        return null;
    }

    /// <summary>Prepares the screen before the first node.</summary>
    public virtual IEnumerator CorInitView()
    {
        yield break;
    }

    /// <summary>Plays one node made by code, outside the node walk.</summary>
    public virtual IEnumerator CorPlayCustomDialogue(StoryData story, StoryNodeData node, PlayerData store)
    {
        storyData = story;
        playerData = store;
        yield break;
    }

    /// <summary>Applies the chosen option's results to the store.</summary>
    public virtual IEnumerator CorApplyOptionResult(OptionData option)
    {
        playerData?.ApplyResult(option.resultData);
        yield break;
    }

    /// <summary>Runs once when the segment has ended.</summary>
    public virtual IEnumerator CorEndGame()
    {
        yield break;
    }

    /// <summary>Shows one line; ends when it has been read.</summary>
    public virtual IEnumerator CorPlayDialogue(DialogueData dialogue)
    {
        yield break;
    }

    /// <summary>Ends with the chosen option in the control box; this base takes the first option.</summary>
    public virtual IEnumerator CorWaitForOptionSelection(StoryNodeData node, NodeControlData control)
    {
        var options = node.optionViewData.optionDataList;
        control.optionData = options.Count > 0 ? options[0] : null;
        yield break;
    }

    /// <summary>Runs before a choice is shown.</summary>
    public virtual IEnumerator CorHideTextAndPortraitForOptionView()
    {
        yield break;
    }

    /// <summary>Whether the screen shows a picture under the story, not a black ground; a teller without a screen has none.</summary>
    public virtual bool ShowsPicture => false;

    /// <summary>Raised when <see cref="ShowsPicture"/> may have changed: the screen's picture came or went.</summary>
    public event Action? PictureChanged;

    protected void RaisePictureChanged() => PictureChanged?.Invoke();

    /// <summary>Stops every routine running on the teller (the screen's own animations and waits).</summary>
    public virtual void StopAll() => StopAllRoutines();

    /// <summary>Gives back what the screen still shows or plays (pictures, portraits, sounds) once a run is over.</summary>
    public virtual void ReleaseShownAssets()
    {
    }
}
