/*
 * Checks that a blend-shape mesh reaches the draw pass as a single triangles call, with its
 * vertices shifted by the shape weights. Face puts a renderer on a new canvas, host.Step runs a
 * frame, and Drawn runs the pass into a recorder and hands back the triangles. Each test steps the
 * host after its last change and before it draws. The other tests cover a mesh whose indices are
 * broken and a mesh written inline in a template.
 */
using System.Numerics;
using Loom.Content;
using Loom.Rendering;
using Loom.Tests.Rendering;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

/// <summary>A blend-shape mesh on a canvas, as the draw pass hands it to the renderer.</summary>
[Collection(WorldCollection.Name)]
public sealed class SkinnedMeshRendererTests : UIWorld
{
    private SkinnedMeshRenderer Face(BlendShapeMesh mesh)
    {
        var canvas = Canvas("Game");
        var o = Rect("Face", canvas.SceneObject, new Vector2(300, 200), new Vector2(100, 100));
        o.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        var face = o.AddComponent<SkinnedMeshRenderer>();
        face.SharedMesh = mesh;
        face.Color = Color.Red;
        return face;
    }

    /// <summary>
    /// Takes a new recorder per call, so an earlier pass is not counted, and fails unless the pass
    /// makes exactly one call and that call is triangles.
    /// </summary>
    private static TriangleDraw Drawn()
    {
        var recorder = new DrawRecorder();
        UIDrawPass.Draw(recorder);
        return ((TrianglesCall)Assert.Single(recorder.Calls)).Triangles;
    }

    [Fact]
    public void The_mesh_is_drawn_as_triangles_where_its_weights_put_the_vertices()
    {
        var face = Face(BlendShapeMeshTests.Square());
        host.Step();

        var rest = Drawn();
        Assert.Equal([0, 1, 2, 2, 3, 0], rest.Indices);
        // Vertex 0 lies at (-50, -50) from the pivot, so adding (50, 50) recovers the pivot and
        // the checks below need not know where the rect stands.
        var pivot = rest.Vertices[0].Position + new Vector2(50, 50);
        Assert.Equal(pivot + new Vector2(-50, 50), rest.Vertices[1].Position);
        Assert.All(rest.Vertices, v => Assert.Equal(Color.Red, v.Color));
        Assert.Equal(new Vector2(1, 1), rest.Vertices[2].Uv);

        face.SetBlendShapeWeight(0, 100);
        face.SetBlendShapeWeight(1, 50);
        // The mesh has two shapes, so 2 and -1 are out of range: setting them must not throw, and
        // index 2 still reads back as 0.
        face.SetBlendShapeWeight(2, 100);
        face.SetBlendShapeWeight(-1, 100);
        host.Step();

        var open = Drawn();
        Assert.Equal(pivot + new Vector2(-60, 90), open.Vertices[1].Position);
        Assert.Equal(pivot + new Vector2(60, -50), open.Vertices[3].Position);
        Assert.Equal(2, face.BlendShapeCount);
        Assert.Equal(0f, face.GetBlendShapeWeight(2));
        Assert.Equal(50f, face.GetBlendShapeWeight(1));
    }

    [Fact]
    public void A_mesh_that_cannot_be_drawn_draws_nothing_and_is_reported_once()
    {
        var mesh = BlendShapeMeshTests.Square();
        // A seventh index means the list no longer divides into triples.
        mesh.Triangles.Add(9);
        Face(mesh);
        host.Step();
        var recorder = new DrawRecorder();

        UIDrawPass.Draw(recorder);
        // The second pass meets the same broken mesh and must not add a second log entry.
        UIDrawPass.Draw(recorder);

        Assert.Empty(recorder.Calls);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("网格无法绘制 Face", StringComparison.Ordinal));
    }

    [Fact]
    public void A_template_gives_the_renderer_its_mesh_inline()
    {
        var template = Template.Parse("""
            {
              "$template": 1,
              "name": "Ribbon",
              "rect": { "sizeDelta": [10, 10] },
              "components": [ { "$type": "SkinnedMeshRenderer",
                "SharedMesh": { "Name": "ribbon", "Vertices": [[0, 0], [0, 10], [10, 0]], "Triangles": [0, 1, 2],
                  "BlendShapes": [ { "Name": "lift", "Deltas": [[0, 0], [0, 0], [0, 30]] } ] } } ]
            }
            """, "Test/Ribbon.prefab");

        var ribbon = template.Instantiate(Canvas("Game").SceneObject).GetComponent<SkinnedMeshRenderer>()!;
        // Half of the 30 units of lift raises vertex 2 from (10, 0) to (10, 15); subtracting
        // vertex 0 below cancels the position of the rect.
        ribbon.SetBlendShapeWeight(0, 50);
        host.Step();

        Assert.Equal("ribbon", ribbon.SharedMesh!.Name);
        Assert.Equal(1, ribbon.BlendShapeCount);
        var drawn = Drawn();
        Assert.Equal(new Vector2(10, 15), drawn.Vertices[2].Position - drawn.Vertices[0].Position);
    }
}
