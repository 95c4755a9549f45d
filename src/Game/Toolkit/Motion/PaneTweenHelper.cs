using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit.Motion;

/// <summary>Rewinds a rectangle to a start layout; the scene binds <see cref="Rewind"/>.</summary>
public sealed class PaneTweenHelper : Component
{
    public RectTransform? target;
    public RectTransform? startPos;

    /// <summary>The end layout, kept with the scene for the designers; not read here.</summary>
    public RectTransform? endPos;

    /// <summary>Copies the start layout onto the target: position, rotation, scale, size, anchors, anchored position and pivot.</summary>
    public void Rewind()
    {
        if (target == null || startPos == null)
        {
            Log.Warning("PaneTweenHelper on " + Name + " has no target or start layout to rewind to");
            return;
        }
        RendererLists.CopyTransform(target, startPos, true, true, true);
    }
}
