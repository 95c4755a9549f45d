/*
 * Builds ready-made tweens for the position, scale, rotation, anchored position and size of scene
 * objects. Each shortcut wraps a property in a getter and a setter, hands them to a factory on
 * Tweens, and tags the result with the component as its target. The same tween comes back, so
 * callers can chain further options. The runner looks at the target before each advance, so a
 * tween whose component is gone is dropped before its setter runs. KillTweens finds tweens by that
 * same target, so replacing it with a later WithTarget call breaks both links.
 */
using System.Numerics;
using Loom.UI;

namespace Loom.Tweening;

/// <summary>Where a path's points are given.</summary>
public enum PathSpace
{
    /// <summary>In the parent's space (the local position moves).</summary>
    Local,

    /// <summary>In world space (the world position moves).</summary>
    World,
}

/// <summary>
/// Tweens of the usual properties of scene objects. Each has the animated component as its target, so
/// <see cref="Tweens.Kill"/> with that component (or <see cref="KillTweens(Component, bool)"/>) stops it, and
/// it dies quietly when the component is destroyed.
/// </summary>
public static class TweenShortcuts
{
    // ---------------------------------------------------------------- transform

    public static Tweener<Vector3> MoveLocal(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration).WithTarget(transform);

    /// <summary>
    /// The setter reads the position afresh on each write and replaces only x, so tweens of the
    /// other axes can run at the same time. From (1, 2, 3) to x = 5, an eased value of 0.5 writes
    /// (3, 2, 3).
    /// </summary>
    public static Tweener<float> MoveLocalX(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, to, duration).WithTarget(transform);

    /// <summary>
    /// The start value is read when the tween starts, not when this is called, so a move made
    /// during a delay is taken into account.
    /// </summary>
    public static Tweener<float> MoveLocalY(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, to, duration).WithTarget(transform);

    /// <summary>
    /// The end is absolute unless AsRelative is chained before the start: from z = 3, a value of 2
    /// then ends at 5.
    /// </summary>
    public static Tweener<float> MoveLocalZ(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, to, duration).WithTarget(transform);

    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> Move(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, to, duration).WithTarget(transform);

    /// <summary>Scales all three axes to <paramref name="to"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float to, float duration) =>
        transform.ScaleTo(new Vector3(to), duration);

