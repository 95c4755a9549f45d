/*
 * Checks the mesh that SlicedFill.Build makes for a nine-slice picture that is only partly filled.
 * Bar describes the input, Build runs the code and rejects NaN or infinite output, and Columns
 * reduces the mesh to the x and u range of each visible column. The mesh is a grid of up to three
 * columns by three rows, with 4 vertices and 6 indices per quad, so the vertex count tells how
 * many cells were emitted, flat ones included.
 */
using System.Numerics;
using Loom;
using Vesk.UI;
using Xunit;

namespace MistyHarbour.Tests.Framework.UI;

/// <summary>A 200-unit progress bar over a 100-pixel sprite with 25-pixel end caps (t = 0.125, u = 0.75).</summary>
public sealed class SlicedFillTests
{
    /// <summary>
    /// The vertical borders are 0, so the bottom and top rows are flat and only the middle row has
    /// height. Cap sizes are in pixels of a 100-pixel sprite, hence the division by 100 for the
    /// inner UVs.
    /// </summary>
    private static SlicedFillInput Bar(float fill, float leftCap = 25, float rightCap = 25, float width = 200, bool centre = true) => new()
    {
        OuterUv = new Vector4(0, 0, 1, 1),
        InnerUv = new Vector4(leftCap / 100f, 0, 1 - rightCap / 100f, 1),
        Border = new Vector4(leftCap, 0, rightCap, 0),
        DrawRect = new Rect(0, 0, width, 20),
        OwnSize = new Vector2(width, 20),
        PixelsPerUnit = 1,
        Axis = SlicedFillAxis.Horizontal,
        FillAmount = fill,
        FillCenter = centre,
        Color = Color.White,
    };

