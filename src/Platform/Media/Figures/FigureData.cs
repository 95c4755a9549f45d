using Loom.Graphics;

namespace Loom.Media.Figures;

/// <summary>One bone of a figure's tree in its setup pose: a place, a turn (degrees) and a scale in its parent's space.</summary>
public sealed record BoneData(string Name, int Index, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>A drawing slot on a bone: which attachment it shows at setup and its tint. Slots draw in list order.</summary>
public sealed record SlotData(string Name, int Index, int Bone, string? Attachment, Color Color);

/// <summary>A picture placed on a slot's bone: centre, turn, scale and size in figure units.</summary>
public sealed record AttachmentData(string Name, Sprite Image, float X, float Y, float Rotation, float ScaleX, float ScaleY, float Width, float Height);

/// <summary>A named set of attachments by slot and attachment name; slots a skin lacks fall back to "default".</summary>
public sealed class SkinData
{
    private readonly Dictionary<(int Slot, string Name), AttachmentData> attachments = new();

    public SkinData(string name) => Name = name;

    public string Name { get; }

    public void Add(int slot, AttachmentData attachment) => attachments[(slot, attachment.Name)] = attachment;

    public AttachmentData? Find(int slot, string name) => attachments.TryGetValue((slot, name), out var a) ? a : null;

    public int Count => attachments.Count;
}

/// <summary>How a key moves to the next one.</summary>
public enum KeyCurve
{
    Linear,
    Stepped,
}

/// <summary>A keyed value: one number (rotation) or two (translation, scale).</summary>
public readonly record struct FloatKey(float Time, float X, float Y, KeyCurve Curve);

/// <summary>
/// A picture swap at a time. An object, not a value (as a slot's colour key is): the sampler's walk over a list of
/// values is code the release build cannot precompile, compiled in the frame a figure first swaps a picture.
/// </summary>
public sealed record AttachmentKey(float Time, string? Name);

public sealed record ColorKey(float Time, Color Color, KeyCurve Curve);

public readonly record struct FigureEventKey(float Time, string Name);

/// <summary>The keys of one bone in one animation (any may be empty).</summary>
public sealed class BoneTimeline
{
    public required int Bone { get; init; }

    public List<FloatKey> Rotate { get; } = new();

    public List<FloatKey> Translate { get; } = new();

    public List<FloatKey> Scale { get; } = new();
}

/// <summary>The keys of one slot in one animation.</summary>
public sealed class SlotTimeline
{
    public required int Slot { get; init; }

    public List<AttachmentKey> Attachment { get; } = new();

    public List<ColorKey> Color { get; } = new();
}

/// <summary>A named animation of a figure with its length in seconds.</summary>
public sealed class FigureAnimation
{
    public FigureAnimation(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    /// <summary>The animation that holds nothing and eases the figure back to its setup pose.</summary>
    public static readonly FigureAnimation Empty = new("<empty>", 0);

    public string Name { get; }

    public float Duration { get; internal set; }

    public List<BoneTimeline> Bones { get; } = new();

    public List<SlotTimeline> Slots { get; } = new();

    public List<FigureEventKey> Events { get; } = new();

    public bool IsEmpty => ReferenceEquals(this, Empty);
}

/// <summary>A figure's skeleton data: bones, slots, skins, animations and the pictures they use.</summary>
public sealed class FigureData
{
    public FigureData(string name) => Name = name;

    public string Name { get; }

    public List<BoneData> Bones { get; } = new();

    public List<SlotData> Slots { get; } = new();

    public Dictionary<string, SkinData> Skins { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, FigureAnimation> Animations { get; } = new(StringComparer.Ordinal);

    public SkinData DefaultSkin => Skins.TryGetValue("default", out var s) ? s : Skins["default"] = new SkinData("default");

    public FigureAnimation? FindAnimation(string name) => Animations.TryGetValue(name, out var a) ? a : null;

    public int FindBone(string name) => Bones.FindIndex(b => b.Name == name);

    public int FindSlot(string name) => Slots.FindIndex(s => s.Name == name);

    /// <summary>An attachment by slot and name in a skin, falling back to the default skin.</summary>
    public AttachmentData? FindAttachment(SkinData? skin, int slot, string name) =>
        skin?.Find(slot, name) ?? DefaultSkin.Find(slot, name);
}
