using System.Reflection;

namespace Loom.UI;

/// <summary>
/// A call stored with the scene or template: a method of a target object by name, with an optional
/// argument. Survives <see cref="UIEventBase{TListener}.RemoveAllListeners"/>.
/// </summary>
public sealed class PersistentCall
{
    public PersistentCall()
    {
    }

    public PersistentCall(object? target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    /// <summary>The object whose method is called (a component, a scene object, or any object in code).</summary>
    [Content.NotSerialized]
    public object? Target { get; set; }

    /// <summary>The target as a component (what templates write: <c>{"$ref": "path", "$component": "Type"}</c>).</summary>
    public Component? TargetComponent
    {
        get => Target as Component;
        set => Target = value;
    }

    /// <summary>The target as a scene object (for calls such as <c>SetActive</c>).</summary>
    public SceneObject? TargetObject
    {
        get => Target as SceneObject;
        set => Target = value;
    }

    public string Method { get; set; } = "";

    /// <summary>A fixed argument; when null the event's own argument (if any) is passed.</summary>
    [Content.NotSerialized]
    public object? Argument { get; set; }

    /// <summary>Fixed arguments as templates write them; the first one set becomes <see cref="Argument"/>.</summary>
    public string? StringArgument
    {
        get => Argument as string;
        set => Argument = value;
    }

    public float? FloatArgument
    {
        get => Argument as float?;
        set => Argument = value;
    }

    public int? IntArgument
    {
        get => Argument as int?;
        set => Argument = value;
    }

    public bool? BoolArgument
    {
        get => Argument as bool?;
        set => Argument = value;
    }

    internal Delegate? Direct { get; init; }

    internal void Invoke(object?[] eventArgs)
    {
        if (Direct != null)
        {
            Direct.DynamicInvoke(eventArgs.Length == 0 || Direct.Method.GetParameters().Length == 0 ? [] : eventArgs);
            return;
        }
        if (Target == null || string.IsNullOrEmpty(Method))
            return;
        if (Target is Component { IsDestroyed: true })
            return;
        var type = Target.GetType();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != Method)
                continue;
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                m.Invoke(Target, null);
                return;
            }
            if (ps.Length == 1)
            {
                var arg = Argument ?? (eventArgs.Length > 0 ? eventArgs[0] : null);
                if (arg == null || ps[0].ParameterType.IsInstanceOfType(arg))
                {
                    m.Invoke(Target, [arg]);
                    return;
                }
            }
        }
        Log.Error("persistent call has no method " + Method + " on " + type.Name);
    }
}

/// <summary>Shared listener bookkeeping of the UI events.</summary>
public abstract class UIEventBase
{
    private List<PersistentCall> persistent = new();

    /// <summary>Calls stored with the scene; not removed by <c>RemoveAllListeners</c>.</summary>
    public IReadOnlyList<PersistentCall> PersistentCalls => persistent;

    /// <summary>The stored calls as a list (what templates fill).</summary>
    public List<PersistentCall> Calls
    {
        get => persistent;
        set => persistent = value ?? new();
    }

    public void AddPersistentCall(PersistentCall call) => persistent.Add(call);

    public void RemovePersistentCall(PersistentCall call) => persistent.Remove(call);

    protected void InvokeAll(object?[] args, IEnumerable<Delegate> runtime)
    {
        foreach (var call in persistent.ToArray())
        {
            try
            {
                call.Invoke(args);
            }
            catch (Exception e)
            {
                Log.Error("UI event listener failed: " + (e.InnerException ?? e));
            }
        }
        foreach (var d in runtime.ToArray())
        {
            try
            {
                d.DynamicInvoke(args);
            }
            catch (Exception e)
            {
                Log.Error("UI event listener failed: " + (e.InnerException ?? e));
            }
        }
    }
}

/// <summary>The run-time listeners of a UI event, of one delegate type.</summary>
public abstract class UIEventBase<TListener> : UIEventBase where TListener : Delegate
{
    private readonly List<TListener> listeners = new();

    /// <summary>How many run-time listeners are attached.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener);

    public void RemoveListener(TListener listener) => listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; persistent calls stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Makes <paramref name="listener"/> the only run-time listener (for a control armed again each time its view is
    /// filled); persistent calls stay.
    /// </summary>
    public void SetOnlyListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Clear();
        listeners.Add(listener);
    }

    /// <summary>Adds a persistent call to a delegate (scenes built in code).</summary>
    public void AddPersistentListener(TListener listener) =>
        AddPersistentCall(new PersistentCall(listener.Target, listener.Method.Name) { Direct = listener });

    protected void InvokeAll(object?[] args) => InvokeAll(args, listeners);
}

/// <summary>An event with no argument (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke() => InvokeAll([]);
}

/// <summary>An event with one argument (a toggle's value, a slider's value, an input field's text).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeAll([value]);
}
