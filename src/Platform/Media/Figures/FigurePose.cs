/*
 * Keeps a figure's current bone values, slot pictures and tints in arrays, and blends sampled
 * animation keys into them. FigureTracks.Apply drives a frame: it resets the pose with
 * SetToSetupPose, then calls FigureSampler.Apply for its entries, lowest track first, so later
 * calls blend over what earlier ones wrote. UpdateWorld must run after that, because the world
 * matrices do not follow changes to the local values by themselves. FigurePlayer.BuildMesh then
 * reads the matrices, attachments and colours.
 */
using System.Numerics;

namespace Loom.Media.Figures;

/// <summary>
/// The live pose of one figure: each bone's local values, each slot's attachment and tint, and the bones' world
/// matrices in figure space (row vectors, as the scene's transforms).
/// </summary>
public sealed class FigurePose
{
    /// <summary>
    /// Parallel arrays indexed like Data.Bones, with values relative to the parent bone and
    /// rotation in degrees. FigureSampler writes to them directly.
    /// </summary>
    internal readonly float[] x, y, rotation, scaleX, scaleY;
    internal readonly string?[] attachment;
    internal readonly Color[] slotColor;
    private readonly Matrix4x4[] world;

    public FigurePose(FigureData data)
    {
        Data = data;
        var n = data.Bones.Count;
        x = new float[n];
        y = new float[n];
        rotation = new float[n];
        scaleX = new float[n];
        scaleY = new float[n];
        world = new Matrix4x4[n];
        attachment = new string?[data.Slots.Count];
        slotColor = new Color[data.Slots.Count];
        // This fills the local values only; the world matrices stay all zero until the first
        // UpdateWorld.
        SetToSetupPose();
    }

    public FigureData Data { get; }

    /// <summary>Horizontal mirror of the whole figure (1 or -1).</summary>
    public float ScaleXSign { get; set; } = 1;

    /// <summary>
    /// Leaves ScaleXSign and the world matrices alone. FigureTracks.Apply calls this first, so an
    /// attachment set by hand lasts only until the next apply.
    /// </summary>
    public void SetToSetupPose()
    {
        for (var i = 0; i < Data.Bones.Count; i++)
        {
            var b = Data.Bones[i];
            x[i] = b.X;
            y[i] = b.Y;
            rotation[i] = b.Rotation;
            scaleX[i] = b.ScaleX;
            scaleY[i] = b.ScaleY;
        }
        for (var i = 0; i < Data.Slots.Count; i++)
        {
            attachment[i] = Data.Slots[i].Attachment;
            slotColor[i] = Data.Slots[i].Color;
        }
    }

    public string? GetAttachment(string slot)
    {
        var i = Data.FindSlot(slot);
        return i < 0 ? null : attachment[i];
    }

    /// <summary>
    /// A null attachment makes the slot show nothing, and an unknown slot is ignored.
    /// </summary>
    public void SetAttachment(string slot, string? attachment)
    {
        var i = Data.FindSlot(slot);
        if (i >= 0)
            this.attachment[i] = attachment;
    }

    public float GetRotation(string bone)
    {
        var i = Data.FindBone(bone);
        return i < 0 ? 0 : rotation[i];
    }

    /// <summary>
    /// The position is relative to the parent bone, not in figure space; an unknown bone gives
    /// zero.
    /// </summary>
    public Vector2 GetPosition(string bone)
    {
        var i = Data.FindBone(bone);
        return i < 0 ? Vector2.Zero : new Vector2(x[i], y[i]);
    }

    public Color GetSlotColor(string slot)
    {
        var i = Data.FindSlot(slot);
        return i < 0 ? Color.White : slotColor[i];
    }

    /// <summary>Bone to figure space, after <see cref="UpdateWorld"/>.</summary>
    public Matrix4x4 BoneWorld(int bone) => world[bone];

    /// <summary>Computes every bone's matrix from its parent's (parents come before children).</summary>
    public void UpdateWorld()
    {
        for (var i = 0; i < Data.Bones.Count; i++)
        {
            // With row vectors the leftmost matrix acts first: scale, then rotate, then move into
            // the parent's space.
            var local = Matrix4x4.CreateScale(scaleX[i], scaleY[i], 1)
                * Loom.Rotations.AboutZ(rotation[i] * Loom.Mathf.Deg2Rad)
                * Matrix4x4.CreateTranslation(x[i], y[i], 0);
            var parent = Data.Bones[i].Parent;
            // Only root bones take the mirror; children inherit it through their parent. With sign
            // -1, an unturned, unscaled root at x 10 lands at -10, and its child at x 5 lands at
            // -15.
            world[i] = parent < 0 ? local * Matrix4x4.CreateScale(ScaleXSign, 1, 1) : local * world[parent];
        }
    }
}

