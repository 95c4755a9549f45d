namespace Loom.UI;

/// <summary>
/// Clips everything below it to its own rectangle, for drawing and for the pointer. Masks nest: a child is
/// clipped to the intersection of all the masks above it. The mask's own graphic is not clipped by itself.
/// </summary>
public sealed class Mask : Component
{
    protected override void OnEnable() => UISystems.EnsureRegistered();

    /// <summary>The world rectangle everything below <paramref name="obj"/> is clipped to, or null when unclipped.</summary>
    public static Rect? ClipFor(SceneObject obj)
    {
        Rect? clip = null;
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            var m = o.GetComponent<Mask>();
            if (m == null || !m.IsActiveAndEnabled || o.RectTransform is not { } rt)
                continue;
            var r = rt.WorldRect;
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        return clip;
    }
}
