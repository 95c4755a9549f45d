namespace Vesk.Stroke;

/// <summary>
/// A minimal state machine of named states. Transitions are requested through <see cref="nextState"/> and
/// carried out by the owner's <see cref="Update"/>, once per frame.
/// </summary>
public class LiteFSM
{
    private readonly Dictionary<string, LiteFSMState> mStates = new();
    private LiteFSMState? activeStateValue;
    private string? mNextState;

    public LiteFSMState? activeState
    {
        get => activeStateValue;
        set => activeStateValue = value;
    }

    /// <summary>
    /// The requested state. Asking for the active state cancels any other request; asking for none makes the
    /// active state exit at once.
    /// </summary>
    public string? nextState
    {
        get => mNextState;
        set
        {
            if (activeStateValue is not null && activeStateValue.Name == value)
            {
                mNextState = null;
                return;
            }
            mNextState = value;
            if (value is null && activeStateValue is not null)
            {
                activeStateValue.OnNotifyExit();
                activeStateValue = null;
            }
        }
    }

    public LiteFSMState Add(string name) => Add(name, new LiteFSMState());

    public LiteFSMState Add(string name, LiteFSMState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        mStates.Add(name, state);
        state.Name = name;
        state.Performer = this;
        return state;
    }

    public LiteFSMState Add(string name, Action<LiteFSMState>? enter, Action<LiteFSMState>? update,
        Action<LiteFSMState>? exit)
    {
        var state = new LiteFSMState();
        state.OnEnter += enter;
        state.OnUpdate += update;
        state.OnExit += exit;
        return Add(name, state);
    }

    public bool TryGetState(string name, out LiteFSMState? state) => mStates.TryGetValue(name, out state);

    public void Update(float dt)
    {
        if (mNextState is not null && EnterRequestedState())
            return;
        if (activeStateValue is null)
            return;
        activeStateValue.TickTime += dt;
        activeStateValue.DeltaTime = dt;
        activeStateValue.OnNotifyUpdate();
    }

    /// <summary>
    /// Carries out the pending request. A name nobody added is logged and dropped, and the active state
    /// carries on as if nothing had been asked.
    /// </summary>
    private bool EnterRequestedState()
    {
        var requested = mNextState!;
        if (!mStates.TryGetValue(requested, out var entering))
        {
            mNextState = null;
            Loom.Log.Error("LiteFSM state not registered: " + requested);
            return false;
        }
        entering.LastState = activeStateValue?.Name;
        entering.TickTime = 0;
        var leaving = activeStateValue;
        leaving?.OnNotifyExit();
        mNextState = null;
        activeStateValue = entering;
        entering.OnNotifyEnter();
        return true;
    }

    /// <summary>No active state and no states; no exit callback runs.</summary>
    public void Clear()
    {
        activeStateValue = null;
        mNextState = null;
        mStates.Clear();
    }
}

/// <summary>One state of a <see cref="LiteFSM"/> with its enter, update and exit callbacks.</summary>
public class LiteFSMState
{
    public const string NONE = "None";

    public string Name = NONE;
    public string? LastState = NONE;
    public float TickTime;
    public float DeltaTime;
    public int LoopTimes;
    public LiteFSM? Performer;
    public Action<LiteFSMState>? OnUpdate;
    public Action<LiteFSMState>? OnEnter;
    public Action<LiteFSMState>? OnExit;

    public virtual void OnNotifyUpdate()
    {
        LoopTimes += 1;
        OnUpdate?.Invoke(this);
    }

    public virtual void OnNotifyEnter()
    {
        LoopTimes = 0;
        OnEnter?.Invoke(this);
    }

    public virtual void OnNotifyExit()
    {
        OnExit?.Invoke(this);
    }
}
