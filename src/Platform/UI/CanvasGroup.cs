namespace Loom.UI;

/// <summary>
/// Fades, disables and hides from the pointer a whole UI subtree. Nested groups multiply their alpha and
/// combine their flags unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, controls below cannot be used (they still block the pointer if they are targets).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by the pointer: the pointer reaches what lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the combination with groups further up.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Product of the alphas of the groups that apply to an object.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        foreach (var g in GroupsOver(obj))
        {
            a *= g.alpha;
            if (g.IgnoreParentGroups)
                break;
        }
        return a;
    }

    public static bool IsInteractable(SceneObject obj) => AllAllow(obj, g => g.Interactable);

    public static bool BlocksRaycastsAt(SceneObject obj) => AllAllow(obj, g => g.BlocksRaycasts);

    /// <summary>Whether every group that applies to an object has a flag set.</summary>
    private static bool AllAllow(SceneObject obj, Func<CanvasGroup, bool> flag)
    {
        foreach (var g in GroupsOver(obj))
        {
            if (!flag(g))
                return false;
            if (g.IgnoreParentGroups)
                break;
        }
        return true;
    }

    /// <summary>Enabled groups on the object and its ancestors, nearest first.</summary>
    private static IEnumerable<CanvasGroup> GroupsOver(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                    yield return g;
            }
        }
    }
}
