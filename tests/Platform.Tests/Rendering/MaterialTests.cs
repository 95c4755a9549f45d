/*
 * Checks that a Material keeps vectors, floats, colours and textures by property name, gives
 * fallbacks for names not set, and can be cloned. The setters return a Material, so a test builds
 * one in a single chain and then reads it back through the getters.
 */
using System.Numerics;
using Loom.Graphics;
using Loom.Rendering;
using Xunit;

namespace Loom.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Holds_vectors_beside_floats_colours_and_textures()
    {
        var texture = new Texture2D(1, 1, "mask");
        var m = new Material("Default")
            .SetVector("_Rect", new Vector4(1, 2, 3, 4))
            .SetFloat("_Hue", 90)
            .SetColor("_Color", Color.Red)
            .SetTexture("_Mask", texture);

        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Rect"));
        Assert.Equal(90, m.GetFloat("_Hue"));
        Assert.Equal(Color.Red, m.GetColor("_Color"));
        Assert.Same(texture, m.GetTexture("_Mask"));
        Assert.All(["_Rect", "_Hue", "_Color", "_Mask"], name => Assert.True(m.HasProperty(name)));
        // Names are case-sensitive: "_Rect" was set, "_rect" was not.
        Assert.False(m.HasProperty("_rect"));
    }

    [Fact]
    public void Missing_vector_gives_the_fallback()
    {
        var m = new Material("Default");
        Assert.Equal(Vector4.Zero, m.GetVector("_Tiling"));
        Assert.Equal(Vector4.One, m.GetVector("_Tiling", Vector4.One));
        // A texture has no fallback value here; a missing one reads as null.
        Assert.Null(m.GetTexture("_Mask"));
    }

    [Fact]
    public void Clone_copies_vectors_and_owns_them()
    {
        var m = new Material("Grey").SetVector("_Offset", new Vector4(0.5f, 0, 0, 1));
        var copy = m.Clone();
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), copy.GetVector("_Offset"));
        // Writing to the clone and then reading the source shows that the two do not share one
        // vector table.
        copy.SetVector("_Offset", Vector4.One);
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), m.GetVector("_Offset"));
        Assert.Equal("Grey", copy.Effect);
    }
}
