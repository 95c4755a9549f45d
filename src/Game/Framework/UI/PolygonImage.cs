using System.Numerics;
using Loom;
using Loom.Physics2D;
using Loom.UI;

namespace Vesk.UI;

/// <summary>
/// An image that takes the pointer only inside the polygon collider on its object; the rest of its rectangle
/// lets pointer events through. Without a collider it takes none.
/// </summary>
public class PolygonImage : Image
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        var polygon = SceneObject.GetComponent<PolygonCollider2D>();
        if (polygon == null)
            return false;
        if (!RectTransform.ScreenPointToLocal(screenPoint, out var local))
            return false;
        var world = RectTransform.TransformPoint(new Vector3(local, 0)).XY();
        return polygon.OverlapPoint(world);
    }
}
