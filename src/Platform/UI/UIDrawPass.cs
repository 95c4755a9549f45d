using Loom.Rendering;

namespace Loom.UI;

/// <summary>
/// Walks every canvas in drawing order and hands each visible graphic to a renderer; on the screen, whatever lies
/// beneath the last graphic that paints the whole screen opaquely (an opaque page's ground) is skipped, as none of
/// it can be seen. The desktop host calls
/// <see cref="Draw(IUIRenderer)"/> with its renderer each frame; headless tests call it with a <see cref="DrawRecorder"/>.
/// </summary>
public static class UIDrawPass
{
    private static readonly MeshBuilder Mesh = new();
    private static readonly Rect Screen = new(0, 0, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);

    public static void Draw(IUIRenderer renderer)
    {
        LayoutRebuilder.RebuildDirty();
        Draw(renderer, UIOrder.Entries(), true);
    }

    /// <summary>
    /// Draws given entries in their order (a camera's canvases into its target); the screen's pass, with the debug
    /// GUI, starts at the last entry that covers the whole screen.
    /// </summary>
    internal static void Draw(IUIRenderer renderer, IReadOnlyList<DrawEntry> entries, bool withDebugGui = false)
    {
        renderer.Begin(Canvas.ReferenceSize);
        for (var i = withDebugGui ? FirstSeen(entries) : 0; i < entries.Count; i++)
        {
            var (g, underGroup, underMask, _) = entries[i];
            var alpha = underGroup ? CanvasGroup.EffectiveAlpha(g.SceneObject) : 1f;
            if (alpha <= 0f || g.SceneObject.RectTransform is not { } rt)
                continue;
            var clip = underMask ? Mask.ClipFor(g.SceneObject) : null;
            if (clip is { } c && (c.Width <= 0 || c.Height <= 0))
                continue;
            var bounds = rt.WorldRect;
            if (!bounds.Overlaps(Screen) && !(bounds.Width == 0 && bounds.Height == 0))
                continue;
            if (clip is { } c2 && !bounds.Overlaps(c2))
                continue;
            try
            {
                g.Draw(renderer, Mesh, alpha, clip);
            }
            catch (Exception e)
            {
                Log.Error("drawing " + g.SceneObject.Path + " failed: " + e.Message);
            }
        }
        // The debug GUI of the last pass lies over every canvas of the screen.
        if (withDebugGui)
            DebugGui.Emit(renderer);
        renderer.End();
    }

    /// <summary>
    /// The last entry that paints every point of the screen opaquely at full alpha, unclipped and unturned:
    /// nothing before it can be seen. The first entry when none does.
    /// </summary>
    private static int FirstSeen(IReadOnlyList<DrawEntry> entries)
    {
        for (var i = entries.Count - 1; i > 0; i--)
        {
            var (g, underGroup, underMask, _) = entries[i];
            if (underMask || g.SceneObject.RectTransform is not { } rt)
                continue;
            // The cheap questions first: only a graphic over the whole screen has its picture looked at.
            var m = rt.LocalToWorld;
            if (m.M12 != 0f || m.M21 != 0f)
                continue;
            var bounds = rt.WorldRect;
            if (bounds.XMin > Screen.XMin || bounds.YMin > Screen.YMin || bounds.XMax < Screen.XMax || bounds.YMax < Screen.YMax)
                continue;
            if (g.PaintsRectOpaquely && !(underGroup && CanvasGroup.EffectiveAlpha(g.SceneObject) < 1f))
                return i;
        }
        return 0;
    }

    /// <summary>Runs the draw pass into a recorder and returns what was drawn.</summary>
    public static DrawRecorder Record()
    {
        var recorder = new DrawRecorder();
        Draw(recorder);
        return recorder;
    }
}
