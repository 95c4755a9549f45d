using System.Numerics;

namespace Loom;

/// <summary>Placement of a scene object relative to its parent: position, rotation (Euler degrees) and scale.</summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld;
    private bool worldDirty = true;
    private Matrix4x4 worldToLocal;
    private bool inverseKnown;
    private bool invertible;

    /// <summary>
    /// Counts recomputations of <see cref="LocalToWorld"/>: read the matrix first, and an unchanged count means
    /// the world placement (and the scales and rotations above) did not change since.
    /// </summary>
    internal int WorldVersion { get; private set; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public int ChildCount => SceneObject.ChildCount;

    public Transform GetChild(int index) => SceneObject.GetChild(index).Transform;

    public Transform? Find(string relativePath) => SceneObject.Find(relativePath)?.Transform;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value)
                return;
            localPosition = value;
            InvalidateWorld();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees; Z turns in the screen plane.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            if (localEulerAngles == value)
                return;
            localEulerAngles = value;
            InvalidateWorld();
        }
    }

    /// <summary>Rotation about Z in degrees (the usual 2D rotation).</summary>
    public float LocalRotationZ
    {
        get => localEulerAngles.Z;
        set => LocalEulerAngles = localEulerAngles with { Z = value };
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            InvalidateWorld();
        }
    }

    public Quaternion LocalRotation
    {
        get => Rotations.FromYawPitchRoll(localEulerAngles.Y * Mathf.Deg2Rad, localEulerAngles.X * Mathf.Deg2Rad, localEulerAngles.Z * Mathf.Deg2Rad);
        set => LocalEulerAngles = ToEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) *
        Rotations.MatrixFromYawPitchRoll(localEulerAngles.Y * Mathf.Deg2Rad, localEulerAngles.X * Mathf.Deg2Rad, localEulerAngles.Z * Mathf.Deg2Rad) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Local space to world space (row vectors: world = local × matrix). Kept between reads; any change of this
    /// placement, of a parent's or of the parent itself marks it and everything below it to be recomputed.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var m = LocalMatrix;
                var p = Parent;
                localToWorld = p == null ? m : m * p.LocalToWorld;
                worldDirty = false;
                inverseKnown = false;
                WorldVersion++;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// Forgets the world matrix of this transform and of its whole subtree. A transform whose matrix is already
    /// forgotten has forgotten subtrees too (a child is only ever computed after its parent), so the walk stops there.
    /// </summary>
    internal void InvalidateWorld()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        var o = SceneObjectOrNull;
        if (o == null)
            return;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].Transform.InvalidateWorld();
    }

    public Matrix4x4 WorldToLocal => TryGetWorldToLocal(out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World space to local space; false (and identity) when the placement is degenerate (a zero scale).</summary>
    internal bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        var m = LocalToWorld;
        if (!inverseKnown)
        {
            invertible = Matrix4x4.Invert(m, out worldToLocal);
            if (!invertible)
                worldToLocal = Matrix4x4.Identity;
            inverseKnown = true;
        }
        inverse = worldToLocal;
        return invertible;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorld);
        set
        {
            var p = Parent;
            LocalPosition = p == null ? value : Vector3.Transform(value, p.WorldToLocal);
        }
    }

    /// <summary>World scale along each axis (ignores skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent)
                s *= p.localScale;
            return s;
        }
    }

    /// <summary>World rotation about Z in degrees.</summary>
    public float WorldRotationZ
    {
        get
        {
            var r = localEulerAngles.Z;
            for (var p = Parent; p != null; p = p.Parent)
                r += p.localEulerAngles.Z;
            return r;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void SetParent(Transform? parent, bool keepWorld = true) => SceneObject.SetParent(parent?.SceneObject, keepWorld);

    /// <summary>Moves every child to the scene root, keeping its world placement (<see cref="SceneObject.DetachChildren"/>).</summary>
    public void DetachChildren() => SceneObject.DetachChildren();

    public int SiblingIndex
    {
        get => SceneObject.SiblingIndex;
        set => SceneObject.SetSiblingIndex(value);
    }

    public void SetAsLastSibling() => SceneObject.SetAsLastSibling();

    public void SetAsFirstSibling() => SceneObject.SetAsFirstSibling();

    // ---------------------------------------------------------------- re-parenting support

    internal readonly record struct WorldPlacement(Vector3 Position, Vector3 Scale, float RotationZ, Vector3 Euler);

    internal WorldPlacement CaptureWorld() => new(Position, LossyScale, WorldRotationZ, localEulerAngles);

    internal void RestoreWorld(WorldPlacement w)
    {
        var parentScale = Vector3.One;
        var parentRotation = 0f;
        for (var p = Parent; p != null; p = p.Parent)
        {
            parentScale *= p.localScale;
            parentRotation += p.localEulerAngles.Z;
        }
        localScale = new Vector3(
            parentScale.X == 0 ? w.Scale.X : w.Scale.X / parentScale.X,
            parentScale.Y == 0 ? w.Scale.Y : w.Scale.Y / parentScale.Y,
            parentScale.Z == 0 ? w.Scale.Z : w.Scale.Z / parentScale.Z);
        localEulerAngles = w.Euler with { Z = w.RotationZ - parentRotation };
        InvalidateWorld();
        Position = w.Position;
    }

    internal void NotifyParentChanged()
    {
        InvalidateWorld();
        foreach (var c in SceneObject.Components.ToArray())
            c.OnParentChanged();
        OnPlacementChanged();
    }

    /// <summary>Children were added, removed, reordered, or switched on or off; awake components hear of it.</summary>
    internal void NotifyChildrenChanged()
    {
        foreach (var c in SceneObject.Components.ToArray())
        {
            if (c.IsAwake && !c.IsDestroyed)
                c.OnChildrenChanged();
        }
    }

    /// <summary>Hook for rect transforms: the parent or its rect changed.</summary>
    internal virtual void OnPlacementChanged()
    {
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y yaw, X pitch, Z roll).
        var sinPitch = 2 * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1 ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * Mathf.Rad2Deg;
    }
}
