using System.Collections;
using System.Globalization;
using Loom;
using Loom.Media.Figures;
using Loom.Media.Particles;
using Loom.Media.Sequencer;

namespace MistyHarbour.Toolkit.TweenOwnership;

/// <summary>
/// Pushes one time scale down a tree: to the tweens recorded on its own object, to its targets, figures and
/// particle systems, and to its child controllers, whose own scale it overwrites. Placed in scene data; a signal
/// "timeScale" of a sequence on its object writes the scale (the signal's argument, an invariant number).
/// </summary>
public sealed class TimeController : Component, ISequenceSignalReceiver
{
    public const string TimeScaleSignal = "timeScale";

    public List<Component?> timeControllerTargetList = new();
    public List<UIFigure?> rigelGraphicList = new();
    public List<ParticleEmitter?> particleSystemList = new();

    /// <summary>Child controllers; the controllers must form a tree. A controller met again below itself is logged and skipped.</summary>
    public List<TimeController?> childrenList = new();

    private float scale = 1f;
    private TweenerHolder? holder;

    public float timeScale
    {
        get => scale;
        set
        {
            scale = value;
            RefreshTimeScale();
        }
    }

    /// <summary>The holder on this controller's object, found or added on first use.</summary>
    public TweenerHolder tweenerHolder =>
        holder != null && !holder.IsDestroyed ? holder
            : holder = SceneObject.GetComponent<TweenerHolder>() ?? SceneObject.AddComponent<TweenerHolder>();

    /// <summary>Pushes the scale: own tweens, targets, figures, particle systems, then each child's whole tree.</summary>
    public void RefreshTimeScale() => Refresh(new HashSet<TimeController> { this });

    private void Refresh(HashSet<TimeController> path)
    {
        var s = scale;
        tweenerHolder.SetTimeScale(s);
        foreach (var target in timeControllerTargetList)
        {
            if (target is ITimeScaleControlable controllable && !target.IsDestroyed)
                controllable.SetTimeScale(s);
        }
        foreach (var figure in rigelGraphicList)
        {
            if (figure != null && !figure.IsDestroyed)
                figure.TimeScale = s;
        }
        foreach (var particles in particleSystemList)
        {
            if (particles != null && !particles.IsDestroyed)
                particles.SimulationSpeed = s;
        }
        foreach (var child in childrenList)
        {
            if (child == null || child.IsDestroyed)
                continue;
            if (!path.Add(child))
            {
                Log.Error("time controller " + child.SceneObject.Path + " is below itself (from " + SceneObject.Path
                    + "); that branch is skipped");
                continue;
            }
            child.scale = s;
            child.Refresh(path);
            path.Remove(child);
        }
    }

    /// <summary>The sequence's "timeScale" signal; an argument that is no number (or not finite) is logged and changes nothing.</summary>
    public bool OnSignal(string method, string? argument)
    {
        if (method != TimeScaleSignal)
            return false;
        if (float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= 0f)
            timeScale = value;
        else
            Log.Error("时间控制器 " + SceneObject.Path + " 收到的时间缩放不是数字：" + (argument ?? ""));
        return true;
    }

    /// <summary>Records a target that takes the scale at the next refresh; a missing or known one changes nothing.</summary>
    public void RecordTimeControl(ITimeScaleControlable? target)
    {
        if (target == null)
            return;
        var component = target as Component;
        if (component == null)
        {
            Log.Warning("time controller " + Name + ": a target that is no component is kept as an empty entry");
            timeControllerTargetList.Add(null);
            return;
        }
        AddOnce(timeControllerTargetList, component);
    }

    public void RecordTimeControl(UIFigure? figure) => AddOnce(rigelGraphicList, figure);

    public void RecordTimeControl(ParticleEmitter? particles) => AddOnce(particleSystemList, particles);

    public void RecordTimeControl(TimeController? child) => AddOnce(childrenList, child);

    private static void AddOnce<T>(List<T?> list, T? item) where T : class
    {
        if (item != null && !list.Contains(item))
            list.Add(item);
    }

    /// <summary>Waits a time measured at this controller's scale (read anew every frame), on top of the doubled global scale.</summary>
    public IEnumerator Wait(float seconds)
    {
        while (seconds > 0)
        {
            seconds -= TimedWaits.WaitStep * scale;
            yield return null;
        }
    }
}
