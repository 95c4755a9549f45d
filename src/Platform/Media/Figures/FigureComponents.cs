using System.Numerics;
using Loom.Rendering.Effects;
using Loom.Rendering.Targets;

namespace Loom.Media.Figures;

/// <summary>
/// What scene and UI figures share: the figure by data or name, its tracks, speed, freeze, reversal, skin, tint,
/// grey look and the bounds of the mesh drawn last. The clock is the frame's scaled time.
/// </summary>
public abstract class FigureComponent : Component
{
    private FigurePlayer? player;
    private string? figureName;
    private string? skin;

    /// <summary>The figure to load by name through <see cref="FigureLibrary"/>.</summary>
    public string? FigureName
    {
        get => figureName;
        set
        {
            figureName = value;
            if (string.IsNullOrEmpty(value))
                return;
            var data = FigureLibrary.Find(value);
            if (data != null)
                Data = data;
        }
    }

    public FigureData? Data
    {
        get => player?.Data;
        set
        {
            player = value == null ? null : new FigurePlayer(value) { TimeScale = timeScale, Freeze = freeze, Reversed = reversed, Color = color };
            if (player != null && skin != null)
                player.SetSkin(skin);
        }
    }

    /// <summary>The running figure; null until data is set.</summary>
    public FigurePlayer? Player => player;

    public FigureTracks? AnimationState => player?.Tracks;

    private float timeScale = 1;
    private bool freeze;
    private bool reversed;
    private Color color = Color.White;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            timeScale = value;
            if (player != null)
                player.TimeScale = value;
        }
    }

    public bool Freeze
    {
        get => freeze;
        set
        {
            freeze = value;
            if (player != null)
                player.Freeze = value;
        }
    }

    public bool Reversed
    {
        get => reversed;
        set
        {
            reversed = value;
            if (player != null)
                player.Reversed = value;
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (player != null)
                player.Color = value;
        }
    }

    /// <summary>Draws the figure in greys (the figure's grey look).</summary>
    public bool Grey { get; set; }

    /// <summary>An effect for the whole figure; <see cref="Grey"/> wins when set.</summary>
    public Effect? Effect { get; set; }

    public string? Skin
    {
        get => skin;
        set
        {
            if (player == null || player.SetSkin(value))
                skin = value;
        }
    }

    public Rect LastMeshBounds => player?.LastMeshBounds ?? default;

    public TrackEntry? SetAnimation(int track, string animation, bool loop) => player?.Tracks.SetAnimation(track, animation, loop);

    public TrackEntry? AddAnimation(int track, string animation, bool loop, float delay) => player?.Tracks.AddAnimation(track, animation, loop, delay);

    public TrackEntry? SetEmptyAnimation(int track, float mixDuration) => player?.Tracks.SetEmptyAnimation(track, mixDuration);

    public TrackEntry? AddEmptyAnimation(int track, float mixDuration, float delay) => player?.Tracks.AddEmptyAnimation(track, mixDuration, delay);

    public void ClearTrack(int track) => player?.Tracks.ClearTrack(track);

    public TrackEntry? GetCurrent(int track) => player?.Tracks.GetCurrent(track);

    /// <summary>Poses the figure at a time of one animation without touching the tracks (sequencer scrubbing).</summary>
    public void Sample(string animation, float time)
    {
        var a = player?.Data.FindAnimation(animation);
        if (player == null || a == null)
            return;
        player.Pose.SetToSetupPose();
        FigureSampler.Apply(a, player.Pose, a.Duration > 0 ? Mathf.Repeat(time, a.Duration) : 0, 1);
        player.Pose.UpdateWorld();
        sampledThisFrame = true;
    }

    private bool sampledThisFrame;

    protected internal Effect? DrawEffect => Grey ? GreyLook : Effect;

    private static readonly Effect GreyLook = new(EffectKind.Grey);

    protected override void LateUpdate()
    {
        if (player == null)
            return;
        if (sampledThisFrame)
        {
            sampledThisFrame = false;
            return;
        }
        player.Update(Time.DeltaTime);
    }
}

/// <summary>A figure in the scene, drawn by cameras: <see cref="PixelsPerUnit"/> figure units to one world unit.</summary>
public sealed class SceneFigure : FigureComponent, IWorldDrawable
{
    public float PixelsPerUnit { get; set; } = 100;

    public int SortingOrder { get; set; }

    public void Draw(WorldDrawContext context)
    {
        if (Player == null)
            return;
        var toWorld = Matrix4x4.CreateScale(1 / PixelsPerUnit) * Transform.LocalToWorld;
        foreach (var q in Player.BuildMesh())
        {
            context.AddQuad(Vector3.Transform(new Vector3(q.P0, 0), toWorld), Vector3.Transform(new Vector3(q.P1, 0), toWorld),
                Vector3.Transform(new Vector3(q.P2, 0), toWorld), Vector3.Transform(new Vector3(q.P3, 0), toWorld), q.Uv, q.Texture, q.Color, DrawEffect);
        }
    }
}

/// <summary>
/// A figure on a UI object: one figure unit is one UI pixel of the object's rect, the figure's origin at the
/// rect's pivot. The UI layer draws <see cref="BuildMesh"/> with <see cref="MeshEffect"/>.
/// </summary>
public sealed class UIFigure : FigureComponent
{
    /// <summary>The current pose's pictures in the rect's local space.</summary>
    public IReadOnlyList<FigureQuad> BuildMesh() => Player?.BuildMesh() ?? [];

    public Effect? MeshEffect => DrawEffect;
}
