using System.Numerics;
using Loom;

namespace MistyHarbour.Toolkit.Layout;

/// <summary>
/// A snapshot of a rect's layout. <see cref="sizeDelta"/> holds the rect's size, which equals its size delta
/// only when its anchors meet in one point; it is written back as the size delta.
/// </summary>
public sealed class AnchoredPos
{
    public Transform? parent;
    public Vector2 anchorMin;
    public Vector2 anchorMax;
    public Vector2 pivot;
    public Vector2 sizeDelta;
    public Vector2 anchoredPosition;
}
