using System.Numerics;
using Loom;
using Loom.UI;

namespace Vesk.UI;

/// <summary>Gives the grid layout beside it padding, cell size and spacing as fractions of its own rect.</summary>
public class AnchoredGridLayout : Component
{
    /// <summary>Paddings as fractions of the rect's width (left, right) and height (top, bottom).</summary>
    public sealed class Padding
    {
        public float Left;
        public float Right;
        public float Top;
        public float Bottom;
    }

    private RectTransform? ownRect;
    private GridLayoutGroup? grid;

    public Padding padding = new();
    public Vector2 cellSize;
    public Vector2 spacing;

    private RectTransform Rect => ownRect ??= RectTransform;

    private GridLayoutGroup? Grid => grid != null && !grid.IsDestroyed ? grid : grid = SceneObject.GetComponent<GridLayoutGroup>();

    protected override void Start() => RefreshData();

    protected override void OnRectSizeChanged() => RefreshData();

    protected override void OnParentChanged() => RefreshData();

    public void RefreshData()
    {
        if (Grid is not { } g)
            return;
        var size = Rect.Rect.Size;
        g.Padding = new RectOffset(Truncate(size.X * padding.Left), Truncate(size.X * padding.Right),
            Truncate(size.Y * padding.Top), Truncate(size.Y * padding.Bottom));
        g.CellSize = size * cellSize;
        g.Spacing = size * spacing;
    }

    private static int Truncate(float v) => float.IsFinite(v) ? (int)v : 0;
}
