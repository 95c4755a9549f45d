/*
 * Covers drawing into render targets: cameras with a target, immediate drawing, blits with
 * effects, pooled targets, outlines and blend modes. Block is a flat square that feeds a camera
 * through IWorldDrawable, and the results are read back with ReadPixels, whose rows count from the
 * bottom. ShadowBackend takes the place of the current backend to count how often pixels are
 * copied back to the CPU. RenderBackend.Current is shared state, so whoever swaps it must put a
 * CPU backend back afterwards.
 */
using System.Numerics;
using Loom.Graphics;
using Loom.Headless;
using Loom.Rendering.Effects;
using Loom.Rendering.Targets;
using Xunit;

namespace Loom.Tests.Rendering.Targets;

[Collection(WorldCollection.Name)]
public sealed class CameraTargetTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>A flat coloured square of a given world size at its object's position.</summary>
    private sealed class Block : Component, IWorldDrawable
    {
        public Color Tint = Color.White;
        public float Size = 2;
        public int Order;
        public Effect? Look;

        public int SortingOrder => Order;

        /// <summary>
        /// The rectangle is centred on the local origin, so a block of size 2 reaches 1 unit to
        /// each side of its object. No texture is given, which leaves the tint as its colour.
        /// </summary>
        public void Draw(WorldDrawContext context) =>
            context.AddRect(new Rect(-Size / 2, -Size / 2, Size, Size), Transform.LocalToWorld, Quad.FullUv, null, Tint, Look);
    }

    private static Block AddBlock(SceneObject parent, string name, Vector2 at, Color tint, int order = 0, float size = 2)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var b = o.AddComponent<Block>();
        b.Tint = tint;
        b.Order = order;
        b.Size = size;
        return b;
    }

    private static void AssertPixel(Color expected, Texture2D texture, int x, int yFromBottom)
    {
        var actual = texture.GetPixel(x, yFromBottom);
        // Comparing bytes instead of floats lets through differences too small to change a stored
        // channel.
        Assert.True(expected.ToBytes() == actual.ToBytes(), $"pixel {x},{yFromBottom}: expected {expected.ToHtml()} got {actual.ToHtml()}");
    }

    [Fact]
    public void Camera_renders_only_its_sub_tree_in_order_into_the_target_every_frame()
    {
        var rig = new SceneObject("rig");
        rig.Transform.Position = new Vector3(100, 0, 0); // far from the rest of the scene
        var camera = new SceneObject("fx_camera", rig).AddComponent<Camera>();
        // This is half the visible height: 10 units on 20 pixels make 2 pixels a unit. The camera
        // sits at the rig's origin, so that point falls on x 20, y 10.
        camera.OrthographicSize = 5;
        camera.BackgroundColor = Color.Blue;
        camera.TargetTexture = RenderTargetPool.GetTemporary(40, 20);
        var red = AddBlock(rig, "lantern", new Vector2(0, 0), Color.Red);
        AddBlock(rig, "moth", new Vector2(1, 1), Color.Green, order: 1); // overlaps the lantern's top-right, drawn over it
        AddBlock(rig, "hidden", new Vector2(-6, 0), Color.Yellow, order: -1, size: 1).SceneObject.SetActive(false);
        // This block stands at the lantern's world position but outside the rig. The camera's
        // siblings are drawn, so what bounds the picture is the rig, not the camera's own
        // children.
        var outside = new SceneObject("elsewhere");
        outside.Transform.Position = new Vector3(100, 0, 0);
        outside.AddComponent<Block>().Tint = Color.Black;

        host.Step();

        var pixels = camera.TargetTexture.ReadPixels();
        // 2 pixels a world unit: the lantern covers x 18..21 and y 8..11 (from the bottom).
        AssertPixel(Color.Red, pixels, 18, 8);
        AssertPixel(Color.Red, pixels, 19, 10);
        // The moth spans 0 to 2 units both ways, pixels x 20..23 and y 10..13. Pixel 21,11 lies in
        // both squares, and the higher order wins.
        AssertPixel(Color.Green, pixels, 21, 11);
        AssertPixel(Color.Green, pixels, 23, 13);
        AssertPixel(Color.Blue, pixels, 17, 8);
        AssertPixel(Color.Blue, pixels, 22, 8);
        AssertPixel(Color.Blue, pixels, 8, 10); // where the inactive block would be
        AssertPixel(Color.Blue, pixels, 0, 0);

        // Four units left puts the lantern on x 10..13. Its old pixel 19,10 must turn blue again,
        // which shows that the target is cleared before each frame.
        red.Transform.LocalPosition = new Vector3(-4, 0, 0);
        red.Look = new Effect(EffectKind.Grey);
        host.Step();
        var grey = ColorMath.Luminance(Color.Red);
        AssertPixel(new Color(grey, grey, grey), camera.TargetTexture.ReadPixels(), 10, 10);
        AssertPixel(Color.Blue, camera.TargetTexture.ReadPixels(), 19, 10);
    }

    [Fact]
    public void Immediate_drawing_and_blits_use_top_left_pixels_and_effects()
    {
        var stamp = new Texture2D(2, 2, "stamp") { PointFilter = true };
        stamp.Fill(Color.Red);
        stamp.SetPixel(0, 0, Color.Clear); // bottom-left texel transparent
        stamp.Apply();
        var canvas = RenderTargetPool.GetTemporary(8, 8);

        // DrawTexture names no target; it draws into the one given to Begin, so the call has to
        // stand between Begin and End.
        ImmediateDraw.Begin(canvas);
        ImmediateDraw.DrawTexture(new Rect(0, 0, 4, 4), stamp); // top-left quarter
        ImmediateDraw.End();

        var p = canvas.ReadPixels();
        // Drawing counts y from the top and reading from the bottom, so the rectangle at 0,0 fills
        // rows 4..7. Each texel covers 2 by 2 pixels.
        AssertPixel(Color.Red, p, 0, 7);
        AssertPixel(Color.Red, p, 3, 6);
        AssertPixel(Color.Clear, p, 0, 4); // the transparent texel lands bottom-left of the stamp
        AssertPixel(Color.Clear, p, 4, 7);

        var copy = RenderTargetPool.GetTemporary(8, 8);
        var hue = new Effect(EffectKind.HueShift);
        // A turn of 120 degrees takes pure red to pure green.
        hue.SetFloat(Effect.HueProperty, 120);
        copy.Blit(canvas, hue);
        AssertPixel(Color.Green, copy.ReadPixels(), 1, 7);

        var solid = new Effect(EffectKind.SolidColor);
        solid.SetColor(Effect.ColorProperty, Color.Yellow);
        // The solid colour replaces the red, green and blue of the source but keeps its alpha, so
        // the transparent texel stays a hole.
        copy.Blit(canvas, solid);
        AssertPixel(Color.Yellow, copy.ReadPixels(), 1, 7);
        Assert.Equal(0, copy.ReadPixels().GetPixel(0, 4).A); // a copy keeps the stamp's hole

        RenderTargetPool.ReleaseTemporary(copy);
        // A request of the same size gets the released object back, and it must come back cleared,
        // without the yellow of its last use.
        var again = RenderTargetPool.GetTemporary(8, 8);
        Assert.Same(copy, again);
        AssertPixel(Color.Clear, again.ReadPixels(), 1, 7);
    }

    [Theory]
    [InlineData("Grey", EffectKind.Grey)]
    [InlineData("FlowLight", EffectKind.FlowingLight)]
    [InlineData("fluxay", EffectKind.FlowingLight)]
    [InlineData("UI/UIGray", EffectKind.Grey)]
    [InlineData("Sparkle", EffectKind.Default)]
    public void Materials_resolve_to_effects_by_name(string name, EffectKind kind)
    {
        var material = new Loom.Rendering.Material(name).SetFloat(Effect.HueProperty, 42);
        var effect = MaterialEffects.Resolve(material);
        // Several names lead to one kind, among them a lower-case alias and one with a folder
        // prefix; an unknown name gives Default instead of failing.
        Assert.Equal(kind, effect.Kind);
        if (kind != EffectKind.Default)
            Assert.Equal(42, effect.GetFloat(Effect.HueProperty));
    }

    /// <summary>Stands in for a GPU host: draws into shadow images and copies them out only when read back.</summary>
    private sealed class ShadowBackend : IRenderBackend
    {
        private readonly CpuRenderBackend cpu = new();
        /// <summary>
        /// The shadows play the part of GPU memory: drawing changes them alone, and a target's own
        /// texture stays out of date until ReadBack copies the pixels over.
        /// </summary>
        private readonly Dictionary<RenderTarget, Texture2D> shadows = new();
        public int ReadBacks;

        /// <summary>
        /// Makes the image on first use, so a target gets a shadow whichever backend call reaches
        /// it first.
        /// </summary>
        private Texture2D Shadow(RenderTarget t) => shadows.TryGetValue(t, out var s) ? s : shadows[t] = new Texture2D(t.Width, t.Height);

        public void Created(RenderTarget target) => Shadow(target);

        public void Released(RenderTarget target) => shadows.Remove(target);

        public void Clear(RenderTarget target, Color color) => Shadow(target).Fill(color);

        public void Draw(RenderTarget target, IReadOnlyList<PreparedQuad> quads)
        {
            // Sources that are targets are read from their shadow, as a GPU reads its own targets.
            var mapped = quads.Select(q => RenderTarget.TryGetOwner(q.Texture, out var owner) ? q with { Texture = Shadow(owner) } : q).ToList();
            var scratch = new RenderTarget(target.Width, target.Height);
            // The CPU backend is current while it draws, so that work on targets inside the call
            // does not come back to this class. The finally block restores this one even if the
            // draw throws.
            RenderBackend.Current = cpu;
            try
            {
                // The scratch target starts from what the shadow already shows, so that blended
                // quads mix with earlier drawing; the result is then copied back.
                Buffer.BlockCopy(Shadow(target).Pixels, 0, scratch.Texture.Pixels, 0, scratch.Texture.Pixels.Length);
                cpu.Draw(scratch, mapped);
                Buffer.BlockCopy(scratch.Texture.Pixels, 0, Shadow(target).Pixels, 0, scratch.Texture.Pixels.Length);
            }
            finally
            {
                RenderBackend.Current = this;
            }
        }

        public void ReadBack(RenderTarget target)
        {
            ReadBacks++;
            Buffer.BlockCopy(Shadow(target).Pixels, 0, target.Texture.Pixels, 0, target.Texture.Pixels.Length);
            target.Texture.Apply();
        }
    }

    [Fact]
    public void Gpu_hosts_read_targets_back_only_when_pixels_are_needed()
    {
        var backend = new ShadowBackend();
        RenderBackend.Current = backend;
        try
        {
            var painting = new RenderTarget(4, 4, "painting");
            var copy = new RenderTarget(4, 4, "copy");
            painting.Clear(Color.Red);
            // The clear reached the shadow alone, so the target's CPU pixels no longer match it.
            Assert.True(painting.CpuCopyStale);

            copy.Blit(painting); // a plain copy stays on the GPU
            Assert.Equal(0, backend.ReadBacks);
            AssertPixel(Color.Red, copy.ReadPixels(), 2, 2);
            // The clear and the plain blit cost no read-back; the single one comes from asking for
            // the copy's pixels.
            Assert.Equal(1, backend.ReadBacks);

            copy.Blit(painting, new Effect(EffectKind.Grey)); // grey bakes the painting's pixels: read back first
            Assert.Equal(2, backend.ReadBacks);
            var grey = ColorMath.Luminance(Color.Red);
            AssertPixel(new Color(grey, grey, grey), copy.ReadPixels(), 2, 2);
        }
        finally
        {
            // The current backend outlives this test, so later ones would draw into the shadows
            // without this.
            RenderBackend.Current = new CpuRenderBackend();
        }
    }

    [Fact]
    public void Outlines_of_near_radii_are_not_mistaken_for_each_other()
    {
        var dot = new Texture2D(7, 7, "dot");
        dot.Fill(Color.Clear);
        dot.SetPixel(3, 3, Color.White);
        dot.Apply();

        // The diagonal neighbour is about 1.414 pixels from the dot, between the two radii. Both
        // radii cut to whole numbers are 1, so a cache keyed that way would hand the thin outline
        // back for the thick one.
        var thin = PreparedTextures.Outline(dot, 1.2f);
        var thick = PreparedTextures.Outline(dot, 1.8f);

        Assert.Equal(0, thin.GetPixel(4, 4).A); // the diagonal neighbour is further than 1.2 away
        Assert.Equal(1, thick.GetPixel(4, 4).A);
        // The same picture and radius give the stored texture, not a new one.
        Assert.Same(thick, PreparedTextures.Outline(dot, 1.8f));
    }

    /// <summary>
    /// Default mixes by alpha: red is 1 x 0.5 + 0.5 x 0.5 = 0.75, and green is 0 + 0.25. Additive
    /// sums: 0.5 + 0.5 = 1 in red, while the other channels keep 0.5.
    /// </summary>
    public static TheoryData<string, Color, Color> BlendCases => new()
    {
        // effect, tint, expected over a mid-grey background
        { "default", new Color(1, 0, 0, 0.5f), new Color(0.75f, 0.25f, 0.25f) },
        { "additive", new Color(0.5f, 0, 0, 1), new Color(1f, 0.5f, 0.5f) },
        { "highlight", new Color(0.25f, 0.25f, 0.25f, 1), new Color(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(BlendCases))]
    public void Effects_blend_as_documented(string effect, Color tint, Color expected)
    {
        var target = RenderTargetPool.GetTemporary(2, 2);
        target.Clear(new Color(0.5f, 0.5f, 0.5f));
        target.Draw([Quad.Rectangle(new Rect(0, 0, 2, 2), null, tint, EffectNames.Create(effect))]);
        var actual = target.ReadPixels().GetPixel(1, 1);
        // Two decimals leave room for 8-bit rounding: 0.5 stored as 128 of 255 reads back as
        // 0.502.
        Assert.Equal(expected.R, actual.R, 2);
        Assert.Equal(expected.G, actual.G, 2);
        Assert.Equal(expected.B, actual.B, 2);
    }
}
