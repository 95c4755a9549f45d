using Loom;
using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// Base of every localiser: binds the UI component beside it to a list of localised arguments and recomputes it
/// whenever the language changes and whenever the component is enabled. The component owns the records of its
/// list and gives them back to the pool when it is destroyed.
/// </summary>
public abstract class LocalizeBehaviour<TObject> : Component where TObject : Component
{
    public TObject? target;

    public List<LocalArgs>? args;

    public string? formatStr;

    public bool useExtraFormat;

    private bool subscribed;

    /// <summary>Recomputes the element's content from the list.</summary>
    public abstract void Refresh();

    /// <summary>Makes sure the list exists and returns it.</summary>
    public List<LocalArgs> EnsureArgs() => args ??= new List<LocalArgs>();

    protected override void Awake()
    {
        target = SceneObject.GetComponent<TObject>();
        EventCenter.Subscribe(EventDefine.Localize_Changed, Refresh);
        subscribed = true;
    }

    protected override void OnEnable()
    {
        if (args != null)
            Refresh();
    }

    protected override void OnDestroy()
    {
        if (args != null)
        {
            foreach (var arg in args)
                LocalizationMgr.ReleaseLocalArgs(arg);
        }
        if (subscribed)
            EventCenter.Unsubscribe(EventDefine.Localize_Changed, Refresh);
        subscribed = false;
    }
}
