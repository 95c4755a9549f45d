/*
 * Builds the mesh of one Image and measures it, to check slicing, partial fills, aspect and native
 * size, and also the pointer test by pixel alpha. The constructor makes a 200 by 100 image with
 * its bottom left corner at the origin and a 40 by 40 sprite with borders of 10. Tests set
 * properties, call Build, and compare areas, vertices or quad counts.
 */
using System.Numerics;
using Loom.Graphics;
using Loom.Rendering;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class ImageMeshTests : UIWorld
{
    private readonly Image image;
    private readonly MeshBuilder mesh = new();

    public ImageMeshTests()
    {
        var canvas = Canvas("Game");
        image = Panel("Image", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100));
        image.Sprite = new Sprite(new Texture2D(40, 40), new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));
    }

    /// <summary>
    /// Empties and refills the one shared builder, so a mesh returned earlier changes with the next
    /// call. Read what is needed from it before building again.
    /// </summary>
    private MeshBuilder Build()
    {
        mesh.Clear();
        image.OnPopulateMesh(mesh);
        return mesh;
    }

    /// <summary>
    /// Adds up the triangles, each as half the absolute cross product of two of its sides. Winding
    /// does not matter, but overlapping triangles would be counted twice, so a matching area also
    /// speaks against overlaps.
    /// </summary>
    private static float Area(MeshBuilder m)
    {
        var area = 0f;
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Vertices[m.Indices[i]].Position;
            var b = m.Vertices[m.Indices[i + 1]].Position;
            var c = m.Vertices[m.Indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_can_skip_the_centre()
    {
        image.Type = ImageType.Sliced;
        var m = Build();
        Assert.Equal(9, m.QuadStarts.Count);
        Assert.Equal(200 * 100, Area(m), 1);
        // Vertex 2 of a quad is its top right corner. For the bottom left slice that is (10, 10),
        // and in the texture 10 / 40 = 0.25.
        var corner = m.Vertices[m.QuadStarts[0] + 2];
        Assert.Equal(new Vector2(10, 10), corner.Position);
        Assert.Equal(new Vector2(0.25f, 0.25f), corner.Uv);
        image.FillCenter = false;
        Assert.Equal(8, Build().QuadStarts.Count);
        // The centre is 200 - 20 by 100 - 20, or 180 by 80, so 20000 - 14400 = 5600 is left.
        Assert.Equal(200 * 100 - 180 * 80, Area(Build()), 1);
    }

    [Theory]
    // The rect is 200x100; fills start at origin 0 and run clockwise.
    [InlineData(FillMethod.Horizontal, 0.25f, 5000)]
    [InlineData(FillMethod.Vertical, 0.6f, 12000)]
    [InlineData(FillMethod.Radial90, 0.3f, 2547.6f)] // a 27 degree wedge off the left edge, around the bottom-left corner
    [InlineData(FillMethod.Radial180, 0.5f, 10000)] // from the bottom centre, the upper left quarter turn
    [InlineData(FillMethod.Radial360, 0.5f, 10000)]
    [InlineData(FillMethod.Radial360, 1f, 20000)]
    [InlineData(FillMethod.Radial360, 0f, 0)]
    public void FilledImageCoversItsAmountOfTheRect(FillMethod method, float amount, float expectedArea)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        // The wedge of 27 degrees along the left edge is a triangle 100 high and 100 × tan 27° ≈
        // 50.95 wide, about 2547.6 in area. The range of one either way leaves room for rounding.
        Assert.InRange(Area(Build()), expectedArea - 1, expectedArea + 1);
    }

    [Fact]
    public void Radial_half_fill_from_the_bottom_covers_one_side()
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 0;
        image.FillAmount = 0.5f;
        image.FillClockwise = true;
        var m = Build();
        Assert.Equal(100 * 100, Area(m), 1);
        // Clockwise from the bottom sweeps through the left half.
        Assert.All(m.Vertices, v => Assert.True(v.Position.X <= 100.01f));
        image.FillClockwise = false;
        Assert.All(Build().Vertices, v => Assert.True(v.Position.X >= 99.99f));
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        image.PreserveAspect = true;
        var m = Build();
        // A square sprite in a 200 by 100 rect is limited by the height, so it covers 100 by 100.
        Assert.Equal(100 * 100, Area(m), 1);
        Assert.Equal(Vector2.Zero, m.Vertices[0].Position); // placed by the pivot (bottom left here)
        Assert.Equal(new Vector2(100, 100), m.Vertices[2].Position);
        image.SetNativeSize();
        Assert.Equal(new Vector2(40, 40), image.RectTransform.Size);
    }

    [Fact]
    public void Alpha_threshold_hit_test_uses_the_sprite_pixels()
    {
        // Two pixels stretched over a width of 200 take 100 each: x 50 falls on the clear one and
        // x 150 on the white one.
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, Color.Clear);
        texture.SetPixel(1, 0, Color.White);
        texture.Apply();
        image.Sprite = Sprite.FromTexture(texture);
        image.AlphaHitTestMinimumThreshold = 0.5f;
        host.Step();
        Assert.False(image.Raycast(new Vector2(50, 50)));
        Assert.True(image.Raycast(new Vector2(150, 50)));
    }
}
