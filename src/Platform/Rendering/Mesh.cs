using System.Numerics;

namespace Loom.Rendering;

/// <summary>A UI vertex: position in the graphic's local space (y up), texture coordinate (v from the bottom), colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// The vertices and triangles a graphic produces in its mesh step. Quads added with <see cref="AddQuad"/> are
/// remembered as quads so the draw pass can hand them to the renderer as sprites; loose triangles are drawn as a
/// triangle list.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();
    private readonly List<int> quadStarts = new();

    public IReadOnlyList<UIVertex> Vertices => vertices;

    /// <summary>Triangles as index triples into <see cref="Vertices"/>.</summary>
    public IReadOnlyList<int> Indices => indices;

    /// <summary>First vertex of each quad (bottom-left, top-left, top-right, bottom-right).</summary>
    public IReadOnlyList<int> QuadStarts => quadStarts;

    public int VertexCount => vertices.Count;

    public bool IsEmpty => indices.Count == 0;

    /// <summary>True when every triangle belongs to a quad.</summary>
    public bool IsQuadsOnly => indices.Count == quadStarts.Count * 6;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
        quadStarts.Clear();
    }

    public int AddVertex(UIVertex v)
    {
        vertices.Add(v);
        return vertices.Count - 1;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color) => AddVertex(new UIVertex(position, uv, color));

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>An axis-aligned rectangle (in local space) with a uv rectangle and one colour.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y)
            return;
        var start = vertices.Count;
        vertices.Add(new UIVertex(min, uvMin, color));
        vertices.Add(new UIVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color));
        vertices.Add(new UIVertex(max, uvMax, color));
        vertices.Add(new UIVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color));
        indices.Add(start);
        indices.Add(start + 1);
        indices.Add(start + 2);
        indices.Add(start + 2);
        indices.Add(start + 3);
        indices.Add(start);
        quadStarts.Add(start);
    }

    /// <summary>Multiplies every vertex colour (canvas-group alpha and the like).</summary>
    public void Tint(Color factor)
    {
        for (var i = 0; i < vertices.Count; i++)
            vertices[i] = vertices[i] with { Color = vertices[i].Color * factor };
    }
}
