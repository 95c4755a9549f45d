/*
 * Tests how a 2D mesh is deformed by weighted blend shapes and how it reports data that cannot be
 * drawn. All tests start from a new Square, so one may damage its lists without touching another.
 * Evaluate writes into a buffer the caller provides and leaves the mesh's own vertices as they
 * were.
 */
using System.Numerics;
using Loom.Rendering;
using Xunit;

namespace Loom.Tests.Rendering;

public sealed class BlendShapeMeshTests
{
    /// <summary>A 100 x 100 square around the origin: "open" lifts the top edge by 40, "wide" pushes the sides out by 20.</summary>
    public static BlendShapeMesh Square() => new()
    {
        Name = "square",
        Vertices = [new(-50, -50), new(-50, 50), new(50, 50), new(50, -50)],
        Uvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
        Triangles = [0, 1, 2, 2, 3, 0],
        BlendShapes =
        [
            new BlendShape { Name = "open", Deltas = [Vector2.Zero, new(0, 40), new(0, 40), Vector2.Zero] },
            new BlendShape { Name = "wide", Deltas = [new(-20, 0), new(-20, 0), new(20, 0), new(20, 0)] },
        ],
    };

    /// <summary>
    /// Columns are the open weight, the wide weight, then the expected left x and top y. Weights
    /// are not clamped to 0..100: with 150 and -50 the top is 50 + 1.5 * 40 = 110 and the left side
    /// is -50 + 0.5 * 20 = -40.
    /// </summary>
    public static TheoryData<float, float, float, float> Weights => new()
    {
        { 0, 0, -50, 50 },
        { 100, 0, -50, 90 },
        { 50, 0, -50, 70 },
        { 50, 100, -70, 70 },
        { 150, -50, -40, 110 },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void A_vertex_moves_by_each_shapes_delta_times_its_weight_in_percent(float open, float wide, float leftX, float topY)
    {
        var mesh = Square();
        var positions = new Vector2[mesh.VertexCount];

        mesh.Evaluate([open, wide], positions);

        Assert.Equal(new Vector2(leftX, topY), positions[1]);
        Assert.Equal(new Vector2(leftX, -50), positions[0]);
        Assert.Equal(new Vector2(-leftX, topY), positions[2]);
        // The rest position must survive, or repeated evaluations would add up.
        Assert.Equal(new Vector2(-50, 50), mesh.Vertices[1]);
    }

    [Fact]
    public void Missing_weights_count_as_nothing_and_shapes_are_found_by_name()
    {
        var mesh = Square();
        var positions = new Vector2[4];

        // One weight for two shapes: "wide" gets none and counts as 0, so x stays at 50.
        mesh.Evaluate([100], positions);

        Assert.Equal(new Vector2(50, 90), positions[2]);
        Assert.Equal(1, mesh.GetBlendShapeIndex("wide"));
        // Names are matched by case, and -1 means not found.
        Assert.Equal(-1, mesh.GetBlendShapeIndex("Wide"));
        // The buffer has room for three of the four vertices, which is refused.
        Assert.Throws<ArgumentException>(() => mesh.Evaluate([], new Vector2[3]));
    }

    /// <summary>
    /// Null stands for a mesh that can be drawn. The "none" fault matches no case in the switch, so
    /// the square is checked unchanged.
    /// </summary>
    public static TheoryData<string, string?> Problems => new()
    {
        { "none", null },
        { "triangle count", "三角形列表有5个索引，不是三的倍数" },
        { "triangle index", "三角形指向网格没有的顶点" },
        { "uvs", "4个顶点却有3个纹理坐标" },
        { "colours", "4个顶点却有1个颜色" },
        { "deltas", "形变wide只有2个偏移，网格有4个顶点" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_mesh_that_cannot_be_drawn_says_why(string fault, string? problem)
    {
        var mesh = Square();
        switch (fault)
        {
            case "triangle count":
                mesh.Triangles.RemoveAt(5);
                break;
            case "triangle index":
                // The vertices are numbered 0 to 3, so 4 is the first index out of range.
                mesh.Triangles[4] = 4;
                break;
            case "uvs":
                mesh.Uvs.RemoveAt(0);
                break;
            case "colours":
                // An empty colour list is accepted, as the unchanged square shows, but one that
                // has entries must match the vertex count.
                mesh.Colors.Add(Color.Red);
                break;
            case "deltas":
                mesh.BlendShapes[1].Deltas.RemoveRange(2, 2);
                break;
        }

        // The text is compared in full, so a change of wording in Problem has to be repeated in
        // the table.
        Assert.Equal(problem, mesh.Problem());
    }
}
