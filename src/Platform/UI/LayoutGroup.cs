/*
 * Measures and places the child rects of a UI box in a row, column or grid, and can size a box to
 * its content. A layout group first gathers its children and totals their sizes per axis, then
 * hands out its own rect along that axis. The horizontal calculation fills the child list that all
 * later passes read, so it must run first. Widths must be set before heights are calculated,
 * because a wrapped label's height or a flexible grid's row count depends on the current width.
 * Property setters only mark the object dirty through LayoutRebuilder; nothing is placed at that
 * moment.
 */
using System.Numerics;

namespace Loom.UI;

/// <summary>Where content sits inside a box: rows upper, middle, lower; columns left, centre, right.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order of these values is part of the arithmetic: value % 3 gives the column and value /
    /// 3 the row, here and in Label. MiddleRight is 5, so column 2 (right) and row 1 (middle).
    /// Reordering or inserting a value would misalign both.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Padding inside a layout group, in UI units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>Base of the layout groups: padding, alignment, the children it places and the sizes it reports.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroupInput, ILayoutController
{
    private RectOffset padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// X holds the width total and Y the height total, padding included. They are results of the
    /// last calculation pass, so the size properties below return stale values until that pass runs
    /// again.
    /// </summary>
    private Vector2 min, preferred, flexible;

    public RectOffset Padding { get => padding; set { padding = value; SetDirty(); } }

    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetDirty(); } }

    /// <summary>
    /// Emptied and refilled by CalculateLayoutInputHorizontal, in the order of the scene object's
    /// children. The vertical and placing passes reuse it without checking for children added or
    /// removed since.
    /// </summary>
    protected List<RectTransform> RectChildren { get; } = new();

    /// <summary>Active children with a rect take part in the layout unless they ignore it.</summary>
    private static bool TakesPart(SceneObject child) =>
        child.ActiveInHierarchy && child.RectTransform != null && !LayoutUtility.IgnoresLayout(child);

    public float MinWidth => min.X;
    public float PreferredWidth => preferred.X;
    public float FlexibleWidth => flexible.X;
    public float MinHeight => min.Y;
    public float PreferredHeight => preferred.Y;
    public float FlexibleHeight => flexible.Y;
    /// <summary>
    /// Lower than LayoutElement's default of 1, so a LayoutElement on the same object overrides the
    /// computed sizes wherever it reports a value that is not negative.
    /// </summary>
    public int LayoutPriority => 0;

    protected override void Awake() => UISystems.EnsureRegistered();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => LayoutRebuilder.MarkDirty(SceneObject);

    protected internal override void OnChildrenChanged() => SetDirty();

    /// <summary>
    /// A new rect size changes the space to share out, so the children must be placed again even
    /// though none of them changed.
    /// </summary>
    protected internal override void OnRectSizeChanged() => SetDirty();

    protected void SetDirty()
    {
        // Setters can run while the component has no scene object yet; there is nothing to mark
        // then, and OnEnable marks it later.
        if (SceneObjectOrNull != null)
            LayoutRebuilder.MarkDirty(SceneObject);
    }

    /// <summary>
    /// Overrides must call this base method before they read RectChildren, as both group kinds here
    /// do.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (TakesPart(child))
                RectChildren.Add(child.RectTransform!);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float totalMinimum, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            min.X = totalMinimum;
            preferred.X = totalPreferred;
            flexible.X = totalFlexible;
        }
        else
        {
            min.Y = totalMinimum;
            preferred.Y = totalPreferred;
            flexible.Y = totalFlexible;
        }
    }

    protected float TotalMin(int axis) => axis == 0 ? min.X : min.Y;

    protected float TotalPreferred(int axis) => axis == 0 ? preferred.X : preferred.Y;

    protected float TotalFlexible(int axis) => axis == 0 ? flexible.X : flexible.Y;

    /// <summary>
    /// Turns the anchor into a share of the free space: 0 for left or top, 0.5 for the middle, 1
    /// for right or bottom. LowerCenter is 7, which gives 7 % 3 * 0.5 = 0.5 across and 7 / 3 * 0.5
    /// = 1 down; the division must stay an integer one.
    /// </summary>
    protected float AlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along an axis, measured from the left or top edge.</summary>
    protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        // Negative when the content is larger than the rect; it then overflows on the side away
        // from the alignment, or on both sides when centred. With a width of 300, padding 10 left
        // and 20 right and content of 200, the surplus is 70, so centred content starts at 10 + 35
        // = 45.
        var surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a distance from the left (axis 0) or top (axis 1) edge, optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        var anchorMin = child.AnchorMin;
        var anchorMax = child.AnchorMax;
        // Both anchors are pinned to one edge, 0 for left and 1 for top, so that SizeDelta on this
        // axis is the child's size and the position is a distance from that edge. The other axis
        // keeps its anchors.
        var want = axis == 0 ? 0f : 1f;
        if (anchorMin[axis] != want || anchorMax[axis] != want)
        {
            anchorMin[axis] = want;
            anchorMax[axis] = want;
            child.AnchorMin = anchorMin;
            child.AnchorMax = anchorMax;
        }
        var s = size ?? child.SizeDelta[axis];
        if (size is { } v && child.SizeDelta[axis] != v)
        {
            var d = child.SizeDelta;
            d[axis] = v;
            child.SizeDelta = d;
        }
        var p = child.AnchoredPosition;
        // The anchored position is that of the pivot, so the pivot's share of the size is added. Y
        // grows upwards while pos counts downwards, hence the signs and 1 - Pivot.Y. For pos 20,
        // size 50 and a pivot of 0.5, x becomes 45 and y becomes -45.
        p[axis] = axis == 0 ? pos + s * child.Pivot.X : -pos - s * (1 - child.Pivot.Y);
        child.AnchoredPosition = p;
    }
}

