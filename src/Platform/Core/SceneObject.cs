namespace Loom;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children, an active flag and components. Every object has
/// a <see cref="Transform"/> (a <see cref="UI.RectTransform"/> for UI objects) as its first component.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private CancellationTokenSource? destroySource;
    private CancellationTokenSource? deactivateSource;

    /// <summary>Creates an active object under <paramref name="parent"/> (or at the scene root).</summary>
    public SceneObject(string name, SceneObject? parent = null, bool rect = false)
    {
        Name = name;
        Transform = rect ? new UI.RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent != null)
        {
            Parent = parent;
            parent.children.Add(this);
            World.StructureChanged();
        }
        else
        {
            World.AddRoot(this);
        }
        Transform.Awaken();
        parent?.Transform.NotifyChildrenChanged();
    }

    /// <summary>Creates a UI object (with a rect transform) under a parent.</summary>
    public static SceneObject CreateUI(string name, SceneObject? parent = null) => new(name, parent, rect: true);

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public Transform Transform { get; }

    public UI.RectTransform? RectTransform => Transform as UI.RectTransform;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer { get; set; }

    /// <summary>A free-form tag for designers.</summary>
    public string Tag { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when the scene switches (only meaningful on roots).</summary>
    public bool KeptAcrossScenes { get; private set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>Cancelled when the object is destroyed (alone or with an ancestor); already cancelled after.</summary>
    public CancellationToken DestroyCancellationToken =>
        IsDestroyed ? LifetimeTokens.Cancelled : (destroySource ??= new CancellationTokenSource()).Token;

    /// <summary>
    /// Cancelled when the object next leaves the active hierarchy (switched off, under a parent switched off, or
    /// destroyed). Asked while it is off, the token is already cancelled; once on again, a fresh one is handed out.
    /// </summary>
    public CancellationToken DeactivateCancellationToken =>
        !ActiveInHierarchy ? LifetimeTokens.Cancelled : (deactivateSource ??= new CancellationTokenSource()).Token;

    public int SiblingIndex
    {
        get => Parent != null ? Parent.children.IndexOf(this) : World.RootIndex(this);
        set => SetSiblingIndex(value);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Path from the root, "Game/Canvas/BottomLayer".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Path;

    public void KeepAcrossScenes()
    {
        var root = this;
        while (root.Parent != null)
            root = root.Parent;
        root.KeptAcrossScenes = true;
    }

    // ---------------------------------------------------------------- activation

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.StructureChanged();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive)
                PropagateActivation();
            else
                PropagateDeactivation();
        }
        // The parent's components (layout groups) hear that the set of active children changed.
        Parent?.Transform.NotifyChildrenChanged();
    }

    private void PropagateActivation()
    {
        foreach (var c in components.ToArray())
        {
            if (c.IsDestroyed || c.SceneObject != this)
                continue;
            c.Awaken();
            if (!ActiveInHierarchy)
                return;
            c.EnableIfReady();
        }
        foreach (var child in children.ToArray())
        {
            if (child.activeSelf && child.Parent == this && ActiveInHierarchy)
                child.PropagateActivation();
        }
    }

    private void PropagateDeactivation()
    {
        LifetimeTokens.Cancel(ref deactivateSource, this);
        foreach (var c in components.ToArray())
            c.Deactivated();
        foreach (var child in children.ToArray())
        {
            if (child.activeSelf)
                child.PropagateDeactivation();
        }
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("not a component type: " + type.FullName);
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("an object has exactly one transform");
        var instance = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        return AddComponent(instance);
    }

    /// <summary>Adds a component instance created by the caller (used by template instantiation).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException("cannot add a component to a destroyed object " + Name);
        component.Attach(this);
        components.Add(component);
        World.StructureChanged();
        if (ActiveInHierarchy)
        {
            component.Awaken();
            component.EnableIfReady();
        }
        return component;
    }

    /// <summary>Adds a component without waking it; template instantiation wakes everything once fields are set.</summary>
    internal void AddComponentDormant(Component component)
    {
        component.Attach(this);
        components.Add(component);
        World.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return list;
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        list.AddRange(GetComponents<T>());
        foreach (var child in children)
            child.CollectInChildren(list, includeInactive);
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        World.StructureChanged();
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name && !child.IsDestroyed)
                return child;
        }
        return null;
    }

    /// <summary>A relative path of child names ("Panel/Ok"), or null when any step is missing.</summary>
    public SceneObject? Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null)
                return null;
        }
        return current;
    }

    /// <summary>The first descendant with this name, breadth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        var queue = new Queue<SceneObject>(children);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (o.IsDestroyed)
                continue;
            if (o.Name == name)
                return o;
            foreach (var c in o.children)
                queue.Enqueue(c);
        }
        return null;
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether this object comes before another in the tree's depth-first order (an ancestor before its
    /// descendants, earlier siblings before later ones, earlier roots before later ones): the order a canvas
    /// draws in, so within one canvas what comes before is drawn beneath.
    /// </summary>
    public bool ComesBefore(SceneObject other)
    {
        if (this == other)
            return false;
        // Climb both to the same depth: an ancestor comes before its descendants.
        var mine = this;
        var theirs = other;
        var myDepth = Depth(mine);
        var theirDepth = Depth(theirs);
        for (; myDepth > theirDepth; myDepth--)
        {
            mine = mine.Parent!;
            if (mine == theirs)
                return false;
        }
        for (; theirDepth > myDepth; theirDepth--)
        {
            theirs = theirs.Parent!;
            if (theirs == mine)
                return true;
        }
        // Then together to the children of one parent (or two roots), which their sibling order decides.
        while (mine.Parent != theirs.Parent)
        {
            mine = mine.Parent!;
            theirs = theirs.Parent!;
        }
        return mine.SiblingIndex < theirs.SiblingIndex;
    }

    private static int Depth(SceneObject from)
    {
        var depth = 0;
        for (var o = from.Parent; o != null; o = o.Parent)
            depth++;
        return depth;
    }

    /// <summary>Re-parents, keeping the world placement unless <paramref name="keepWorld"/> is false.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (IsDestroyed || newParent == Parent)
            return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("cannot parent " + Name + " under its own descendant");
        var wasActive = ActiveInHierarchy;
        var world = keepWorld ? Transform.CaptureWorld() : default;
        var oldParent = Parent;
        if (Parent != null)
            Parent.children.Remove(this);
        else
            World.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null)
            newParent.children.Add(this);
        else
            World.AddRoot(this);
        World.StructureChanged();
        if (keepWorld)
            Transform.RestoreWorld(world);
        Transform.NotifyParentChanged();
        oldParent?.Transform.NotifyChildrenChanged();
        newParent?.Transform.NotifyChildrenChanged();
        var nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive)
            PropagateDeactivation();
        else if (!wasActive && nowActive)
            PropagateActivation();
    }

    /// <summary>
    /// Moves every child to the scene root, keeping its world placement; they follow the existing roots in the
    /// order they had here. Children that the move switches on or off hear of it as with <see cref="SetParent"/>.
    /// </summary>
    public void DetachChildren()
    {
        if (IsDestroyed)
            return;
        foreach (var child in children.ToArray())
            child.SetParent(null);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : World.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.StructureChanged();
        Parent?.Transform.NotifyChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the object (and its children) at the end of this frame, or after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        World.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once; meant for tools and tests.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        if (ActiveInHierarchy)
            PropagateDeactivation();
        DestroyTree();
        World.StructureChanged();
        if (Parent != null)
        {
            Parent.children.Remove(this);
            Parent.Transform.NotifyChildrenChanged();
        }
        else
        {
            World.RemoveRoot(this);
        }
    }

    private void DestroyTree()
    {
        foreach (var child in children.ToArray())
            child.DestroyTree();
        foreach (var c in components.ToArray())
            c.DestroyNow(fromObject: true);
        IsDestroyed = true;
        LifetimeTokens.Cancel(ref deactivateSource, this);
        LifetimeTokens.Cancel(ref destroySource, this);
    }

    /// <summary>True for null or destroyed objects, in one call.</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed;
}
