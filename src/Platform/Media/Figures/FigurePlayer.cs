using System.Numerics;
using Loom.Graphics;

namespace Loom.Media.Figures;

/// <summary>One picture of a figure's mesh, in figure units: corners bottom-left, top-left, top-right, bottom-right.</summary>
public readonly record struct FigureQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Rect Uv, Texture2D Texture, Color Color);

/// <summary>
/// A figure brought to life: its pose, its tracks and its skin, stepped by a clock and turned into a mesh of
/// textured quads. The scene and UI figure components wrap one.
/// </summary>
public sealed class FigurePlayer
{
    private readonly List<FigureQuad> mesh = new();
    private readonly Dictionary<(int Slot, string Attachment), Sprite> pictureOverrides = new();

    public FigurePlayer(FigureData data)
    {
        Data = data;
        Pose = new FigurePose(data);
        Tracks = new FigureTracks(data);
        Tracks.Apply(Pose);
        Pose.UpdateWorld();
    }

    public FigureData Data { get; }

    public FigurePose Pose { get; }

    public FigureTracks Tracks { get; }

    public SkinData? Skin { get; private set; }

    /// <summary>The figure's own animation speed (1 normal, 0 stopped).</summary>
    public float TimeScale
    {
        get => Tracks.TimeScale;
        set => Tracks.TimeScale = value;
    }

    /// <summary>A frozen figure holds its pose: its clocks do not advance.</summary>
    public bool Freeze { get; set; }

    public bool Reversed
    {
        get => Tracks.Reversed;
        set => Tracks.Reversed = value;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the figure horizontally (the skeleton's horizontal scale, 1 or -1).</summary>
    public float ScaleX
    {
        get => Pose.ScaleXSign;
        set => Pose.ScaleXSign = value < 0 ? -1 : 1;
    }

    /// <summary>Bounds of the mesh built last, in figure units; empty before the first build or without pictures.</summary>
    public Rect LastMeshBounds { get; private set; }

    /// <summary>Pictures in the mesh built last; -1 before the first build.</summary>
    public int LastMeshQuadCount { get; private set; } = -1;

    public bool HasGeneratedMesh => LastMeshQuadCount >= 0;

    /// <summary>Shows another skin; false (and a warning) when the figure has none of that name.</summary>
    public bool SetSkin(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "default")
        {
            Skin = null;
            return true;
        }
        if (!Data.Skins.TryGetValue(name, out var skin))
        {
            Log.Warning("figure " + Data.Name + " has no skin " + name);
            return false;
        }
        Skin = skin;
        return true;
    }

    /// <summary>
    /// Shows another picture in the attachment a slot shows now, keeping its place and size (for this figure
    /// only; the shared data is untouched). False when the slot is unknown or shows nothing.
    /// </summary>
    public bool SetSlotPicture(string slot, Sprite picture)
    {
        var index = Data.FindSlot(slot);
        if (index < 0 || Pose.attachment[index] is not { } name || Data.FindAttachment(Skin, index, name) == null)
            return false;
        pictureOverrides[(index, name)] = picture;
        return true;
    }

    /// <summary>Advances the tracks (unless frozen) and poses the skeleton.</summary>
    public void Update(float delta)
    {
        if (!Freeze && delta != 0)
            Tracks.Update(delta);
        Tracks.Apply(Pose);
        Pose.UpdateWorld();
    }

    /// <summary>The pictures of the current pose in slot order, each tinted by figure and slot colour.</summary>
    public IReadOnlyList<FigureQuad> BuildMesh()
    {
        mesh.Clear();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < Data.Slots.Count; i++)
        {
            var name = Pose.attachment[i];
            if (name == null)
                continue;
            var a = Data.FindAttachment(Skin, i, name);
            if (a == null)
                continue;
            var color = Color * Pose.slotColor[i];
            if (color.A <= 0)
                continue;
            var local = Matrix4x4.CreateScale(a.ScaleX, a.ScaleY, 1) * Rotations.AboutZ(a.Rotation * Mathf.Deg2Rad)
                * Matrix4x4.CreateTranslation(a.X, a.Y, 0) * Pose.BoneWorld(Data.Slots[i].Bone);
            var hw = a.Width / 2;
            var hh = a.Height / 2;
            var p0 = Vector3.Transform(new Vector3(-hw, -hh, 0), local).XY();
            var p1 = Vector3.Transform(new Vector3(-hw, hh, 0), local).XY();
            var p2 = Vector3.Transform(new Vector3(hw, hh, 0), local).XY();
            var p3 = Vector3.Transform(new Vector3(hw, -hh, 0), local).XY();
            foreach (var p in (ReadOnlySpan<Vector2>)[p0, p1, p2, p3])
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var picture = pictureOverrides.TryGetValue((i, name), out var replaced) ? replaced : a.Image;
            mesh.Add(new FigureQuad(p0, p1, p2, p3, picture.UvRect, picture.Texture, color));
        }
        LastMeshQuadCount = mesh.Count;
        LastMeshBounds = mesh.Count == 0 ? default : Rect.FromMinMax(min, max);
        return mesh;
    }
}
