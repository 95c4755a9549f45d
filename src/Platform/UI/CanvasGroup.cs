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
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled)
                    continue;
                a *= g.alpha;
                if (g.IgnoreParentGroups)
                    return a;
            }
        }
        return a;
    }

    public static bool IsInteractable(SceneObject obj) => AllAllow(obj, Flag.Interactable);

    public static bool BlocksRaycastsAt(SceneObject obj) => AllAllow(obj, Flag.BlocksRaycasts);

    private enum Flag
    {
        Interactable,
        BlocksRaycasts,
    }

    /// <summary>Whether every group that applies to an object (nearest first) has a flag set.</summary>
    private static bool AllAllow(SceneObject obj, Flag flag)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled)
                    continue;
                if (!(flag == Flag.Interactable ? g.Interactable : g.BlocksRaycasts))
                    return false;
                if (g.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
