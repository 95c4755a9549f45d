using System.Numerics;
using Loom.Rendering;

namespace Loom.UI;

/// <summary>
/// Something drawn on a canvas: a colour, an optional material, whether the pointer can hit it, an
/// overridable hit test and an overridable mesh step that produces its vertices and triangles in local space.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>
    /// A tint multiplied into the colour when drawn, owned by controls (hover and press tints) so that
    /// <see cref="Color"/> stays the designer's.
    /// </summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour as drawn: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawnColor => Color * StateTint;

    /// <summary>The effect to draw with; null draws plainly.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The canvas this graphic draws on (the nearest above it).</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh samples; null is plain white.</summary>
    public virtual Graphics.Texture2D? MainTexture => null;

    protected override void Awake() => UISystems.EnsureRegistered();

    protected override void OnEnable() => LayoutRebuilder.MarkDirty(SceneObject);

    protected override void OnDisable() => LayoutRebuilder.MarkDirty(SceneObject);

    /// <summary>
    /// Whether the pointer at <paramref name="screenPoint"/> hits this graphic. The rect test and canvas groups
    /// are already passed when this is asked; override for shaped hit areas.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Full pointer test: enabled target, inside the rect, inside every mask, not hidden by groups, own test.</summary>
    public bool Raycast(Vector2 screenPoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled || SceneObject.RectTransform is not { } rt)
            return false;
        if (!rt.ContainsScreenPoint(screenPoint))
            return false;
        if (Mask.ClipFor(SceneObject) is { } clip && !clip.Contains(screenPoint))
            return false;
        if (!CanvasGroup.BlocksRaycastsAt(SceneObject))
            return false;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IRaycastFilter f && components[i].IsActiveAndEnabled && !f.IsRaycastLocationValid(screenPoint))
                return false;
        }
        return IsRaycastLocationValid(screenPoint);
    }

    /// <summary>
    /// Whether the graphic, as it stands, paints every point of its rect with nothing showing through: a plain
    /// opaque colour or an opaque picture drawn over the whole rect, with no effect. The draw pass draws nothing
    /// beneath a graphic that does so over the whole screen. Only a graphic that knows its own mesh says yes.
    /// </summary>
    protected internal virtual bool PaintsRectOpaquely => false;

    /// <summary>The mesh step: fill <paramref name="mesh"/> in local space. The default is the rect in the colour.</summary>
    protected internal virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = RectTransform.Rect;
        mesh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, Color);
    }

    /// <summary>Draws this graphic: its mesh, tinted by <paramref name="alpha"/>, in world space.</summary>
    protected internal virtual void Draw(IUIRenderer renderer, MeshBuilder mesh, float alpha, Rect? clip)
    {
        mesh.Clear();
        OnPopulateMesh(mesh);
        if (mesh.IsEmpty)
            return;
        var factor = StateTint with { A = StateTint.A * alpha };
        if (factor != Color.White)
            mesh.Tint(factor);
        var m = RectTransform.LocalToWorld;
        var verts = mesh.Vertices;
        if (mesh.IsQuadsOnly)
        {
            var quadStarts = mesh.QuadStarts;
            for (var q = 0; q < quadStarts.Count; q++)
            {
                var start = quadStarts[q];
                var bl = verts[start];
                var tr = verts[start + 2];
                var uv = Rect.FromMinMax(bl.Uv, tr.Uv);
                renderer.DrawQuad(new QuadDraw(MainTexture, uv,
                    World(bl.Position), World(verts[start + 1].Position), World(tr.Position), World(verts[start + 3].Position),
                    bl.Color, clip, Material, this));
            }
            return;
        }
        var world = new UIVertex[verts.Count];
        for (var i = 0; i < verts.Count; i++)
            world[i] = verts[i] with { Position = World(verts[i].Position) };
        renderer.DrawTriangles(new TriangleDraw(MainTexture, world, mesh.Indices.ToArray(), clip, Material, this));

        Vector2 World(Vector2 p) => Vector3.Transform(new Vector3(p, 0), m).XY();
    }
}

/// <summary>A component that narrows where its object can be hit (shaped buttons and the like).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