/// <summary>Lays children out in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool controlWidth, controlHeight, expandWidth = true, expandHeight = true, reverse;

    public float Spacing { get => spacing; set { spacing = value; SetDirty(); } }

    /// <summary>The group sets its children's widths (from their layout sizes) instead of only placing them.</summary>
    public bool ChildControlWidth { get => controlWidth; set { controlWidth = value; SetDirty(); } }

    public bool ChildControlHeight { get => controlHeight; set { controlHeight = value; SetDirty(); } }

    /// <summary>Children share the free width as if each were flexible.</summary>
    public bool ChildForceExpandWidth { get => expandWidth; set { expandWidth = value; SetDirty(); } }

    public bool ChildForceExpandHeight { get => expandHeight; set { expandHeight = value; SetDirty(); } }

    public bool ReverseArrangement { get => reverse; set { reverse = value; SetDirty(); } }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    /// <summary>
    /// Both the measuring and the placing pass get their child sizes here, so the totals and the
    /// slots follow the same rules.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? controlWidth : controlHeight;
        var expand = axis == 0 ? expandWidth : expandHeight;
        // A child the group does not size counts with its present size as both minimum and
        // preferred, so its slot never shrinks below that size.
        if (!control)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion applies to uncontrolled children too: their slot grows, and they are
        // moved inside it rather than stretched.
        if (expand)
            flexible = MathF.Max(flexible, 1);
    }

    private void CalcAlongAxis(int axis)
    {
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var totalMin = pad;
        var totalPreferred = pad;
        var totalFlexible = 0f;
        // True when this axis runs across the stacking direction: the width of a column or the
        // height of a row. Sizes are then the largest child's instead of a sum.
        var alongOther = IsVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && RectChildren.Count > 0)
        {
            // The loop added a gap after each child, and the last one has none. Three children of
            // 100 with spacing 10 and padding 20 give 20 + 330 - 10 = 340.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = RectTransform.Rect.Size[axis];
        var control = axis == 0 ? controlWidth : controlHeight;
        var alignment = AlignmentOnAxis(axis);
        var alongOther = IsVertical ^ (axis == 1);
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // Reverses a copy, since RectChildren is read again by the other axis and must keep its
        // order.
        var children = reverse ? Enumerable.Reverse(RectChildren).ToList() : RectChildren;
        if (alongOther)
        {
            var inner = size - pad;
            foreach (var child in children)
            {
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // A flexible child may fill the inner space, others stop at their preferred size,
                // and none goes below its minimum. With 200 inside, a minimum of 50 and a
                // preferred size of 120, the slot is 120, or 200 when flexible. Taking the maximum
                // with min keeps the upper bound from dropping below the lower one, which would
                // make Math.Clamp throw.
                var required = Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                var start = StartOffset(axis, required);
                // An uncontrolled child keeps its size and is shifted within its slot by the
                // alignment.
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
            return;
        }
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // With no flexible child the whole block is aligned; the padding is taken off because
            // StartOffset adds it again. Otherwise the surplus is shared by weight: 500 of space,
            // 300 preferred and a total weight of 4 give 50 extra per unit of flexibility.
            if (TotalFlexible(axis) == 0)
                pos = StartOffset(axis, TotalPreferred(axis) - pad);
            else
                flexibleMultiplier = surplus / TotalFlexible(axis);
        }
        var lerp = 0f;
        // Between the minimum and preferred totals, children shrink by the same proportion: totals
        // of 100 and 300 in a space of 200 give 0.5, halfway for each child. Below the minimum it
        // stays 0 and the children run past the edge. Equal totals are skipped to avoid dividing
        // by zero.
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Mathf.Clamp01((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)));
        foreach (var child in children)
        {
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = Mathf.LerpUnclamped(min, preferred, lerp) + flexible * flexibleMultiplier;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
                SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children stay
            // evenly divided when slots expand.
            pos += childSize + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>
/// The order matters to SetLayoutVertical: value % 2 is 1 for the right side and value / 2 is 1 for
/// the lower side.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays children out in cells of one size, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridCorner startCorner;
    private Axis startAxis;
    private GridConstraint constraint;
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SetDirty(); } }
    public Axis StartAxis { get => startAxis; set { startAxis = value; SetDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetDirty(); } }
    /// <summary>
    /// Kept at 1 or more because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounded up, so 5 children in 2 rows need 3 columns.
                minColumns = preferredColumns = CeilDiv(n, constraintCount);
                break;
            default:
                // A free grid can narrow to a single column but prefers a roughly square shape: 10
                // children ask for 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column brings a gap, so one is taken off at the end. The -1 reports no opinion on
        // flexible width, which LayoutUtility skips.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = CeilDiv(n, constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                minRows = constraintCount;
                break;
            default:
                // Needs the final width of the rect. With 340 inside, cells of 100 and gaps of 10,
                // 350 / 110 gives 3 columns, so 7 children take 3 rows.
                minRows = CeilDiv(n, CellsThatFit(RectTransform.Rect.Width - Padding.Horizontal, cellSize.X, spacing.X));
                break;
        }
        var space = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        // Cells are placed once both sizes are known.
    }

    public override void SetLayoutVertical()
    {
        var n = RectChildren.Count;
        // Besides saving work, this keeps the clamps below valid: with no children their upper
        // bound would be 0, under the lower bound of 1, and Math.Clamp would throw.
        if (n == 0)
            return;
        var size = RectTransform.Rect.Size;
        int countX, countY;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                countX = constraintCount;
                countY = CeilDiv(n, countX);
                break;
            case GridConstraint.FixedRowCount:
                countY = constraintCount;
                countX = CeilDiv(n, countY);
                break;
            default:
                // At least 1 even when the rect is narrower than a cell, and int.MaxValue when
                // cell plus gap is not positive, so the divisions by perMain never meet zero.
                countX = CellsThatFit(size.X - Padding.Horizontal, cellSize.X, spacing.X);
                countY = CellsThatFit(size.Y - Padding.Vertical, cellSize.Y, spacing.Y);
                break;
        }
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perMain, actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            // perMain is how many cells fill a line before the next one starts. The actual counts
            // are limited to what the children can occupy, so that two children in a grid of five
            // columns are aligned as a block of two.
            perMain = countX;
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, CeilDiv(n, perMain));
        }
        else
        {
            perMain = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, CeilDiv(n, perMain));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(StartOffset(0, required.X), StartOffset(1, required.Y));
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal)
            {
                // Index 4 with 3 cells per line lands in column 1 of row 1, counted from 0.
                x = i % perMain;
                y = i / perMain;
            }
            else
            {
                x = i / perMain;
                y = i % perMain;
            }
            // Filling from the right or from below mirrors the index inside the used block: with 3
            // columns, column 0 becomes 2. The block itself stays where the alignment put it.
            if (cornerX == 1)
                x = actualX - 1 - x;
            if (cornerY == 1)
                y = actualY - 1 - y;
            // Both axes are set here, and the cell size replaces whatever size the child had.
            SetChildAlongAxis(RectChildren[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }

    /// <summary>How many rows (or columns) of <paramref name="perLine"/> cells hold <paramref name="count"/> cells.</summary>
    private static int CeilDiv(int count, int perLine) => count <= 0 ? 0 : (count - 1) / perLine + 1;

    /// <summary>How many cells with gaps between them fit along a length (at least one).</summary>
    private static int CellsThatFit(float length, float cell, float gap) =>
        cell + gap <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((length + gap + 0.001f) / (cell + gap)));
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rect to its content's minimum or preferred size.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    /// <summary>
    /// Defaults to Unconstrained, which leaves the rect's size on that axis untouched.
    /// </summary>
    private FitMode horizontalFit;
    private FitMode verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; SetDirty(); } }

    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; SetDirty(); } }

    protected override void Awake() => UISystems.EnsureRegistered();

    protected override void OnEnable() => SetDirty();

    protected internal override void OnChildrenChanged() => SetDirty();

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    /// <summary>
    /// Has to follow the horizontal fit, since a label on the same object measures its preferred
    /// height at the current rect width.
    /// </summary>
    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var rt = RectTransform;
        // The size comes from the active layout elements on this same object, such as a label or a
        // layout group. If none reports one, the result is 0 and the rect collapses on that axis.
        // The preferred size is never below the minimum.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? Axis.Horizontal : Axis.Vertical, size);
    }

    private void SetDirty()
    {
        if (SceneObjectOrNull != null)
            LayoutRebuilder.MarkDirty(SceneObject);
    }
}
