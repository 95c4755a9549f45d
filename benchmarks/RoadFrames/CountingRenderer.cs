using System.Numerics;
using Loom.Rendering;

namespace Lantern.RoadFrames;

/// <summary>A renderer that only counts what it is handed: the draw pass's own work, with no drawing of its own.</summary>
internal sealed class CountingRenderer : IUIRenderer
{
    public long Quads { get; private set; }

    public long Triangles { get; private set; }

    public long Texts { get; private set; }

    public void Begin(Vector2 logicalSize)
    {
    }

    public void DrawQuad(in QuadDraw quad) => Quads++;

    public void DrawTriangles(in TriangleDraw triangles) => Triangles += triangles.Indices.Count / 3;

    public void DrawText(in TextDraw text) => Texts++;

    public void End()
    {
    }
}