/// <summary>Samples an animation into a pose, blended over what the pose holds by an alpha.</summary>
internal static class FigureSampler
{
    public static void Apply(FigureAnimation animation, FigurePose pose, float time, float alpha)
    {
        var data = pose.Data;
        if (animation.IsEmpty)
        {
            // The empty animation eases every bone and slot back to its setup values.
            for (var i = 0; i < data.Bones.Count; i++)
            {
                var b = data.Bones[i];
                pose.x[i] = Lerp(pose.x[i], b.X, alpha);
                pose.y[i] = Lerp(pose.y[i], b.Y, alpha);
                pose.rotation[i] = Lerp(pose.rotation[i], b.Rotation, alpha);
                pose.scaleX[i] = Lerp(pose.scaleX[i], b.ScaleX, alpha);
                pose.scaleY[i] = Lerp(pose.scaleY[i], b.ScaleY, alpha);
            }
            for (var i = 0; i < data.Slots.Count; i++)
            {
                pose.slotColor[i] = Color.LerpUnclamped(pose.slotColor[i], data.Slots[i].Color, alpha);
                // A name cannot be blended, so the setup attachment returns only when the ease is
                // complete.
                if (alpha >= 1)
                    pose.attachment[i] = data.Slots[i].Attachment;
            }
            return;
        }
        foreach (var t in animation.Bones)
        {
            var b = data.Bones[t.Bone];
            // The key is added to the setup value before blending: setup 30, key 10, pose 0 and
            // alpha 0.5 give 20. Degrees blend as plain numbers, so 350 to 10 turns back through
            // 180.
            if (Sample(t.Rotate, time, out var r, out _))
                pose.rotation[t.Bone] = Lerp(pose.rotation[t.Bone], b.Rotation + r, alpha);
            if (Sample(t.Translate, time, out var x, out var y))
            {
                pose.x[t.Bone] = Lerp(pose.x[t.Bone], b.X + x, alpha);
                pose.y[t.Bone] = Lerp(pose.y[t.Bone], b.Y + y, alpha);
            }
            if (Sample(t.Scale, time, out var sx, out var sy))
            {
                pose.scaleX[t.Bone] = Lerp(pose.scaleX[t.Bone], b.ScaleX * sx, alpha);
                pose.scaleY[t.Bone] = Lerp(pose.scaleY[t.Bone], b.ScaleY * sy, alpha);
            }
        }
        foreach (var t in animation.Slots)
        {
            // Any weight above 0 switches the picture outright; before the first key the setup
            // attachment shows.
            if (t.Attachment.Count > 0 && alpha > 0)
            {
                var k = LastAtOrBefore(t.Attachment, time, key => key.Time);
                pose.attachment[t.Slot] = k < 0 ? data.Slots[t.Slot].Attachment : t.Attachment[k].Name;
            }
            if (t.Color.Count > 0)
                pose.slotColor[t.Slot] = Color.LerpUnclamped(pose.slotColor[t.Slot], SampleColor(t.Color, time), alpha);
        }
    }

    /// <summary>Rotation and translation keys are offsets from the setup pose; scale keys are factors.</summary>
    private static bool Sample(List<FloatKey> keys, float time, out float x, out float y)
    {
        x = y = 0;
        if (keys.Count == 0)
            return false;
        var i = LastAtOrBefore(keys, time, k => k.Time);
        // Before the first key, that key's value already holds.
        if (i < 0)
        {
            (x, y) = (keys[0].X, keys[0].Y);
            return true;
        }
        var a = keys[i];
        if (i == keys.Count - 1 || a.Curve == KeyCurve.Stepped)
        {
            (x, y) = (a.X, a.Y);
            return true;
        }
        var b = keys[i + 1];
        // Keys at times 1 and 3 sampled at 1.5 give 0.25, so values 10 and 20 yield 12.5.
        var f = b.Time <= a.Time ? 1 : (time - a.Time) / (b.Time - a.Time);
        x = Lerp(a.X, b.X, f);
        y = Lerp(a.Y, b.Y, f);
        return true;
    }

    /// <summary>
    /// Needs at least one key, which Apply checks before calling.
    /// </summary>
    private static Color SampleColor(List<ColorKey> keys, float time)
    {
        var i = LastAtOrBefore(keys, time, k => k.Time);
        if (i < 0)
            return keys[0].Color;
        var a = keys[i];
        if (i == keys.Count - 1 || a.Curve == KeyCurve.Stepped)
            return a.Color;
        var b = keys[i + 1];
        var f = b.Time <= a.Time ? 1 : (time - a.Time) / (b.Time - a.Time);
        return Color.LerpUnclamped(a.Color, b.Color, f);
    }

    /// <summary>
    /// Keys must be in ascending time order, since the scan stops at the first later one. Among
    /// equal times the last wins: times 0, 1, 1, 2 at time 1 give index 2. Returns -1 before the
    /// first key.
    /// </summary>
    private static int LastAtOrBefore<T>(List<T> keys, float time, Func<T, float> timeOf)
    {
        var found = -1;
        for (var i = 0; i < keys.Count; i++)
        {
            if (timeOf(keys[i]) <= time + 1e-6f)
                found = i;
            else
                break;
        }
        return found;
    }

    /// <summary>
    /// Does not clamp t; FigureTracks.Apply keeps alpha within 0 to 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