    /// <summary>
    /// Writes all three axes on every step, so it overwrites what ScaleX or ScaleY wrote earlier in
    /// the same frame. AsRelative adds rather than multiplies: a scale of 2 with an end value of
    /// 0.5 ends at 2.5.
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, to, duration).WithTarget(transform);

    /// <summary>
    /// Only x is replaced in the scale as it stands at that moment, so this can run beside ScaleY.
    /// </summary>
    public static Tweener<float> ScaleX(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalScale.X, x => transform.LocalScale = transform.LocalScale with { X = x }, to, duration).WithTarget(transform);

    /// <summary>
    /// Chaining From() writes the given y scale at once and then tweens back to the scale found at
    /// the call.
    /// </summary>
    public static Tweener<float> ScaleY(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalScale.Y, y => transform.LocalScale = transform.LocalScale with { Y = y }, to, duration).WithTarget(transform);

    /// <summary>Turns the local rotation (Euler degrees, no wrapping: 0 to 360 is a full turn).</summary>
    public static Tweener<Vector3> RotateLocal(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.To(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, eulerDegrees, duration).WithTarget(transform);

    /// <summary>Turns the rotation in the screen plane (degrees about z).</summary>
    public static Tweener<float> RotateLocalZ(this Transform transform, float degrees, float duration) =>
        Tweens.To(() => transform.LocalRotationZ, z => transform.LocalRotationZ = z, degrees, duration).WithTarget(transform);

    /// <summary>
    /// The whole local position is written, not an offset, so a move of the same transform running
    /// alongside competes with it and the later write in a frame stays.
    /// </summary>
    public static VectorMotion PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tweens.Punch(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, vibrato, elasticity)
            .WithSnapping(snapping).WithTarget(transform);

    /// <summary>
    /// Punch is given in scale units per axis; a zero component leaves that axis without a punch of
    /// its own.
    /// </summary>
    public static VectorMotion PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, vibrato, elasticity).WithTarget(transform);

    /// <summary>
    /// Works on local Euler angles, so each component of punch is in degrees.
    /// </summary>
    public static VectorMotion PunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, punch, duration, vibrato, elasticity).WithTarget(transform);

    /// <summary>
    /// Leaves z out by default, which suits movement in the screen plane; pass ignoreZ as false to
    /// shake depth too.
    /// </summary>
    public static VectorMotion ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool ignoreZ = true) =>
        Tweens.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, ignoreZ).WithTarget(transform);

    /// <summary>
    /// Unlike ShakePosition, z is included here and the caller has no switch for it.
    /// </summary>
    public static VectorMotion ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => transform.LocalScale, v => transform.LocalScale = v, duration, strength, vibrato, randomness, fadeOut, ignoreZ: false).WithTarget(transform);

    /// <summary>Shakes the rotation about z by up to <paramref name="strength"/> degrees.</summary>
    public static VectorMotion ShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, duration, new Vector3(0, 0, strength), vibrato, randomness, fadeOut, ignoreZ: false).WithTarget(transform);

    /// <summary>Moves through <paramref name="points"/> in straight lines, given locally or in world space.</summary>
    public static VectorMotion MoveAlongPath(this Transform transform, IReadOnlyList<Vector3> points, float duration, PathSpace space = PathSpace.Local)
    {
        // Getter and setter must use the same space, or points would be read in one and written in
        // another. Any value other than Local takes the world branch.
        var motion = space == PathSpace.Local
            ? Tweens.Path(() => transform.LocalPosition, v => transform.LocalPosition = v, points, duration)
            : Tweens.Path(() => transform.Position, v => transform.Position = v, points, duration);
        // Both branches share this step, so the path can be killed through the transform whichever
        // space it uses.
        return motion.WithTarget(transform);
    }

    // ---------------------------------------------------------------- rect transform

    public static Tweener<Vector2> MoveAnchored(this RectTransform rect, Vector2 to, float duration, bool snapping = false) =>
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).WithSnapping(snapping).WithTarget(rect);

    /// <summary>
    /// Snapping rounds the written x only, and halves go to the even number: 2.5 becomes 2 and 3.5
    /// becomes 4. The y in place is kept unrounded.
    /// </summary>
    public static Tweener<float> MoveAnchoredX(this RectTransform rect, float to, float duration, bool snapping = false) =>
        Tweens.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, to, duration)
            .WithSnapping(snapping).WithTarget(rect);

    /// <summary>
    /// Reads the anchored position again on each write to keep the current x, so it can run
    /// together with MoveAnchoredX.
    /// </summary>
    public static Tweener<float> MoveAnchoredY(this RectTransform rect, float to, float duration, bool snapping = false) =>
        Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, to, duration)
            .WithSnapping(snapping).WithTarget(rect);

    /// <summary>
    /// Snapping is set before the tween is returned, so a chained From also rounds the size it
    /// writes immediately. Both components are rounded separately.
    /// </summary>
    public static Tweener<Vector2> SizeDeltaTo(this RectTransform rect, Vector2 to, float duration, bool snapping = false) =>
        Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, to, duration).WithSnapping(snapping).WithTarget(rect);

    /// <summary>
    /// Goes through the 3D anchored position because the punch works on Vector3; the added z of 0
    /// keeps the punch in the plane.
    /// </summary>
    public static VectorMotion PunchAnchored(this RectTransform rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tweens.Punch(() => rect.AnchoredPosition3D, v => rect.AnchoredPosition3D = v, new Vector3(punch, 0), duration, vibrato, elasticity)
            .WithSnapping(snapping).WithTarget(rect);

    /// <summary>
    /// Always ignores z, with no option to change it, and the default strength is 100 where
    /// ShakePosition has 1.
    /// </summary>
    public static VectorMotion ShakeAnchored(this RectTransform rect, float duration, float strength = 100f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Tweens.Shake(() => rect.AnchoredPosition3D, v => rect.AnchoredPosition3D = v, duration, strength, vibrato, randomness, fadeOut, ignoreZ: true)
            .WithSnapping(snapping).WithTarget(rect);

    // ---------------------------------------------------------------- killing by owner

    /// <summary>Kills the tweens whose target is this component; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false) => Tweens.Kill(component, complete);

    /// <summary>Kills the tweens whose target is this object; returns how many.</summary>
    public static int KillTweens(this SceneObject sceneObject, bool complete = false) => Tweens.Kill(sceneObject, complete);
}
