using System.Numerics;

namespace Loom.Rendering;

/// <summary>One blend shape of a mesh: how far each vertex moves when the shape's weight is full (100).</summary>
public sealed class BlendShape
{
    public string Name { get; set; } = "";

    /// <summary>One offset per vertex of the mesh, in the mesh's units.</summary>
    public List<Vector2> Deltas { get; set; } = new();
}

/// <summary>
/// A flat triangle mesh with blend shapes: vertices, optional texture coordinates (v from the bottom) and vertex
/// colours, triangles as index triples, and shapes that move the vertices. A vertex stands at its base position
/// plus, for every shape, the shape's delta times its weight / 100 (weights are percentages, as in the common
/// skinned-mesh tools; values past 100 or below 0 extrapolate).
/// </summary>
public sealed class BlendShapeMesh
{
    public const float FullWeight = 100f;

    public string Name { get; set; } = "";

    public List<Vector2> Vertices { get; set; } = new();

    /// <summary>Texture coordinates, one per vertex, or none (every vertex samples the texture's corner).</summary>
    public List<Vector2> Uvs { get; set; } = new();

    /// <summary>Vertex colours, one per vertex, or none (white).</summary>
    public List<Color> Colors { get; set; } = new();

    public List<int> Triangles { get; set; } = new();

    public List<BlendShape> BlendShapes { get; set; } = new();

    public int VertexCount => Vertices.Count;

    public int BlendShapeCount => BlendShapes.Count;

    /// <summary>The index of the shape with the name; -1 when there is none.</summary>
    public int GetBlendShapeIndex(string name) => BlendShapes.FindIndex(s => s.Name == name);

    /// <summary>Why the mesh cannot be drawn (lists of the wrong length, a triangle naming a vertex it lacks); none when it can.</summary>
    public string? Problem()
    {
        var count = Vertices.Count;
        if (Triangles.Count % 3 != 0)
            return "三角形列表有" + Triangles.Count + "个索引，不是三的倍数";
        if (Triangles.Any(i => i < 0 || i >= count))
            return "三角形指向网格没有的顶点";
        if (Uvs.Count != 0 && Uvs.Count != count)
            return count + "个顶点却有" + Uvs.Count + "个纹理坐标";
        if (Colors.Count != 0 && Colors.Count != count)
            return count + "个顶点却有" + Colors.Count + "个颜色";
        foreach (var shape in BlendShapes)
        {
            if (shape.Deltas.Count != count)
                return "形变" + shape.Name + "只有" + shape.Deltas.Count + "个偏移，网格有" + count + "个顶点";
        }
        return null;
    }

    /// <summary>
    /// Writes each vertex's position under the weights (one per shape; missing weights count as 0) into
    /// <paramref name="positions"/>, which must hold <see cref="VertexCount"/> entries.
    /// </summary>
    public void Evaluate(IReadOnlyList<float> weights, Span<Vector2> positions)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (positions.Length < Vertices.Count)
            throw new ArgumentException("room for " + positions.Length + " of " + Vertices.Count + " vertices", nameof(positions));
        for (var v = 0; v < Vertices.Count; v++)
            positions[v] = Vertices[v];
        for (var s = 0; s < BlendShapes.Count && s < weights.Count; s++)
        {
            var w = weights[s] / FullWeight;
            if (w == 0f)
                continue;
            var deltas = BlendShapes[s].Deltas;
            for (var v = 0; v < Vertices.Count && v < deltas.Count; v++)
                positions[v] += deltas[v] * w;
        }
    }
}
