using System.Numerics;

namespace Loom.Physics2D;

public enum RigidbodyType2D
{
    /// <summary>Moved by code (position, <see cref="Rigidbody2D.Velocity"/> or <see cref="Rigidbody2D.MovePosition"/>).</summary>
    Kinematic,

    /// <summary>Never moves; still lets triggers on it report contacts.</summary>
    Static,
}

/// <summary>
/// A body that makes its colliders (on its object and below) take part in trigger contacts: a pair of colliders
/// reports enter, stay and exit when at least one is a trigger and at least one belongs to a simulated body.
/// Kinematic bodies move by their velocity on every fixed step; there are no forces.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2? pendingMove;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Kinematic;

    /// <summary>A body that is not simulated makes no contacts.</summary>
    public bool Simulated { get; set; } = true;

    /// <summary>World units a second, applied on each fixed step.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees a second about Z, applied on each fixed step.</summary>
    public float AngularVelocity { get; set; }

    public Vector2 Position
    {
        get => Transform.Position.XY();
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Moves the body to a world point on the next fixed step (contacts see the new place then).</summary>
    public void MovePosition(Vector2 position) => pendingMove = position;

    internal void Integrate(float dt)
    {
        if (BodyType != RigidbodyType2D.Kinematic || !Simulated)
            return;
        if (pendingMove is { } target)
        {
            Position = target;
            pendingMove = null;
        }
        else if (Velocity != Vector2.Zero)
        {
            Position += Velocity * dt;
        }
        if (AngularVelocity != 0)
            Transform.LocalRotationZ += AngularVelocity * dt;
    }

    protected override void OnEnable() => PhysicsWorld2D.Add(this);

    protected override void OnDisable() => PhysicsWorld2D.Remove(this);
}

/// <summary>
/// Receives trigger contacts of the colliders on its object (and of the colliders a body on its object moves).
/// Implement only the calls you need.
/// </summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other)
    {
    }

    void OnTriggerStay2D(Collider2D other)
    {
    }

    void OnTriggerExit2D(Collider2D other)
    {
    }
}

/// <summary>The first thing a ray met.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction);
