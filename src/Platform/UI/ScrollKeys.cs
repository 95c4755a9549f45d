namespace Loom.UI;

/// <summary>
/// The keys of the scroll views that hold text to read (a backlog): while such a view is on screen and nothing
/// covers it, the up and down arrows move its content by a line, Page Up and Page Down by most of a view, Home and
/// End to its top and its bottom. The newest view that can be reached takes the keys, before the keyboard's focus
/// would; the arrows stay with the focus while a control inside the view has it, and nothing is taken while an
/// owner holds the keys or a text field is typed in.
/// </summary>
public sealed class ScrollKeys : IFrameSystem
{
    public static readonly ScrollKeys Current = new();

    /// <summary>Pixels an arrow moves the content.</summary>
    public const float LineStep = 80f;

    /// <summary>The share of the view Page Up and Page Down move, so a line of the last view stays in sight.</summary>
    public const float PageShare = 0.85f;

    private readonly List<ScrollRect> views = new();

    private ScrollKeys()
    {
    }

    public FramePhase Phase => FramePhase.Input;

    /// <summary>After the event system, before the keyboard's focus takes the arrows.</summary>
    public int Order => 5;

    internal static void Add(ScrollRect view)
    {
        UISystems.EnsureRegistered();
        Current.views.Remove(view);
        Current.views.Add(view);
    }

    internal static void Remove(ScrollRect view) => Current.views.Remove(view);

    /// <summary>The view the keys scroll now, or none.</summary>
    public ScrollRect? Target
    {
        get
        {
            views.RemoveAll(v => v.IsDestroyed);
            for (var i = views.Count - 1; i >= 0; i--)
            {
                if (views[i].IsActiveAndEnabled && KeyboardFocus.IsReachable(views[i].SceneObject))
                    return views[i];
            }
            return null;
        }
    }

    public void Run()
    {
        if (KeyboardFocus.Current.IsKeptAway || Target is not { } view)
            return;
        var arrowsFree = KeyboardFocus.Current.Focused is not { SceneObject: var focused } || !IsInside(focused, view.SceneObject);
        var page = view.ViewSize.Y * PageShare;
        if (arrowsFree && Input.TakeKeyDown(Key.Down))
            view.ScrollBy(LineStep);
        else if (arrowsFree && Input.TakeKeyDown(Key.Up))
            view.ScrollBy(-LineStep);
        else if (Input.TakeKeyDown(Key.PageDown))
            view.ScrollBy(page);
        else if (Input.TakeKeyDown(Key.PageUp))
            view.ScrollBy(-page);
        else if (Input.TakeKeyDown(Key.End))
            view.VerticalNormalizedPosition = 0f;
        else if (Input.TakeKeyDown(Key.Home))
            view.VerticalNormalizedPosition = 1f;
    }

    private static bool IsInside(SceneObject obj, SceneObject view)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == view)
                return true;
        }
        return false;
    }

    public void Reset() => views.Clear();
}
