using System.Numerics;
using Loom.Graphics;
using Loom.Rendering.Effects;

namespace Loom.Rendering.Targets;

public enum CameraClearFlags
{
    SolidColor,
    Nothing,
}

/// <summary>
/// Something in the scene a camera can draw (figures, particles, scene sprites). It hands its quads in world
/// space to the context; cameras draw lower <see cref="SortingOrder"/> first, equal orders in hierarchy order.
/// </summary>
public interface IWorldDrawable
{
    int SortingOrder => 0;

    void Draw(WorldDrawContext context);
}

/// <summary>
/// An orthographic camera that renders one sub-tree of the scene into a render target: everything drawable on
/// <see cref="RenderRoot"/> and below (by default the camera's parent and its descendants), whose layer is in
/// <see cref="CullingMask"/>. The view is centred on the camera's world position, <see cref="OrthographicSize"/>
/// world units from the centre to the top edge. Root canvases placed under the camera (on its object or below
/// it) draw over the world into its target, their logical screen stretched over the target, and leave the
/// screen's UI. Cameras with a target render by themselves every frame just before the host draws;
/// <see cref="Render"/> renders at once.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Live = new();
    private static CameraRenderSystem? system;

    static Camera() => EngineState.Register(typeof(Camera), ForgetAll);

    public float OrthographicSize { get; set; } = 5;

    public Color BackgroundColor { get; set; } = Color.Black;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public RenderTarget? TargetTexture
    {
        get => targetTexture;
        set
        {
            if (targetTexture == value)
                return;
            targetTexture = value;
            TargetsVersion++;
        }
    }

    private RenderTarget? targetTexture;

    /// <summary>Counts changes of which cameras render into targets (a target set or cleared, a camera on or off).</summary>
    internal static int TargetsVersion { get; private set; }

    public int CullingMask { get; set; } = ~0;

    /// <summary>The sub-tree drawn; null draws the camera's parent's sub-tree (every root for a root camera).</summary>
    public SceneObject? RenderRoot { get; set; }

    /// <summary>Cameras with lower depth render first.</summary>
    public int Depth { get; set; }

    internal static IReadOnlyList<Camera> All => Live;

    /// <summary>Pixel size of the view: the target's, or the screen's without one.</summary>
    public (int Width, int Height) PixelSize => TargetTexture is { } t ? (t.Width, t.Height) : Application.ScreenSize;

    public float PixelsPerUnit => PixelSize.Height / (2 * MathF.Max(OrthographicSize, 1e-6f));

    /// <summary>A world point in target pixels (origin top left, y down).</summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        var (w, h) = PixelSize;
        var centre = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2(w / 2f + (world.X - centre.X) * ppu, h / 2f - (world.Y - centre.Y) * ppu);
    }

    /// <summary>A world point in screen pixels (origin bottom left, y up).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToPixel(world);
        return new Vector2(p.X, PixelSize.Height - p.Y);
    }

    /// <summary>A screen point (origin bottom left) on the camera's plane in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var (w, h) = PixelSize;
        var centre = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(centre.X + (screen.X - w / 2f) / ppu, centre.Y + (screen.Y - h / 2f) / ppu, 0);
    }

    /// <summary>Renders the sub-tree into the target now; without a target nothing happens.</summary>
    public void Render()
    {
        var target = TargetTexture;
        if (target == null || target.IsReleased)
            return;
        if (ClearFlags == CameraClearFlags.SolidColor)
            target.Clear(BackgroundColor);
        var context = new WorldDrawContext(this);
        var drawables = new List<(IWorldDrawable Drawable, int Order, int Index)>();
        var index = 0;
        foreach (var root in Roots())
        {
            foreach (var d in root.GetComponentsInChildren<IWorldDrawable>())
            {
                if (d is Component c && (!c.IsActiveAndEnabled || (CullingMask & (1 << (c.SceneObject.Layer & 31))) == 0))
                    continue;
                drawables.Add((d, d.SortingOrder, index++));
            }
        }
        drawables.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var (d, _, _) in drawables)
        {
            try
            {
                d.Draw(context);
            }
            catch (Exception e)
            {
                Log.Error(d.GetType().Name + " failed to draw: " + e);
            }
        }
        target.Draw(context.Quads);
        DrawCanvases(target);
    }

    private void DrawCanvases(RenderTarget target)
    {
        var entries = UI.UIOrder.Entries(this);
        if (entries.Count == 0)
            return;
        UI.UIDrawPass.Draw(new TargetUIRenderer(target), entries);
    }

    /// <summary>Whether any enabled camera renders into a target (only then can a canvas belong to one).</summary>
    internal static bool AnyRenderTarget
    {
        get
        {
            foreach (var c in Live)
            {
                if (c.TargetTexture != null)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The camera whose target a canvas draws into: the nearest enabled camera with a target on the canvas's
    /// object or above it; null for a canvas of the screen.
    /// </summary>
    public static Camera? RenderingCanvas(UI.Canvas canvas)
    {
        if (!AnyRenderTarget)
            return null;
        for (var o = canvas.SceneObject; o != null; o = o.Parent)
        {
            if (o.GetComponent<Camera>() is { TargetTexture: not null } camera && camera.IsActiveAndEnabled)
                return camera;
        }
        return null;
    }

    private SceneObject[] Roots()
    {
        if (RenderRoot != null)
            return RenderRoot.IsDestroyed ? [] : [RenderRoot];
        if (SceneObject.Parent is { } parent)
            return [parent];
        return World.RootObjects.ToArray();
    }

    protected override void OnEnable()
    {
        if (system == null)
        {
            system = new CameraRenderSystem();
            Engine.RegisterSystem(system);
        }
        if (!Live.Contains(this))
            Live.Add(this);
        TargetsVersion++;
    }

    protected override void OnDisable()
    {
        Live.Remove(this);
        TargetsVersion++;
    }

    internal static void ForgetAll()
    {
        Live.Clear();
        TargetsVersion++;
    }
}

/// <summary>Collects the quads of one camera's drawables, turned from world space into the camera's pixels.</summary>
public sealed class WorldDrawContext
{
    private readonly Camera camera;

    internal WorldDrawContext(Camera camera) => this.camera = camera;

    internal List<Quad> Quads { get; } = new();

    public Camera Camera => camera;

    /// <summary>A quad by its world corners: bottom-left, top-left, top-right, bottom-right of the picture.</summary>
    public void AddQuad(Vector3 bottomLeft, Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Rect uv, Texture2D? texture, Color color, Effect? effect = null)
    {
        Quads.Add(new Quad(camera.WorldToPixel(bottomLeft), camera.WorldToPixel(topLeft), camera.WorldToPixel(topRight),
            camera.WorldToPixel(bottomRight), uv, texture, color, effect));
    }

    /// <summary>A local rectangle (in the drawable's own space) through a local-to-world matrix.</summary>
    public void AddRect(Rect local, Matrix4x4 localToWorld, Rect uv, Texture2D? texture, Color color, Effect? effect = null)
    {
        AddQuad(
            Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), localToWorld),
            Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), localToWorld),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), localToWorld),
            Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), localToWorld),
            uv, texture, color, effect);
    }

    /// <summary>A sprite at its pivot, <paramref name="pixelsPerUnit"/> sprite pixels to one local unit.</summary>
    public void AddSprite(Sprite sprite, Matrix4x4 localToWorld, Color color, Effect? effect = null, float pixelsPerUnit = 100)
    {
        var size = sprite.Rect.Size / pixelsPerUnit;
        var local = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        AddRect(local, localToWorld, sprite.UvRect, sprite.Texture, color, effect);
    }
}

/// <summary>Renders every enabled camera that has a target, lowest depth first, just before the host draws.</summary>
internal sealed class CameraRenderSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Draw;

    public int Order => -100;

    public void Run()
    {
        if (!AnyRendersToTexture())
            return;
        // OrderBy is stable: cameras of equal depth keep the order they were enabled in.
        var cameras = Camera.All.Where(c => c.TargetTexture != null).OrderBy(c => c.Depth).ToArray();
        foreach (var camera in cameras)
        {
            if (camera.IsActiveAndEnabled)
                camera.Render();
        }
    }

    /// <summary>Most frames have no camera drawing into a texture: they skip the sorting.</summary>
    private static bool AnyRendersToTexture()
    {
        var all = Camera.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].TargetTexture != null)
                return true;
        }
        return false;
    }

    public void Reset()
    {
        Camera.ForgetAll();
        RenderTargetPool.Reset();
        ImmediateDraw.Reset();
    }
}
