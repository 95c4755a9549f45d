using System.Numerics;
using Loom.Rendering;
using Loom.Rendering.Effects;
using Loom.Rendering.Targets;
using Loom.UI;

namespace Loom.Media.Figures;

/// <summary>
/// What scene and UI figures share: the figure by data or name, its tracks, speed, freeze, reversal, skin and
/// tint, and the bounds of the mesh built last. Settings made before the data arrives carry over to it.
/// </summary>
public sealed class FigureHandle
{
    private FigurePlayer? player;
    private string? figureName;
    private string? skin;
    private float timeScale = 1;
    private bool freeze;
    private bool reversed;
    private bool sampled;

    /// <summary>The figure to load by name through <see cref="FigureLibrary"/>.</summary>
    public string? FigureName
    {
        get => figureName;
        set
        {
            figureName = value;
            if (!string.IsNullOrEmpty(value) && FigureLibrary.Find(value) is { } data)
                Data = data;
        }
    }

    public FigureData? Data
    {
        get => player?.Data;
        set
        {
            player = value == null ? null : new FigurePlayer(value) { TimeScale = timeScale, Freeze = freeze, Reversed = reversed };
            if (player != null && skin != null && !player.SetSkin(skin))
                skin = null;
        }
    }

    /// <summary>The running figure; null until data is set.</summary>
    public FigurePlayer? Player => player;

    public FigureTracks? AnimationState => player?.Tracks;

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

    public string? Skin
    {
        get => skin;
        set
        {
            if (player == null || player.SetSkin(value))
                skin = value;
        }
    }

    /// <summary>The skeleton's horizontal scale: 1 faces as drawn, -1 mirrored.</summary>
    public float ScaleX
    {
        get => player?.ScaleX ?? 1;
        set
        {
            if (player != null)
                player.ScaleX = value;
        }
    }

    public Rect LastMeshBounds => player?.LastMeshBounds ?? default;

    public TrackEntry? SetAnimation(int track, string animation, bool loop) => player?.Tracks.SetAnimation(track, animation, loop);

    public TrackEntry? AddAnimation(int track, string animation, bool loop, float delay) => player?.Tracks.AddAnimation(track, animation, loop, delay);

    public TrackEntry? SetEmptyAnimation(int track, float mixDuration) => player?.Tracks.SetEmptyAnimation(track, mixDuration);

    public TrackEntry? AddEmptyAnimation(int track, float mixDuration, float delay) => player?.Tracks.AddEmptyAnimation(track, mixDuration, delay);

    public void ClearTrack(int track) => player?.Tracks.ClearTrack(track);

    public void ClearTracks() => player?.Tracks.ClearTracks();

    public TrackEntry? GetCurrent(int track) => player?.Tracks.GetCurrent(track);

    public bool TryGetDuration(string animation, out float seconds)
    {
        var a = player?.Data.FindAnimation(animation);
        seconds = a?.Duration ?? 0;
        return a != null;
    }

    /// <summary>An animator's state starts a skeletal animation: it is set on the track of the animator layer, clocked by the animator.</summary>
    public void PlayAnimation(string animation, bool loop, int layer)
    {
        if (SetAnimation(layer, animation, loop) != null)
            player!.Tracks.SetTrackTime(layer, 0);
    }

    public void SetAnimationTime(int layer, float seconds, float weight) => player?.Tracks.SetTrackTime(layer, seconds, weight);

    /// <summary>Poses the figure at a time of one animation for this frame, leaving the tracks alone (sequencer scrubbing).</summary>
    public void Sample(string animation, float time)
    {
        var a = player?.Data.FindAnimation(animation);
        if (player == null || a == null)
            return;
        player.Pose.SetToSetupPose();
        FigureSampler.Apply(a, player.Pose, a.Duration > 0 ? MathF.Min(time, a.Duration) : 0, 1);
        player.Pose.UpdateWorld();
        sampled = true;
    }

