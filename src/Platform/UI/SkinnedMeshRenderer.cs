using System.Numerics;
using Loom.Graphics;
using Loom.Rendering;

namespace Loom.UI;

/// <summary>
/// Draws a <see cref="BlendShapeMesh"/> on a canvas under its blend-shape weights: one mesh unit is one UI pixel,
/// the mesh's origin at the rect's pivot, tinted by the graphic's colour and textured by <see cref="Texture"/>
/// (plain colour without one). The draw pass hands the triangles to the desktop's renderer and to the headless
/// recorder alike. A mesh that cannot be drawn draws nothing and says why once in the log.
/// </summary>
public sealed class SkinnedMeshRenderer : Graphic
{
    private BlendShapeMesh? sharedMesh;
    private float[] weights = [];
    private Vector2[] positions = [];
    private BlendShapeMesh? reported;

    public BlendShapeMesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            var count = value?.BlendShapeCount ?? 0;
            Array.Resize(ref weights, count);
        }
    }

    public Texture2D? Texture { get; set; }

    public override Texture2D? MainTexture => Texture;

    public int BlendShapeCount => weights.Length;

    /// <summary>The shape's weight (0 to 100 for its full move); 0 for an index the mesh has no shape at.</summary>
    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    /// <summary>Sets the shape's weight; an index the mesh has no shape at changes nothing.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0 && index < weights.Length)
            weights[index] = weight;
    }

    protected internal override void OnPopulateMesh(MeshBuilder mesh)
    {
        var source = sharedMesh;
        if (source == null || source.VertexCount == 0)
            return;
        if (source.Problem() is { } problem)
        {
            if (!ReferenceEquals(reported, source))
                Log.Error("网格无法绘制 " + SceneObject.Name + ": " + problem);
            reported = source;
            return;
        }
        if (positions.Length < source.VertexCount)
            positions = new Vector2[source.VertexCount];
        source.Evaluate(weights, positions);
        for (var v = 0; v < source.VertexCount; v++)
        {
            var uv = source.Uvs.Count == 0 ? Vector2.Zero : source.Uvs[v];
            var colour = source.Colors.Count == 0 ? Color : source.Colors[v] * Color;
            mesh.AddVertex(positions[v], uv, colour);
        }
        var triangles = source.Triangles;
        for (var t = 0; t + 2 < triangles.Count; t += 3)
            mesh.AddTriangle(triangles[t], triangles[t + 1], triangles[t + 2]);
    }
}