    private static UIMeshData Build(SlicedFillInput input)
    {
        var mesh = new UIMeshData();
        SlicedFill.Build(input, mesh);
        // Divisions by a zero cap or zero size would surface here as NaN or infinity, so every
        // test that uses this helper guards against them.
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        Assert.All(mesh.Uvs, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y)));
        return mesh;
    }

    /// <summary>The x extent and u extent of each column of a bar whose rows are 0, 20 and 0 units high.</summary>
    private static List<(float X0, float X1, float U0, float U1)> Columns(UIMeshData mesh) =>
        Enumerable.Range(0, mesh.VertexCount / 4)
            .Where(q => mesh.Positions[q * 4 + 1].Y - mesh.Positions[q * 4].Y > 0)
            .Select(q => (mesh.Positions[q * 4].X, mesh.Positions[q * 4 + 2].X, mesh.Uvs[q * 4].X, mesh.Uvs[q * 4 + 2].X))
            .ToList();

    /// <summary>
    /// The fill edge is fill x 200. At 0.0625 it lies at 12.5, half of the left cap, so u stops at
    /// 0.125; at 0.9375 it lies 12.5 into the right cap, so u stops at 0.875. A cut centre still
    /// spans u 0.25 to 0.75, because it is stretched and not cropped. Fills outside 0 to 1 are
    /// clamped.
    /// </summary>
    public static TheoryData<float, int, float[]> HorizontalCases => new()
    {
        // fill, quads (columns x 3 rows), then per drawn column: x0, x1, u0, u1
        { 0f, 3, [0, 0, 0, 0] },
        { 0.0625f, 3, [0, 12.5f, 0, 0.125f] },
        { 0.5f, 6, [0, 25, 0, 0.25f, 25, 100, 0.25f, 0.75f] },
        { 1f, 9, [0, 25, 0, 0.25f, 25, 175, 0.25f, 0.75f, 175, 200, 0.75f, 1] },
        { 0.9375f, 9, [0, 25, 0, 0.25f, 25, 175, 0.25f, 0.75f, 175, 187.5f, 0.75f, 0.875f] },
        { 1.5f, 9, [0, 25, 0, 0.25f, 25, 175, 0.25f, 0.75f, 175, 200, 0.75f, 1] },
        { -0.5f, 3, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void Horizontal_fill_cuts_the_caps_and_stretches_the_centre(float fill, int quads, float[] columns)
    {
        var mesh = Build(Bar(fill));

        // Quads are counted over all three rows, flat ones included, while Columns below sees just
        // the middle row.
        Assert.Equal(quads * 4, mesh.VertexCount);
        Assert.Equal(quads * 6, mesh.Indices.Count);
        var expected = columns.Chunk(4).Select(c => (c[0], c[1], c[2], c[3])).ToList();
        var actual = Columns(mesh);
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Item1, actual[i].X0, 3);
            Assert.Equal(expected[i].Item2, actual[i].X1, 3);
            Assert.Equal(expected[i].Item3, actual[i].U0, 4);
            Assert.Equal(expected[i].Item4, actual[i].U1, 4);
        }
    }

    /// <summary>
    /// A cap of length 0 is complete as soon as the fill reaches its start, so its column is
    /// emitted along with the next one. With no left cap, fill 0 gives two flat columns, 6 quads;
    /// with a 25-unit left cap it gives one, 3 quads.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 25f, 6)]
    [InlineData(0.5f, 0f, 25f, 6)]
    [InlineData(1f, 0f, 25f, 9)]
    [InlineData(0f, 25f, 0f, 3)]
    [InlineData(0.5f, 25f, 0f, 6)]
    [InlineData(1f, 25f, 0f, 9)]
    [InlineData(0f, 0f, 0f, 6)]
    [InlineData(0.5f, 0f, 0f, 6)]
    [InlineData(1f, 0f, 0f, 9)]
    public void Zero_length_caps_count_as_shown_and_the_fill_ends_at_its_share_of_the_bar(float fill, float leftCap, float rightCap, int quads)
    {
        var mesh = Build(Bar(fill, leftCap, rightCap));

        Assert.Equal(quads * 4, mesh.VertexCount);
        Assert.Equal(fill * 200f, mesh.Positions.Max(p => p.X), 3);
        Assert.Equal(0f, mesh.Positions.Min(p => p.X));
    }

    [Fact]
    public void A_zero_width_bar_draws_nothing()
    {
        // A fill of 0 on a bar with width still emits flat quads, but a bar without width emits
        // none, with or without caps.
        Assert.Equal(0, Build(Bar(1f, width: 0)).VertexCount);
        Assert.Equal(0, Build(Bar(0.5f, 0, 0, width: 0)).VertexCount);
    }

    [Fact]
    public void With_the_centre_off_the_centre_cell_is_never_drawn()
    {
        var mesh = Build(Bar(0.5f, centre: false));

        // Half fill gives two columns of three cells, 6 quads, less the centre one. The two left
        // in the column starting at x = 25 are the flat bottom and top cells.
        Assert.Equal(5 * 4, mesh.VertexCount);
        var quadsInColumnOne = Enumerable.Range(0, 5).Where(q => mesh.Positions[q * 4].X == 25).ToList();
        Assert.Equal(2, quadsInColumnOne.Count);
        Assert.DoesNotContain(quadsInColumnOne, q => mesh.Positions[q * 4].Y == 0 && mesh.Positions[q * 4 + 1].Y == 20);
    }

    [Fact]
    public void Vertical_fill_moves_the_rows_and_keeps_three_columns()
    {
        // Half of 200 is 100, past the 25-unit bottom cap and short of the top one, so two rows
        // are emitted across all three columns. The x offset of 5 shows that the rect's origin is
        // kept: x runs from 5 to 45.
        var input = Bar(0.5f) with
        {
            Axis = SlicedFillAxis.Vertical,
            Border = new Vector4(10, 25, 10, 25),
            InnerUv = new Vector4(0.1f, 0.25f, 0.9f, 0.75f),
            DrawRect = new Rect(5, 0, 40, 200),
            OwnSize = new Vector2(40, 200),
        };

        var mesh = Build(input);

        Assert.Equal(3 * 2 * 4, mesh.VertexCount);
        Assert.Equal(100f, mesh.Positions.Max(p => p.Y), 3);
        Assert.Equal(5f, mesh.Positions.Min(p => p.X));
        Assert.Equal(45f, mesh.Positions.Max(p => p.X));
        // The centre row reaches its full inner v of 0.75 although it is cut at half height, as
        // the centre column does in a horizontal fill.
        Assert.Equal(0.75f, mesh.Uvs.Max(uv => uv.Y), 4);

        var empty = Build(input with { DrawRect = new Rect(5, 0, 40, 0), OwnSize = new Vector2(40, 0) });
        Assert.Equal(0, empty.VertexCount);
    }

    [Fact]
    public void Borders_shrink_together_when_the_rect_is_narrower_than_both_caps()
    {
        var mesh = Build(Bar(1f, width: 40));

        // Caps of 25 + 25 = 50 do not fit in 40, so both are scaled by 40 / 50 to 20. The centre
        // column shrinks to zero width but is still emitted.
        Assert.Equal([(0f, 20f), (20f, 20f), (20f, 40f)], Columns(mesh).Select(c => (c.X0, c.X1)));
    }

    [Fact]
    public void Quads_wind_in_the_fixed_corner_order_with_the_colour_as_bytes()
    {
        var mesh = Build(Bar(1f) with { Color = new Color(0.5f, 1.2f, -1f, 1f) });

        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.Indices.Take(6));
        // Channels are clamped to 0..1 before they become bytes, and 0.5 x 255 = 127.5 rounds up
        // to 128.
        Assert.Equal(new Pixel32(128, 255, 0, 255), mesh.Colors[0]);
        // The first quad is the flat bottom cell, so the second four vertices are the middle cell
        // of the left column: cells go up a column first. Corners run lower left, upper left,
        // upper right, lower right.
        var q = mesh.Positions.Skip(4).Take(4).ToArray();
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0, 20, 0), new Vector3(25, 20, 0), new Vector3(25, 0, 0)], q);
    }
}