    /// <summary>An animation set on track 0 when the component starts (authored in templates).</summary>
    public string? StartAnimation { get; set; }

    public bool StartLoop { get; set; } = true;

    internal void Begin()
    {
        if (!string.IsNullOrEmpty(StartAnimation) && player != null && player.Tracks.GetCurrent(0) == null)
            SetAnimation(0, StartAnimation, StartLoop);
    }

    /// <summary>One frame: a sampled pose stands for this frame, otherwise the tracks advance.</summary>
    internal void Tick(float delta)
    {
        if (player == null)
            return;
        if (sampled)
        {
            sampled = false;
            return;
        }
        player.Update(delta);
    }
}

/// <summary>
/// A figure in the scene, drawn by cameras with <see cref="PixelsPerUnit"/> figure units to one world unit. The
/// clock is the frame's scaled time; the figure poses in the late update, after routines changed its tracks.
/// </summary>
public sealed class SceneFigure : Component, IWorldDrawable, Loom.Media.Sequencer.ISequenceAnimated, Loom.Animation.ISkeletalAnimationTarget
{
    private static readonly Effect GreyLook = new(EffectKind.Grey);

    public FigureHandle Figure { get; } = new();

    // ---- what templates set (the handle holds it)

    public FigureData? Data
    {
        get => Figure.Data;
        set => Figure.Data = value;
    }

    public string? FigureName
    {
        get => Figure.FigureName;
        set => Figure.FigureName = value;
    }

    public string? Skin
    {
        get => Figure.Skin;
        set => Figure.Skin = value;
    }

    public float TimeScale
    {
        get => Figure.TimeScale;
        set => Figure.TimeScale = value;
    }

    public string? StartAnimation
    {
        get => Figure.StartAnimation;
        set => Figure.StartAnimation = value;
    }

    public bool StartLoop
    {
        get => Figure.StartLoop;
        set => Figure.StartLoop = value;
    }

    public float PixelsPerUnit { get; set; } = 100;

    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Draws the figure in greys.</summary>
    public bool Grey { get; set; }

    /// <summary>An effect for the whole figure; <see cref="Grey"/> wins when set.</summary>
    public Effect? Effect { get; set; }

    protected override void Start() => Figure.Begin();

    protected override void LateUpdate() => Figure.Tick(Time.DeltaTime);

    public void SampleSequenceClip(string clip, double time, double duration) => Figure.Sample(clip, (float)time);

    public bool TryGetDuration(string animation, out float seconds) => Figure.TryGetDuration(animation, out seconds);

    public void PlayAnimation(string animation, bool loop, int layer) => Figure.PlayAnimation(animation, loop, layer);

    public void SetAnimationTime(int layer, float seconds, float weight) => Figure.SetAnimationTime(layer, seconds, weight);

    public void Draw(WorldDrawContext context)
    {
        if (Figure.Player is not { } player)
            return;
        var toWorld = Matrix4x4.CreateScale(1 / PixelsPerUnit) * Transform.LocalToWorld;
        var effect = Grey ? GreyLook : Effect;
        foreach (var q in player.BuildMesh())
        {
            context.AddQuad(Vector3.Transform(new Vector3(q.P0, 0), toWorld), Vector3.Transform(new Vector3(q.P1, 0), toWorld),
                Vector3.Transform(new Vector3(q.P2, 0), toWorld), Vector3.Transform(new Vector3(q.P3, 0), toWorld),
                q.Uv, q.Texture, q.Color * Color, effect);
        }
    }
}

/// <summary>
/// A figure drawn on a canvas: one figure unit is one UI pixel, the figure's origin at the rect's pivot. The
/// graphic's colour tints it and its material gives its look (the grey material greys it).
/// </summary>
public sealed class UIFigure : Graphic, Loom.Media.Sequencer.ISequenceAnimated, Loom.Animation.ISkeletalAnimationTarget
{
    public FigureHandle Figure { get; } = new();

