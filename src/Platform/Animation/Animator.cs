/*
 * Runs layered state machines over clips, driven by named parameters that gameplay code sets.
 * Assigning the graph builds parameters first, then layers, states and clips, dropping entries
 * that could not work, and enters the default states if the component is enabled. Enabled
 * animators sit in a static list that one frame system walks, calling Step; each layer then
 * advances its time, reports an ended clip, samples, updates its behaviours and takes at most one
 * transition. Changes of state go through Enter, which first calls Leave, so exit callbacks come
 * before enter callbacks. Behaviour callbacks, event handlers and clip sampling run guarded, and
 * an exception there is logged.
 */
using Loom.Content;
using Loom.Tweening;

namespace Loom.Animation;

/// <summary>
/// Plays a state graph on its object: typed parameters set and read by name, layers of states whose clips it
/// samples every frame (after the updates, on scaled time unless <see cref="UnscaledTime"/>), and transitions
/// taken when their conditions hold and their exit time has come. A trigger stays set until a transition
/// uses it or it is reset. Unknown parameter names log a warning and change nothing.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Values by name; Rebuild clears them, so every assignment of the graph puts the parameters
    /// back to their defaults.
    /// </summary>
    private readonly Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept when the graph is rebuilt. MakeClip looks a factory up only while building, so one
    /// registered later has no effect until the graph is set again.
    /// </summary>
    private readonly Dictionary<string, Func<Animator, Sequence>> tweenClips = new(StringComparer.Ordinal);
    private readonly List<Layer> layers = new();
    private AnimatorGraph? graph;
    private float speed = 1f;

    /// <summary>
    /// One number serves every type: bools and triggers are 0 or 1, and ints are held as floats,
    /// exact up to 16,777,216.
    /// </summary>
    private sealed class Parameter(AnimatorParameterType type)
    {
        public readonly AnimatorParameterType Type = type;
        public float Value;
    }

    /// <summary>
    /// The running side of one layer definition. Current is null before the first entry, while the
    /// state is being left, and after the animator is disabled.
    /// </summary>
    private sealed class Layer(AnimatorLayerDef def, Dictionary<string, State> states, State? entry)
    {
        public readonly AnimatorLayerDef Def = def;
        public readonly Dictionary<string, State> States = states;
        public readonly State? Entry = entry;
        public float Weight = def.Weight;
        public State? Current;
        /// <summary>
        /// Clip time since entry, in seconds scaled by the speeds. It is not wrapped or capped at
        /// the clip's end: with a length of 2, a time of 5 means two and a half passes. Only Sample
        /// folds it back into the clip.
        /// </summary>
        public double Time;
        /// <summary>
        /// Keeps a clip that does not loop from reporting its end again on every later step; Enter
        /// clears it.
        /// </summary>
        public bool FinishedRaised;
    }

    /// <summary>
    /// One built state. Behaviours starts with those named by the graph and grows by AddBehaviour;
    /// the whole object is replaced on a rebuild, added behaviours included.
    /// </summary>
    private sealed class State(AnimatorStateDef def, IAnimatorClip clip)
    {
        public readonly AnimatorStateDef Def = def;
        public readonly IAnimatorClip Clip = clip;
        public readonly int Hash = StringToHash(def.Name);
        public readonly List<AnimatorStateBehaviour> Behaviours = new();
    }

    /// <summary>A state was entered (after its behaviours were told).</summary>
    public event Action<AnimatorStateInfo, int>? StateEntered;

    /// <summary>A state was left (after its behaviours were told).</summary>
    public event Action<AnimatorStateInfo, int>? StateExited;

    /// <summary>A state's clip reached its end: once per entry for a clip that does not loop, at the end of every pass for one that does.</summary>
    public event Action<AnimatorStateInfo, int>? StateEnded;

    /// <summary>The graph; setting it rebuilds the parameters and enters every layer's default state.</summary>
    [Serialized]
    public AnimatorGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            Rebuild();
        }
    }

    /// <summary>Speed of the whole animator.</summary>
    [Serialized]
    public float Speed
    {
        get => speed;
        // NaN and negative speeds become 0, which pauses the layers; conditions are still tested
        // while paused.
        set => speed = float.IsNaN(value) ? 0 : Math.Max(0, value);
    }

    /// <summary>Runs on real time, untouched by the global time scale.</summary>
    [Serialized]
    public bool UnscaledTime { get; set; }

    public int LayerCount => layers.Count;

    /// <summary>The animator's hash of a state name.</summary>
    public static int StringToHash(string name)
    {
        // The 32-bit FNV-1a scheme, taken over whole UTF-16 characters instead of bytes. The
        // starting constant does not fit an int and the products overflow, so both the cast and
        // the wrapping need the unchecked block.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
                hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    // ---------------------------------------------------------------- parameters

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    /// <summary>
    /// Find has already warned when it returns null, so a wrong name or type leaves everything as
    /// it was.
    /// </summary>
    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Find(name, type) is { } p)
            p.Value = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    /// <summary>
    /// A missing or mismatched parameter reads as 0, hence false for GetBool and IsTriggerSet.
    /// </summary>
    private float Get(string name, AnimatorParameterType type) => Find(name, type)?.Value ?? 0;

    private Parameter? Find(string name, AnimatorParameterType type)
    {
        // A null name is looked up as the empty one, which Rebuild never registers, so it ends in
        // the warning and not in an exception.
        if (!parameters.TryGetValue(name ?? "", out var p))
        {
            Log.Warning("animator on " + Where + " has no parameter " + name);
            return null;
        }
        // Bools and triggers share a representation; only numbers and flags must not mix.
        var isFlag = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        var paramIsFlag = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        // SetBool on a trigger passes, for example, while SetFloat on an int parameter is refused
        // with a warning.
        if (p.Type != type && !(isFlag && paramIsFlag))
        {
            Log.Warning("animator parameter " + name + " on " + Where + " is a " + p.Type + ", not a " + type);
            return null;
        }
        return p;
    }

    private string Where => SceneObjectOrNull?.Path ?? Name;

    // ---------------------------------------------------------------- layers and states

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Count ? (layer == 0 ? 1 : layers[layer].Weight) : 0;

    public void SetLayerWeight(int layer, float weight)
    {
        // Layer 0 is left alone because GetLayerWeight reports 1 for it whatever its stored
        // weight.
        if (layer <= 0 || layer >= layers.Count)
            return;
        // Math.Clamp lets NaN through, so it is caught first. The new weight reaches the clip at
        // the layer's next Sample.
        layers[layer].Weight = float.IsNaN(weight) ? 0 : Math.Clamp(weight, 0, 1);
    }

    /// <summary>
    /// Gives -1 for an unknown name, which the methods taking a layer index treat as a layer that
    /// does not exist.
    /// </summary>
    public int GetLayerIndex(string name) => layers.FindIndex(l => l.Def.Name == name);

    /// <summary>Whether a layer of the graph has a state of this name (false for an unknown layer or no graph).</summary>
    public bool HasState(string stateName, int layer = 0) => LayerAt(layer) is { } l && l.States.ContainsKey(stateName);

    public string CurrentStateName(int layer = 0) => LayerAt(layer)?.Current?.Def.Name ?? "";

    /// <summary>Time in the current state in passes of its clip (1 is one whole pass).</summary>
    public float NormalizedTime(int layer = 0) => LayerAt(layer) is { Current: { } state } l ? (float)Normalized(l, state) : 0;

    /// <summary>
    /// Returns a default info, not an exception, for an unknown layer or one with no current state,
    /// such as on a disabled animator.
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = LayerAt(layer);
        return l?.Current == null ? default : Info(l, l.Current);
    }

    /// <summary>Goes to a state now, at a normalised time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        var l = LayerAt(layer);
        if (l == null || !l.States.TryGetValue(stateName, out var state))
        {
            Log.Warning("animator on " + Where + " has no state " + stateName + " in layer " + layer);
            return;
        }
        // Playing the state that is already current restarts it, with its exit and enter
        // callbacks. A state played while the animator is disabled is kept on enabling, as
        // EnterDefaults only fills layers without a current state.
        Enter(l, layer, state, normalizedTime);
        // Shows the new state at once; otherwise the old pose would stay until the next Step.
        Sample(l, layer);
    }

    /// <summary>Attaches a behaviour to a state.</summary>
    public void AddBehaviour(string stateName, AnimatorStateBehaviour behaviour, int layer = 0)
    {
        // A behaviour attached to the state now playing is not told of an entry that has already
        // happened; its first call is the next update or exit.
        ArgumentNullException.ThrowIfNull(behaviour);
        if (LayerAt(layer) is { } l && l.States.TryGetValue(stateName, out var state))
            state.Behaviours.Add(behaviour);
        else
            Log.Warning("animator on " + Where + " has no state " + stateName + " for a behaviour");
    }

    /// <summary>Every attached behaviour of a type, in every state.</summary>
    public List<T> GetBehaviours<T>() where T : AnimatorStateBehaviour =>
        layers.SelectMany(l => l.States.Values).SelectMany(s => s.Behaviours).OfType<T>().Distinct().ToList();

    /// <summary>Makes the tween sequence of clips of kind Tween named <paramref name="name"/>; register before setting the graph.</summary>
    public void RegisterTweenClip(string name, Func<Animator, Sequence> factory) => tweenClips[name] = factory;

    /// <summary>
    /// The range check shared by the lookups, so a bad index gives null and each caller picks its
    /// own fallback.
    /// </summary>
    private Layer? LayerAt(int layer) => layer >= 0 && layer < layers.Count ? layers[layer] : null;

    // ---------------------------------------------------------------- building

    private void Rebuild()
    {
        // Running clips must end before their layers are forgotten. This is not a Leave:
        // behaviours get no exit call and StateExited is not raised when the graph is replaced.
        foreach (var l in layers)
            l.Current?.Clip.End();
        layers.Clear();
        parameters.Clear();
        if (graph == null)
            return;
        // The cleaning here and in BuildLayer removes entries from the graph's own lists, so the
        // graph object itself is changed.
        DropEmpty(graph.Parameters, "parameters");
        DropEmpty(graph.Layers, "layers");
        foreach (var p in graph.Parameters ?? [])
        {
            // The first parameter of a name wins. The empty name is kept out, which Find and
            // CheckTransitions rely on when they turn null into "".
            if (string.IsNullOrEmpty(p.Name) || parameters.ContainsKey(p.Name))
            {
                Log.Warning("animator graph " + graph.Name + ": parameter '" + p.Name + "' is empty or repeated; skipped");
                continue;
            }
            parameters[p.Name] = new Parameter(p.Type)
            {
                Value = p.Type switch
                {
                    AnimatorParameterType.Float => p.DefaultFloat,
                    AnimatorParameterType.Int => p.DefaultInt,
                    _ => p.DefaultBool ? 1 : 0,
                },
            };
        }
        // Must follow the parameters: CheckTransitions drops every transition that tests a name
        // not yet in the dictionary.
        foreach (var def in graph.Layers ?? [])
            layers.Add(BuildLayer(def));
        // When disabled, the layers stay without a current state and OnEnable enters the defaults.
        if (IsActiveAndEnabled)
            EnterDefaults();
    }

    private Layer BuildLayer(AnimatorLayerDef def)
    {
        var states = new Dictionary<string, State>(StringComparer.Ordinal);
        State? first = null;
        DropEmpty(def.States, "states of layer " + def.Name);
        DropEmpty(def.AnyStateTransitions, "any-state transitions of layer " + def.Name);
        foreach (var s in def.States ?? [])
        {
            DropEmpty(s.Transitions, "transitions of state " + s.Name);
            DropEmpty(s.Behaviours, "behaviours of state " + s.Name);
            DropEmpty(s.Clip?.Frames, "frames of state " + s.Name);
            if (string.IsNullOrEmpty(s.Name) || states.ContainsKey(s.Name))
            {
                Log.Warning("animator graph " + graph!.Name + ": state '" + s.Name + "' is empty or repeated; skipped");
                continue;
            }
            var state = new State(s, MakeClip(s.Clip));
            foreach (var typeName in s.Behaviours ?? [])
            {
                if (MakeBehaviour(typeName) is { } b)
                    state.Behaviours.Add(b);
            }
            states[s.Name] = state;
            // The first state that was kept, so a skipped one cannot become the entry. With no
            // states at all the entry is null and the layer stays idle.
            first ??= state;
        }
        var entry = first;
        if (!string.IsNullOrEmpty(def.DefaultState))
        {
            if (states.TryGetValue(def.DefaultState, out var d))
                entry = d;
            else
                Log.Warning("animator graph " + graph!.Name + ": default state " + def.DefaultState + " does not exist; using the first state");
        }
        // Waits until all states are collected, since a transition may lead to a state listed
        // later.
        foreach (var s in states.Values)
            CheckTransitions(s.Def.Transitions, states, s.Def.Name);
        CheckTransitions(def.AnyStateTransitions, states, "any state");
        return new Layer(def, states, entry);
    }

    /// <summary>
    /// Removes transitions that could not run, so StepLayer can index the layer's states by To
    /// without looking first.
    /// </summary>
    private void CheckTransitions(List<AnimatorTransitionDef>? transitions, Dictionary<string, State> states, string from)
    {
        transitions?.RemoveAll(t =>
        {
            DropEmpty(t.Conditions, "conditions of the transition from " + from + " to " + t.To);
            if (!states.ContainsKey(t.To ?? ""))
            {
                Log.Warning("animator graph " + graph!.Name + ": transition from " + from + " goes to missing state " + t.To + "; dropped");
                return true;
            }
            // With neither test, Allowed would say yes on every step and the state would be left
            // as soon as it was stepped.
            if (!t.HasExitTime && (t.Conditions == null || t.Conditions.Count == 0))
            {
                Log.Warning("animator graph " + graph!.Name + ": transition from " + from + " to " + t.To + " has neither conditions nor exit time; dropped");
                return true;
            }
            foreach (var c in t.Conditions ?? [])
            {
                // Holds is false for a missing parameter, so the transition could never be taken;
                // dropping it here gives one warning at build time.
                if (!parameters.ContainsKey(c.Parameter ?? ""))
                {
                    Log.Warning("animator graph " + graph!.Name + ": transition from " + from + " tests missing parameter " + c.Parameter + "; dropped");
                    return true;
                }
            }
            return false;
        });
    }

    /// <summary>Refuses the null elements of a list of the graph (a "null" in its JSON), with a warning.</summary>
    private void DropEmpty<T>(List<T>? list, string what)
    {
        // A null list counts as nothing dropped.
        var dropped = list?.RemoveAll(item => item is null) ?? 0;
        if (dropped > 0)
            Log.Warning("animator graph " + graph!.Name + ": " + dropped.ToString(System.Globalization.CultureInfo.InvariantCulture) + " empty element(s) in the " + what + "; dropped");
    }

    private IAnimatorClip MakeClip(AnimatorClipDef? def)
    {
        // A state without a clip still gets a length of 1, so its normalised time runs and exit
        // times can be reached.
        if (def == null)
            return new EmptyClip(1f, false);
        switch (def.Kind)
        {
            case AnimatorClipKind.Tween:
                if (tweenClips.TryGetValue(def.Name ?? "", out var factory))
                    return new TweenClip(factory, def.Length, def.Loop);
                // The state is kept with an empty clip of the same length and looping, so
                // transitions to and from it still work.
                Log.Warning("animator on " + Where + " has no tween clip named " + def.Name);
                return new EmptyClip(def.Length > 0 ? def.Length : 1f, def.Loop);
            case AnimatorClipKind.Frames:
                return new FramesClip(def.Frames ?? [], def.FrameRate, def.Length, def.Loop);
            case AnimatorClipKind.Skeletal:
                return new SkeletalClip(def.Name ?? "", def.Length, def.Loop);
            default:
                return new EmptyClip(def.Length > 0 ? def.Length : 1f, def.Loop);
        }
    }

    private AnimatorStateBehaviour? MakeBehaviour(string typeName)
    {
        var type = TypeRegistry.Default.Find(typeName, typeof(AnimatorStateBehaviour), out var error);
        if (type == null)
        {
            Log.Warning("animator graph " + graph!.Name + ": behaviour " + typeName + " not found: " + error);
            return null;
        }
        try
        {
            // nonPublic also admits a constructor without parameters that is not public. If it
            // throws, only this behaviour is lost and the state is still built.
            return (AnimatorStateBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e)
        {
            Log.Warning("animator graph " + graph!.Name + ": behaviour " + typeName + " cannot be made: " + e.Message);
            return null;
        }
    }

    // ---------------------------------------------------------------- playing

    protected override void OnEnable()
    {
        AnimatorSystem.Add(this);
        // Since disabling leaves every state, enabling again starts from the default states, not
        // from where the layers stopped; parameter values are kept.
        EnterDefaults();
    }

    protected override void OnDisable()
    {
        AnimatorSystem.Remove(this);
        // A full Leave, so behaviours and StateExited hear of it, unlike in Rebuild and OnDestroy.
        for (var i = 0; i < layers.Count; i++)
            Leave(layers[i], i);
    }

    private void EnterDefaults()
    {
        for (var i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            // Makes a repeated call harmless and keeps a state that Play has already chosen.
            if (l.Current == null && l.Entry != null)
            {
                Enter(l, i, l.Entry, 0);
                Sample(l, i);
            }
        }
    }

    /// <summary>Advances every layer by <paramref name="deltaSeconds"/> (the frame loop calls this).</summary>
    public void Step(float deltaSeconds)
    {
        // A negative delta counts as 0. The state's own speed is applied later, per layer.
        var dt = Math.Max(0, deltaSeconds) * speed;
        // Count and the enabled check are read again for each layer because a callback may disable
        // the animator or replace its graph midway.
        for (var i = 0; i < layers.Count && IsActiveAndEnabled; i++)
            StepLayer(layers[i], i, dt);
    }

    private void StepLayer(Layer l, int index, double dt)
    {
        if (l.Current == null)
            return;
        var state = l.Current;
        // Both times are taken in passes of the clip, so that crossings between them can be found:
        // 0.9 to 1.1 crosses the end of the first pass.
        var before = Normalized(l, state);
        l.Time += dt * StateSpeed(state);
        var after = Normalized(l, state);
        if (state.Clip.Loop)
        {
            // Compares whole passes: 0.9 to 1.1 goes from 0 to 1 and raises the event. A step
            // across several ends raises it once.
            if (Math.Floor(after) > Math.Floor(before))
                Raise(StateEnded, Info(l, state), index);
        }
        else if (!l.FinishedRaised && after >= 1 - 1e-6)
        {
            // Set before the event, so that a handler replaying this same state leaves the flag
            // cleared by Enter and the next end is reported too.
            l.FinishedRaised = true;
            Raise(StateEnded, Info(l, state), index);
        }
        // A handler may have moved the layer on; the times computed above belong to the old state
        // and must not drive the new one.
        if (l.Current != state)
            return;
        Sample(l, index);
        // Iterates over a copy, as a behaviour may attach another to this state while being
        // called.
        foreach (var b in state.Behaviours.ToArray())
            Guard(() => b.OnStateUpdate(this, Info(l, state), index));
        if (l.Current != state)
            return;
        var transition = Choose(l, state, before, after);
        if (transition == null)
            return;
        // Before Enter, so a trigger set by an exit or enter callback is not wiped and stays for a
        // later step.
        ConsumeTriggers(transition);
        // The new state starts at the transition's offset; time left over from the old clip is not
        // carried across.
        Enter(l, index, l.States[transition.To], transition.Offset);
        Sample(l, index);
    }

    private AnimatorTransitionDef? Choose(Layer l, State state, double before, double after)
    {
        // Any-state transitions take precedence over the state's own, and within each list the
        // first allowed one wins.
        foreach (var t in l.Def.AnyStateTransitions ?? [])
        {
            // Skips those leading to the current state; a condition that stays true would
            // otherwise restart it on every step.
            if (t.To != state.Def.Name && Allowed(t, state, before, after))
                return t;
        }
        foreach (var t in state.Def.Transitions ?? [])
        {
            if (Allowed(t, state, before, after))
                return t;
        }
        return null;
    }

    private bool Allowed(AnimatorTransitionDef t, State state, double before, double after)
    {
        // The exit time and all conditions must hold in the same step; without an exit time the
        // conditions alone decide.
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, state.Clip.Loop, before, after))
            return false;
        foreach (var c in t.Conditions ?? [])
        {
            if (!Holds(c))
                return false;
        }
        return true;
    }

    /// <summary>Below 1 on a looping state, the exit time comes round in every pass; otherwise once.</summary>
    private static bool ExitTimeReached(float exitTime, bool loop, double before, double after)
    {
        // Stays true once reached, so conditions may be met later. An exit time of 1.5 works even
        // without looping, because the layer's time runs on past the end. The small margin absorbs
        // rounding.
        if (!loop || exitTime >= 1)
            return after >= exitTime - 1e-6;
        var fraction = after - Math.Floor(after);
        // The second test catches a step that jumps over the exit time into the next pass. With
        // exit time 0.75, going from 0.7 to 1.1 leaves a fraction of only 0.1, but the floors of
        // 0.35 and -0.05 are 0 and -1, so it counts. From 1.1 to 1.3 both floors are 0 and it does
        // not.
        return fraction >= exitTime - 1e-6 || Math.Floor(after - exitTime) > Math.Floor(before - exitTime);
    }

    private bool Holds(AnimatorConditionDef c)
    {
        if (!parameters.TryGetValue(c.Parameter, out var p))
            return false;
        // Equals and NotEqual compare floats exactly, which suits ints and flags, since those are
        // stored as whole numbers.
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Value != 0,
            AnimatorConditionMode.IfNot => p.Value == 0,
            AnimatorConditionMode.Greater => p.Value > c.Threshold,
            AnimatorConditionMode.Less => p.Value < c.Threshold,
            AnimatorConditionMode.Equals => p.Value == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    private void ConsumeTriggers(AnimatorTransitionDef t)
    {
        foreach (var c in t.Conditions ?? [])
        {
            // Goes by the declared type, so a bool keeps its value. Only triggers tested by the
            // transition taken are cleared; others stay set, and Play clears none.
            if (parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                p.Value = 0;
        }
    }

    private void Enter(Layer l, int index, State state, float normalizedTime)
    {
        // Ends the old clip before the new one begins.
        Leave(l, index);
        l.Current = state;
        l.FinishedRaised = false;
        state.Clip.Begin(this, index);
        // Normalised time becomes clip time: 0.5 of a clip of length 2 starts at 1. Negative
        // values start at 0, and Length is read after Begin.
        l.Time = Math.Max(0, normalizedTime) * state.Clip.Length;
        var info = Info(l, state);
        foreach (var b in state.Behaviours.ToArray())
            Guard(() => b.OnStateEnter(this, info, index));
        Raise(StateEntered, info, index);
    }

    private void Leave(Layer l, int index)
    {
        var state = l.Current;
        if (state == null)
            return;
        var info = Info(l, state);
        // Cleared before the callbacks, so one that leads back into Leave finds nothing to leave
        // and the exit is told once.
        l.Current = null;
        state.Clip.End();
        foreach (var b in state.Behaviours.ToArray())
            Guard(() => b.OnStateExit(this, info, index));
        Raise(StateExited, info, index);
    }

    private void Sample(Layer l, int index)
    {
        var state = l.Current;
        if (state == null)
            return;
        var length = state.Clip.Length;
        // Folds the running time into the clip. With length 2 and time 5, a looping clip is
        // sampled at 1 and any other is held at 2; a clip without length is sampled at 0.
        var t = length <= 0 ? 0 : state.Clip.Loop ? l.Time % length : Math.Min(l.Time, length);
        Guard(() => state.Clip.Sample((float)t, GetLayerWeight(index)));
    }

    /// <summary>
    /// Multiplies with the animator's speed from Step: animator 2, state 0.5 and parameter 3 move
    /// the clip by 0.3 in a frame of 0.1 seconds.
    /// </summary>
    private float StateSpeed(State state) => state.Def.Speed * SpeedMultiplier(state);

    /// <summary>The value of the state's float speed parameter; 1 when it names none.</summary>
    private float SpeedMultiplier(State state) =>
        !string.IsNullOrEmpty(state.Def.SpeedParameter)
        && parameters.TryGetValue(state.Def.SpeedParameter, out var p)
        && p.Type == AnimatorParameterType.Float
            ? p.Value
            : 1f;

    /// <summary>The layer's time in passes of <paramref name="state"/>'s clip.</summary>
    private static double Normalized(Layer l, State state)
    {
        var length = state.Clip.Length;
        // A clip without length counts as one finished pass, which also avoids dividing by zero;
        // when it does not loop, its end is reported on the first step.
        return length <= 0 ? 1 : l.Time / length;
    }

    private AnimatorStateInfo Info(Layer l, State state) =>
        new(state.Def.Name, state.Hash, (float)Normalized(l, state), state.Clip.Length, state.Def.Speed, SpeedMultiplier(state), state.Clip.Loop);

    private void Raise(Action<AnimatorStateInfo, int>? handler, AnimatorStateInfo info, int layer)
    {
        // The guard surrounds the whole handler list, so an exception in one subscriber also skips
        // those after it for this event.
        if (handler != null)
            Guard(() => handler(info, layer));
    }

    /// <summary>
    /// Keeps an exception in a callback or a clip's sampling from stopping the other layers and
    /// animators; it is logged and the step goes on.
    /// </summary>
    private void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error("animator on " + Where + ": " + e);
        }
    }

    protected override void OnDestroy()
    {
        AnimatorSystem.Remove(this);
        // Ends clips still playing without telling behaviours or raising StateExited; layers
        // already left have no current state and are passed over.
        foreach (var l in layers)
            l.Current?.Clip.End();
    }
}

/// <summary>Steps every enabled animator once a frame, after the components' updates.</summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator> Animators = new();
    private static readonly Runner System = new();

    static AnimatorSystem() => EngineState.Register(typeof(AnimatorSystem), Animators.Clear);

    public static void Add(Animator animator)
    {
        Engine.RegisterSystem(System);
        // Prevents a second entry, which would step the animator twice a frame. The list's order
        // is the order of stepping.
        if (!Animators.Contains(animator))
            Animators.Add(animator);
    }

    /// <summary>
    /// Does nothing when the animator is absent, so OnDisable and OnDestroy can both call it.
    /// </summary>
    public static void Remove(Animator animator) => Animators.Remove(animator);

    private sealed class Runner : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Update;

        public void Run()
        {
            // Works on a copy because callbacks may enable or disable animators during the pass;
            // one added now is first stepped in the next run.
            foreach (var a in Animators.ToArray())
            {
                // The copy may still hold an animator that an earlier one has just disabled.
                if (a.IsActiveAndEnabled)
                    a.Step((float)(a.UnscaledTime ? Clock.UnscaledDelta : Clock.ScaledDelta));
            }
        }

        public void Reset() => Animators.Clear();
    }
}
