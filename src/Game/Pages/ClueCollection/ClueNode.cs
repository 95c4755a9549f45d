using Loom;
using Loom.Graphics;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.Pages.ClueCollection;

/// <summary>
/// One clue on a chapter board. Among the unlocked children of a solved clue the player picks the right one: a
/// right pick opens its own children, a wrong pick removes it. The state is kept in the run's store under the
/// node's key; a node without a key is open at every visit and stores nothing.
/// </summary>
public sealed class ClueNode : Component
{
    /// <summary>What the node shows: a role (icon and name), a text (name only) or an item (icon only).</summary>
    public enum NodeType
    {
        Role = 0,
        Text = 1,
        Item = 2,
    }

    public const float UnlockTime = 1f;

    public NodeType nodeType;
    public string nodeKey = "";
    public string storyNodeId = "";
    public bool isCorrect;
    public ClueNode[] childNodes = [];
    public Sprite? contentSprite;
    public Image? icon;
    [TextKey]
    public string displayName = "";
    public Action<ClueNode>? OnClick;
    public Label? txtName;
    public Button? clickBtn;
    public Image? line;

    /// <summary>
    /// What the board says when this clue is picked: for a right clue why it follows from the card it hangs from,
    /// for a wrong one why it does not. A right clue may leave it blank and say nothing; a wrong one left blank gets
    /// the board's general line.
    /// </summary>
    [TextKey]
    public string reason = "";

    /// <summary>Shown while the node is solved (picked right); optional.</summary>
    public SceneObject? solvedMark;

    private PlayerData? playerData;
    private ClueNodeState nodeState;
    private ClueNode? parentNode;

    public ClueNodeState NodeState
    {
        get => nodeState;
        set
        {
            nodeState = value;
            if (!string.IsNullOrEmpty(nodeKey))
                playerData?.SetFloat(nodeKey, (int)value);
        }
    }

    /// <summary>A branch's last clue: a right pick with nothing further to open.</summary>
    public bool IsBranchEnd => isCorrect && !Array.Exists(childNodes, c => c != null);

    /// <summary>The node whose right pick unlocked this one during this visit; none otherwise.</summary>
    public ClueNode? ParentNode => parentNode;

    /// <summary>Reads the node's state from the store (a stored number outside the states counts as locked) and shows it.</summary>
    public void Init(PlayerData stageSave)
    {
        playerData = stageSave ?? throw new ArgumentNullException(nameof(stageSave));
        parentNode = null;
        RefreshContent();
        NodeState = string.IsNullOrWhiteSpace(nodeKey) ? ClueNodeState.Unlocked : StateOf(stageSave.GetFloat(nodeKey, 0f));
        RefreshView();
        if (clickBtn != null)
        {
            clickBtn.OnClick.SetOnlyListener(() =>
            {
                if (nodeState == ClueNodeState.Unlocked)
                    OnClick?.Invoke(this);
            });
        }
    }

    /// <summary>The state a stored number stands for; anything but 0 to 3 is locked.</summary>
    public static ClueNodeState StateOf(float stored)
    {
        var whole = float.IsFinite(stored) ? MathF.Truncate(stored) : -1f;
        return whole is >= 0f and <= 3f ? (ClueNodeState)(int)whole : ClueNodeState.Locked;
    }

    /// <summary>Open and solved nodes show, with their line drawn; locked and wrong ones are hidden.</summary>
    public void RefreshView()
    {
        var shown = nodeState is ClueNodeState.Unlocked or ClueNodeState.Correct;
        SceneObject.SetActive(shown);
        solvedMark?.SetActive(nodeState == ClueNodeState.Correct);
        if (line != null)
        {
            line.KillTweens();
            line.FillAmount = shown ? 1f : 0f;
        }
    }

    /// <summary>
    /// Shows the solved mark on a solved node, and on a right node whose children were opened in an earlier visit
    /// (a node without a key is open again at every visit, but its branch stays solved).
    /// </summary>
    public void RefreshSolvedMark() =>
        solvedMark?.SetActive(nodeState == ClueNodeState.Correct
            || (isCorrect && Array.Exists(childNodes, c => c != null && c.NodeState != ClueNodeState.Locked)));

    /// <summary>
    /// Opens the branches of a right clue that is solved while every branch of it is still locked: a save made
    /// before the board gave that clue its branches, which no pick can open any more. They are opened as the pick
    /// would have opened them, so the right one closes its siblings.
    /// </summary>
    public void OpenBranchesOfEarlierPick()
    {
        var branches = Array.FindAll(childNodes, c => c != null);
        if (nodeState != ClueNodeState.Correct || branches.Length == 0 || !Array.TrueForAll(branches, c => c.NodeState == ClueNodeState.Locked))
            return;
        foreach (var branch in branches)
        {
            branch.parentNode = this;
            branch.NodeState = ClueNodeState.Unlocked;
            branch.RefreshView();
        }
    }

    /// <summary>The pick: a wrong node removes itself; a right one is solved, closes its siblings and opens its children.</summary>
    public void OnClickNode()
    {
        if (!isCorrect)
        {
            LockSelf();
            return;
        }
        NodeState = ClueNodeState.Correct;
        solvedMark?.SetActive(true);
        parentNode?.LockOtherChildNodes(this);
        foreach (var child in childNodes)
            child?.Unlock(this);
    }

    public void LockSelf()
    {
        NodeState = ClueNodeState.Wrong;
        if (line != null)
        {
            line.KillTweens();
            line.FillAmount = 0f;
        }
        SceneObject.SetActive(false);
    }

    public void LockOtherChildNodes(ClueNode correctNode)
    {
        foreach (var child in childNodes)
        {
            if (child != null && child != correctNode)
                child.LockSelf();
        }
    }

    /// <summary>
    /// Opens the node at once in the store and shows it after <see cref="UnlockTime"/>; the wait ends with the
    /// node, which then shows at the next visit.
    /// </summary>
    public void Unlock(ClueNode parent)
    {
        parentNode = parent;
        line?.FillAmountTo(1f, UnlockTime);
        NodeState = ClueNodeState.Unlocked;
        _ = ShowAfterUnlockWait(DestroyCancellationToken);
    }

    private async Task ShowAfterUnlockWait(CancellationToken cancellation)
    {
        try
        {
            await LoopTasks.Delay(UnlockTime, cancellation: cancellation);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!cancellation.IsCancellationRequested && !IsDestroyed)
            SceneObject.SetActive(true);
    }

    /// <summary>Fills the look from the data (the icon for items, the name for texts, both for roles), in the current language.</summary>
    public void RefreshContent()
    {
        if (nodeType != NodeType.Text && icon != null)
            icon.Sprite = contentSprite;
        if (nodeType != NodeType.Item && txtName != null)
            txtName.Localize(displayName);
    }
}
