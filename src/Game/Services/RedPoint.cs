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

    public static readonly IReadOnlyList<KeyValuePair<string, RPNode>> redPointDic =
    [
        new(HomeScene_PhoneBtn, new RPNode(HomeScene_PhoneBtn, RedPointType.Enternal)),
        new(PhoneView_appBtnMap, new RPNode(HomeScene_PhoneBtn, RedPointType.Enternal)),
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

    private string? m_ParentKey;
    private string? m_NodeKey;
    private readonly bool m_IsRoot;
    private int m_RedPointData;
    private RedPointType m_RedPointType;
    private RedPointState m_RedPointState = RedPointState.Hide;
    private Button? m_Btn;
    private SceneObject? m_redPoint;
    private RedPoint? m_Parent;
    private List<RedPoint>? m_Children = new();
    private bool disposed;

    public RedPoint(string nodeKey, string parentKey, bool isRoot, RedPointType type)
    {
        m_NodeKey = nodeKey;
        m_ParentKey = parentKey;
        m_IsRoot = isRoot;
        m_RedPointType = type;
    }

    public string? ParentKey => m_ParentKey;
    public string? NodeKey => m_NodeKey;
    public bool IsRoot => m_IsRoot;
    public RedPointType redPointType => m_RedPointType;
    public RedPointState redPointState => m_RedPointState;
    public int RedPointData => m_RedPointData;
    public RedPoint? Parent => m_Parent;
    public IReadOnlyList<RedPoint> Children => (IReadOnlyList<RedPoint>?)m_Children ?? [];

    /// <summary>The dot shown for this node, none when the bound button has no "redPoint" child.</summary>
    public SceneObject? Dot => m_redPoint;

    public void Bind(Button button)
    {
        m_Btn = button;
        m_redPoint = button.SceneObject.Find(DotObjectName);
        button.OnClick.AddListener(OnClick);
        UpdateDot();
    }

    public void UnBind()
    {
        m_Btn?.OnClick.RemoveListener(OnClick);
        m_Btn = null;
        m_redPoint = null;
    }

    public void AddChild(RedPoint node, string parentKey)
    {
        if (disposed)
            return;
        if (m_NodeKey == parentKey)
        {
            node.SetParent(this);
            m_Children!.Add(node);
            return;
        }
        foreach (var child in m_Children!.ToArray())
            child.AddChild(node, parentKey);
    }

    public RedPoint? GetChild(string nodeKey)
    {
        if (disposed)
            return null;
        if (m_NodeKey == nodeKey)
            return this;
        foreach (var child in m_Children!)
        {
            if (child.GetChild(nodeKey) is { } found)
                return found;
        }
        return null;
    }

    public void RemoveChild(string nodeKey)
    {
        if (disposed)
            return;
        if (m_NodeKey == nodeKey)
        {
            m_Parent?.m_Children?.Remove(this);
            Dispose();
            return;
        }
        foreach (var child in m_Children!.ToArray())
            child.RemoveChild(nodeKey);
    }

    public void SetParent(RedPoint? parent) => m_Parent = parent;

    public void SetState(string nodeKey, RedPointState state, int data)
    {
        var target = GetChild(nodeKey);
        if (target == null)
            return;
        target.SetTreeState(nodeKey, state, data);
        m_RedPointData = m_Children!.Sum(c => c.m_RedPointData);
        UpdateDot();
    }

    public void SetTreeState(string nodeKey, RedPointState state, int data)
    {
        m_RedPointState = state;
        if (m_NodeKey == nodeKey)
        {
            m_RedPointData = data;
        }
        else
        {
            m_RedPointData = 0;
            foreach (var child in m_Children!)
            {
                if (child.m_RedPointState != RedPointState.Show)
                    continue;
                m_RedPointState = RedPointState.Show;
                m_RedPointData += child.m_RedPointData;
            }
        }
        m_Parent?.SetTreeState(nodeKey, state, data);
        UpdateDot();
    }

    public void OnClick()
    {
        if (m_RedPointType != RedPointType.Once || m_NodeKey == null)
            return;
        HideChildren();
        SetState(m_NodeKey, RedPointState.Hide, m_RedPointData);
    }

    public void HideChildren()
    {
        m_RedPointState = RedPointState.Hide;
        UpdateDot();
        foreach (var child in m_Children!)
            child.HideChildren();
    }

    public void OnNode_Change(RedPointState state, int data) => m_redPoint?.SetActive(state == RedPointState.Show);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var child in m_Children!.ToArray())
            child.Dispose();
        m_Children.Clear();
        m_Children = null;
        if (m_Btn is { IsDestroyed: false })
            m_Btn.OnClick.RemoveListener(OnClick);
        m_Btn = null;
        m_redPoint = null;
        m_Parent = null;
        m_NodeKey = null;
        m_ParentKey = null;
        m_RedPointType = RedPointType.None;
        m_RedPointState = RedPointState.None;
    }

    private void UpdateDot() => OnNode_Change(m_RedPointState, m_RedPointData);
}
