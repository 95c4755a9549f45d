using System.Collections;

namespace Loom;

/// <summary>
/// Behaviour attached to a scene object. Life cycle: <see cref="Awake"/> when the object is (or first becomes)
/// active, <see cref="OnEnable"/>/<see cref="OnDisable"/> inside the activation call itself, <see cref="Start"/>
/// once before the first <see cref="Update"/>, then <see cref="Update"/> and <see cref="LateUpdate"/> every frame
/// while enabled and active, and <see cref="OnDestroy"/> when destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? sceneObject;
    private List<Routine>? routines;
    private CancellationTokenSource? destroySource;
    private CancellationTokenSource? disableSource;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => SceneObject.Transform;

    public UI.RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException(SceneObject.Name + " has no rect transform");

    public string Name => sceneObject?.Name ?? "";

    internal SceneObject? SceneObjectOrNull => sceneObject;

    internal bool IsAwake { get; private set; }

    internal bool IsEnabledNow { get; private set; }

    internal bool IsStarted { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component takes updates; switching it calls OnEnable/OnDisable while active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            World.StructureChanged();
            if (value)
                EnableIfReady();
            else
                DisableIfEnabled();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsEnabledNow && !IsDestroyed;

    /// <summary>Cancelled when the component is destroyed (with its object or alone); already cancelled after.</summary>
    public CancellationToken DestroyCancellationToken =>
        IsDestroyed ? LifetimeTokens.Cancelled : (destroySource ??= new CancellationTokenSource()).Token;

    /// <summary>
    /// Cancelled when the component is next switched off: disabled, its object switched off or destroyed. Asked
    /// while it is off, the token is already cancelled; once on again, a fresh one is handed out.
    /// </summary>
    public CancellationToken DisableCancellationToken =>
        !IsActiveAndEnabled ? LifetimeTokens.Cancelled : (disableSource ??= new CancellationTokenSource()).Token;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal void Awaken()
    {
        if (IsAwake || IsDestroyed)
            return;
        IsAwake = true;
        Awake();
    }

    internal void EnableIfReady()
    {
        if (IsEnabledNow || IsDestroyed || !enabled || !IsAwake || sceneObject == null || !sceneObject.ActiveInHierarchy)
            return;
        IsEnabledNow = true;
        World.StructureChanged();
        OnEnable();
    }

    internal void DisableIfEnabled()
    {
        if (!IsEnabledNow)
            return;
        IsEnabledNow = false;
        LifetimeTokens.Cancel(ref disableSource, this);
        World.StructureChanged();
        if (sceneObject == null || !sceneObject.ActiveInHierarchy || IsDestroyed)
            StopAllRoutines();
        OnDisable();
    }

    /// <summary>The object left the active hierarchy: disable, and end every routine.</summary>
    internal void Deactivated()
    {
        DisableIfEnabled();
        StopAllRoutines();
    }

    /// <summary>Called by the frame loop; components that never run Start leave it empty.</summary>
    internal void RunStart()
    {
        IsStarted = true;
        Start();
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void DestroyNow(bool fromObject)
    {
        if (IsDestroyed)
            return;
        if (IsEnabledNow)
        {
            IsEnabledNow = false;
            LifetimeTokens.Cancel(ref disableSource, this);
            World.StructureChanged();
            OnDisable();
        }
        StopAllRoutines();
        IsDestroyed = true;
        LifetimeTokens.Cancel(ref destroySource, this);
        if (IsAwake)
            OnDestroy();
        if (!fromObject)
            sceneObject?.RemoveComponent(this);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
            return;
        if (component is Transform)
            throw new InvalidOperationException("destroy the object instead of its transform");
        World.QueueDestroy(component);
    }

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a frame-stepped routine on this component. Its first step runs at once, inside this call.
    /// Routines end when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(this, steps);
        if (IsDestroyed || sceneObject == null || !sceneObject.ActiveInHierarchy)
        {
            Log.Warning("routine not started: " + Name + " is inactive");
            routine.Stop();
            return routine;
        }
        routines ??= new List<Routine>();
        routines.Add(routine);
        Scheduler.Add(routine);
        routine.Advance(Scheduler.CurrentPhase);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this)
            return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null)
            return;
        foreach (var r in routines.ToArray())
            r.Stop();
        routines.Clear();
    }

    internal void Forget(Routine routine) => routines?.Remove(routine);

    // ---------------------------------------------------------------- life-cycle hooks

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The object's parent changed.</summary>
    protected internal virtual void OnParentChanged()
    {
    }

    /// <summary>The object's rect size changed (rect transforms only).</summary>
    protected internal virtual void OnRectSizeChanged()
    {
    }

    /// <summary>The object's children were added, removed, reordered, or switched on or off.</summary>
    protected internal virtual void OnChildrenChanged()
    {
    }

    private UpdateOverrides.Hooks? hooks;

    private UpdateOverrides.Hooks Overrides => hooks ??= UpdateOverrides.Of(GetType());

    internal bool HasUpdate => Overrides.Update;

    internal bool HasLateUpdate => Overrides.LateUpdate;
}

/// <summary>Remembers which component types override the per-frame hooks, so the loop skips empty calls.</summary>
internal static class UpdateOverrides
{
    internal sealed record Hooks(bool Update, bool LateUpdate);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, t => new Hooks(Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