    // ---- what templates set (the handle holds it)

    public FigureData? Data
    {
        get => Figure.Data;
        set => Figure.Data = value;
    }

    public string? FigureName
    {
        get => Figure.FigureName;
        set => Figure.FigureName = value;
    }

    public string? Skin
    {
        get => Figure.Skin;
        set => Figure.Skin = value;
    }

    public float TimeScale
    {
        get => Figure.TimeScale;
        set => Figure.TimeScale = value;
    }

    public string? StartAnimation
    {
        get => Figure.StartAnimation;
        set => Figure.StartAnimation = value;
    }

    public bool StartLoop
    {
        get => Figure.StartLoop;
        set => Figure.StartLoop = value;
    }

    /// <summary>Creates a UI figure object named "RigelSkeleton" under a parent from figure data.</summary>
    public static UIFigure Spawn(SceneObject parent, FigureData data, string name = "RigelSkeleton")
    {
        var o = SceneObject.CreateUI(name, parent);
        var figure = o.AddComponent<UIFigure>();
        figure.Figure.Data = data;
        return figure;
    }

    protected override void Start() => Figure.Begin();

    protected override void LateUpdate() => Figure.Tick(Time.DeltaTime);

    public void SampleSequenceClip(string clip, double time, double duration) => Figure.Sample(clip, (float)time);

    public bool TryGetDuration(string animation, out float seconds) => Figure.TryGetDuration(animation, out seconds);

    public void PlayAnimation(string animation, bool loop, int layer) => Figure.PlayAnimation(animation, loop, layer);

    public void SetAnimationTime(int layer, float seconds, float weight) => Figure.SetAnimationTime(layer, seconds, weight);

    /// <summary>
    /// The area the figure's pictures cover on the screen in its pose now, which may reach past its own rect (the
    /// hair, a raised arm); none while it draws no picture.
    /// </summary>
    public Rect? DrawnWorldRect()
    {
        if (Figure.Player is not { } player || player.BuildMesh().Count == 0)
            return null;
        var bounds = player.LastMeshBounds;
        var m = RectTransform.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[bounds.Min, new Vector2(bounds.XMin, bounds.YMax), bounds.Max, new Vector2(bounds.XMax, bounds.YMin)])
        {
            var world = Vector3.Transform(new Vector3(corner, 0), m).XY();
            min = Vector2.Min(min, world);
            max = Vector2.Max(max, world);
        }
        return Rect.FromMinMax(min, max);
    }

    protected internal override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (Figure.Player is not { } player)
            return;
        foreach (var q in player.BuildMesh())
        {
            var color = q.Color * Color;
            var a = mesh.AddVertex(q.P0, q.Uv.Min, color);
            mesh.AddVertex(q.P1, new Vector2(q.Uv.XMin, q.Uv.YMax), color);
            mesh.AddVertex(q.P2, q.Uv.Max, color);
            mesh.AddVertex(q.P3, new Vector2(q.Uv.XMax, q.Uv.YMin), color);
            mesh.AddTriangle(a, a + 1, a + 2);
            mesh.AddTriangle(a + 2, a + 3, a);
        }
    }

    /// <summary>Each picture may sit in its own texture, so every quad goes to the renderer on its own.</summary>
    protected internal override void Draw(IUIRenderer renderer, MeshBuilder mesh, float alpha, Rect? clip)
    {
        if (Figure.Player is not { } player)
            return;
        var m = RectTransform.LocalToWorld;
        foreach (var q in player.BuildMesh())
        {
            var color = q.Color * Color;
            if (alpha < 1f)
                color = color with { A = color.A * alpha };
            renderer.DrawQuad(new QuadDraw(q.Texture, q.Uv, World(q.P0), World(q.P1), World(q.P2), World(q.P3), color, clip, Material, this));
        }

        Vector2 World(Vector2 p) => Vector3.Transform(new Vector3(p, 0), m).XY();
    }
}
