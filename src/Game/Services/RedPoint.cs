using Loom;
using Loom.UI;

namespace MV.Avg;

public enum RedPointType
{
    None = 0,

    /// <summary>The dot stays until code changes the state.</summary>
    Enternal = 1,

    /// <summary>A click on the bound button hides the node and its whole subtree.</summary>
    Once = 2,
}

public enum RedPointState
{
    None = 0,
    Show = 1,
    Hide = 2,
}

/// <summary>One row of the key table: the parent's key (the node's own for a root) and the node's type.</summary>
public sealed record RPNode(string parentKey, RedPointType type);

/// <summary>The fixed table of hint nodes; every parent is listed before its children.</summary>
public static class RedPointNodeKey
{
    public const string HomeScene_PhoneBtn = "HomeScene_PhoneBtn";
    public const string PhoneView_appBtnMap = "PhoneView_appBtnMap";

    /// <summary>The nodes by key: an array of pairs, as a run's first frame reads it, where a read-only list of pairs is compiled first.</summary>
    public static readonly (string Key, RPNode Node)[] redPointDic =
    [
        (HomeScene_PhoneBtn, new RPNode(HomeScene_PhoneBtn, RedPointType.Enternal)),
        (PhoneView_appBtnMap, new RPNode(HomeScene_PhoneBtn, RedPointType.Enternal)),
    ];

    public static RPNode? Find(string? key)
    {
        foreach (var (name, node) in redPointDic)
        {
            if (name == key)
                return node;
        }
        return null;
    }
}

/// <summary>
/// One hint node. A node shows when it is set to show or when any child shows; its dot is the child object
/// "redPoint" of the button it is bound to.
/// </summary>
public sealed class RedPoint
{
    public const string DotObjectName = "redPoint";

    private string? parentKey;
    private string? nodeKey;
    private readonly bool isRoot;
    private int count;
    private RedPointType pointType;
    private RedPointState state = RedPointState.Hide;
    private Button? button;
    private SceneObject? dot;
    private RedPoint? parent;
    private List<RedPoint>? children = new();
    private bool disposed;

    public RedPoint(string nodeKey, string parentKey, bool isRoot, RedPointType type)
    {
        this.nodeKey = nodeKey;
        this.parentKey = parentKey;
        this.isRoot = isRoot;
        pointType = type;
    }

    public string? ParentKey => parentKey;
    public string? NodeKey => nodeKey;
    public bool IsRoot => isRoot;
    public RedPointType redPointType => pointType;
    public RedPointState redPointState => state;
    public int RedPointData => count;
    public RedPoint? Parent => parent;
    public IReadOnlyList<RedPoint> Children => (IReadOnlyList<RedPoint>?)children ?? [];

    /// <summary>The dot shown for this node, none when the bound button has no "redPoint" child.</summary>
    public SceneObject? Dot => dot;

    /// <summary>Binds the node to the button; a node bound before lets its earlier button go first, so one click runs it once.</summary>
    public void Bind(Button target)
    {
        UnBind();
        button = target;
        dot = target.SceneObject.Find(DotObjectName);
        target.OnClick.AddListener(OnClick);
        UpdateDot();
    }

    public void UnBind()
    {
        button?.OnClick.RemoveListener(OnClick);
        button = null;
        dot = null;
    }

    public void AddChild(RedPoint node, string parentNodeKey)
    {
        if (disposed)
            return;
        if (nodeKey == parentNodeKey)
        {
            node.SetParent(this);
            children!.Add(node);
            return;
        }
        foreach (var child in children!.ToArray())
            child.AddChild(node, parentNodeKey);
    }

    public RedPoint? GetChild(string key)
    {
        if (disposed)
            return null;
        if (nodeKey == key)
            return this;
        foreach (var child in children!)
        {
            if (child.GetChild(key) is { } found)
                return found;
        }
        return null;
    }

    public void RemoveChild(string key)
    {
        if (disposed)
            return;
        if (nodeKey == key)
        {
            parent?.children?.Remove(this);
            Dispose();
            return;
        }
        foreach (var child in children!.ToArray())
            child.RemoveChild(key);
    }

    public void SetParent(RedPoint? node) => parent = node;

    /// <summary>Sets the node of that key in this subtree; this node's count becomes its children's sum.</summary>
    public void SetState(string key, RedPointState newState, int data)
    {
        var target = GetChild(key);
        if (target == null)
            return;
        target.SetTreeState(key, newState, data);
        count = 0;
        foreach (var child in children!)
            count += child.count;
        UpdateDot();
    }

    /// <summary>The state on the target and every ancestor; an ancestor shows when any child shows.</summary>
    public void SetTreeState(string key, RedPointState newState, int data)
    {
        state = newState;
        if (nodeKey == key)
        {
            count = data;
        }
        else
        {
            count = 0;
            foreach (var child in children!)
            {
                if (child.state != RedPointState.Show)
                    continue;
                state = RedPointState.Show;
                count += child.count;
            }
        }
        parent?.SetTreeState(key, newState, data);
        UpdateDot();
    }

    public void OnClick()
    {
        if (pointType != RedPointType.Once || nodeKey == null)
            return;
        HideChildren();
        SetState(nodeKey, RedPointState.Hide, count);
    }

    public void HideChildren()
    {
        state = RedPointState.Hide;
        UpdateDot();
        foreach (var child in children!)
            child.HideChildren();
    }

    public void OnNode_Change(RedPointState shown, int data) => dot?.SetActive(shown == RedPointState.Show);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var child in children!.ToArray())
            child.Dispose();
        children.Clear();
        children = null;
        if (button is { IsDestroyed: false })
            button.OnClick.RemoveListener(OnClick);
        button = null;
        dot = null;
        parent = null;
        nodeKey = null;
        parentKey = null;
        pointType = RedPointType.None;
        state = RedPointState.None;
    }

    private void UpdateDot() => OnNode_Change(state, count);
}
