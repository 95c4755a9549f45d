using System.Numerics;

namespace Loom.UI;

public enum Axis
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A transform placed inside its parent's rectangle by anchors, a pivot, a size delta and an anchored
/// position. UI space has y pointing up; a root canvas's world space is screen pixels from the bottom left.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private float z;
    private Vector2 lastSize = new(float.NaN, float.NaN);
    private Vector2 cachedSize;
    private bool sizeKnown;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; RectChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; RectChanged(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; RectChanged(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; RectChanged(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value)
                return;
            anchoredPosition = value;
            InvalidateWorld();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            z = value.Z;
            InvalidateWorld();
        }
    }

    /// <summary>The parent's rect in the parent's local space; empty when the parent has no rect.</summary>
    public Rect ParentRect => (Parent as RectTransform)?.Rect ?? default;

    /// <summary>This object's rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// Width and height. Kept between reads: every change that can move it (own anchors and size, the parent's
    /// size, a new parent) goes through <see cref="RectChanged"/>, which forgets it here and below.
    /// </summary>
    public Vector2 Size
    {
        get
        {
            if (!sizeKnown)
            {
                cachedSize = ParentRect.Size * (anchorMax - anchorMin) + sizeDelta;
                sizeKnown = true;
            }
            return cachedSize;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + anchoredPosition, z);
        }
        set
        {
            var reference = AnchorReference();
            anchoredPosition = new Vector2(value.X, value.Y) - reference;
            z = value.Z;
            InvalidateWorld();
        }
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return parent.Min + parent.Size * anchor;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            RectChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            RectChanged();
        }
    }

    /// <summary>Makes the rect exactly this size along one axis with the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var d = sizeDelta;
        if (axis == Axis.Horizontal)
            d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else
            d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// Takes <paramref name="source"/>'s layout: its anchors, pivot, size delta and anchored position, with its
    /// depth too when <paramref name="withDepth"/> is set (else this rect keeps its own).
    /// </summary>
    public void CopyLayoutFrom(RectTransform source, bool withDepth)
    {
        ArgumentNullException.ThrowIfNull(source);
        AnchorMin = source.anchorMin;
        AnchorMax = source.anchorMax;
        Pivot = source.pivot;
        SizeDelta = source.sizeDelta;
        if (withDepth)
            AnchoredPosition3D = source.AnchoredPosition3D;
        else
            AnchoredPosition = source.anchoredPosition;
    }

    /// <summary>Stretches over the whole parent: anchors 0..1, no offsets.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        RectChanged();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return
        [
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        ];
    }

    /// <summary>World-space bounding rectangle (axis aligned).</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            var m = LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m).XY();
            var b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m).XY();
            var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m).XY();
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m).XY();
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>A screen point (pixels from the bottom left) into this rect's local space; false if degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!TryGetWorldToLocal(out var inv))
        {
            local = default;
            return false;
        }
        local = Vector3.Transform(new Vector3(screenPoint, 0), inv).XY();
        return true;
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector3.Transform(new Vector3(local, 0), LocalToWorld).XY();

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Recomputes sizes after a change and tells every component whose rect size changed.</summary>
    internal void RectChanged()
    {
        // Anchors, pivot and size place this rect and everything below it; all of it is forgotten before any
        // component hears of the change, so what they read is already the new placement.
        ForgetSizes();
        InvalidateWorld();
        NotifySizes();
    }

    private void ForgetSizes()
    {
        sizeKnown = false;
        if (!IsAttached)
            return;
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count; i++)
            (children[i].Transform as RectTransform)?.ForgetSizes();
    }

    private void NotifySizes()
    {
        if (!IsAttached)
            return;
        var size = Size;
        if (size != lastSize)
        {
            var first = float.IsNaN(lastSize.X);
            lastSize = size;
            if (!first)
            {
                foreach (var c in SceneObject.Components.ToArray())
                    c.OnRectSizeChanged();
            }
        }
        foreach (var child in SceneObject.Children.ToArray())
            (child.Transform as RectTransform)?.NotifySizes();
    }

    internal override void OnPlacementChanged() => RectChanged();

    private bool IsAttached => SceneObjectOrNull != null;
}
