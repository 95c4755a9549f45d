/*
 * Tests how a provider builds a rig from a template, lets the rig's camera draw into a texture and
 * shows that texture on raw images. Most of the concern is ownership: a texture the provider made
 * is released on refresh or disposal, while one that arrived on the rig's camera is left alone.
 * Each test makes its own story host, and drawing is checked after stepping it. The last test
 * covers the manager that lays out separate camera tasks side by side.
 */
using System.Numerics;
using Loom;
using Loom.Content;
using Loom.Graphics;
using Loom.Rendering.Targets;
using Loom.UI;
using MistyHarbour.Tests.Story;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Toolkit;

/// <summary>Puts a texture shared by every rig of a template on the rig's camera, as a content texture would be.</summary>
public sealed class SharedTargetSetter : Component
{
    /// <summary>
    /// Awake reads this when a rig is built, so it must be set before the provider shows. Being
    /// static, it outlives the test and has to be cleared afterwards.
    /// </summary>
    public static RenderTarget? Shared;

    protected override void Awake()
    {
        if (Shared != null)
            SceneObject.GetComponentInChildren<Camera>(includeInactive: true)!.TargetTexture = Shared;
    }
}

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RenderTextureProviderTests
{
    /// <summary>Counts render targets the backend holds.</summary>
    private sealed class CountingBackend : IRenderBackend
    {
        private readonly CpuRenderBackend cpu = new();

        /// <summary>
        /// Rises with each target created and falls with each one released, so zero means that the
        /// two balance. Drawing itself is passed on to the CPU backend.
        /// </summary>
        public int Live { get; private set; }

        public bool DrawsOnGpu => false;

        public void Created(RenderTarget target) => Live++;

        public void Released(RenderTarget target) => Live--;

        public void Clear(RenderTarget target, Color color) => cpu.Clear(target, color);

        public void Draw(RenderTarget target, IReadOnlyList<PreparedQuad> quads) => cpu.Draw(target, quads);

        public void ReadBack(RenderTarget target) => cpu.ReadBack(target);
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and only double braces insert a value.
    /// The setter component is added only on request, and Lamp is left bare for a test to put a
    /// sprite on.
    /// </summary>
    private static Template Rig(bool sharedTexture) => Template.Parse($$"""
        {
          "$template": 1,
          "name": "LampRig",
          "transform": {},
          "components": [{{(sharedTexture ? "{ \"$type\": \"SharedTargetSetter\" }" : "")}}],
          "children": [
            { "name": "Camera", "transform": { "localPosition": [0, 0, -10] },
              "components": [ { "$type": "Camera", "OrthographicSize": 1, "BackgroundColor": "clear" } ] },
            { "name": "Lamp", "transform": {} }
          ]
        }
        """, "Rigs/LampRig.prefab");

    /// <summary>
    /// Nothing is shown yet: the caller decides when to call Show, and can first change the image
    /// or the static texture.
    /// </summary>
    private static RenderTextureProvider Provider(StoryHost host, Template rig, int size = 16)
    {
        var holder = SceneObject.CreateUI("Ceremony", host.Root);
        var provider = holder.AddComponent<RenderTextureProvider>();
        provider.targetTemplate = rig;
        provider.size = new Vector2(size, size);
        provider.targetImageList.Add(SceneObject.CreateUI("View", holder).AddComponent<RawImage>());
        return provider;
    }

    [Fact]
    public void The_images_show_what_the_rigs_camera_draws()
    {
        using var host = new StoryHost();
        var provider = Provider(host, Rig(sharedTexture: false));
        // The image starts in another colour, so the white checked below must come from Show.
        provider.targetImageList[0].Color = FadeColors.AlphaWhite;

        provider.Show(true);
        var red = new Texture2D(4, 4, "red");
        red.Fill(Color.Red);
        red.Apply();
        var lamp = provider.Rig!.Find("Lamp")!.AddComponent<SpriteRenderer>();
        lamp.Sprite = Sprite.FromTexture(red);
        // Four pixels at 2 per unit make a sprite 2 units wide, which covers the middle pixel (8,
        // 8) of the 16 by 16 picture.
        lamp.PixelsPerUnit = 2;
        host.Step();

        var image = provider.targetImageList[0];
        Assert.Same(provider.OwnTexture!.Texture, image.Texture);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(16, image.Texture!.Width);
        Assert.Equal(Color.Red, image.Texture.GetPixel(8, 8));
    }

    [Fact]
    public void The_rigs_canvas_draws_into_the_images_and_leaves_the_screen()
    {
        using var host = new StoryHost();
        var provider = Provider(host, Rig(sharedTexture: false));
        provider.Show(true);
        var canvas = SceneObject.CreateUI("Canvas", provider.RenderCamera!.SceneObject);
        canvas.AddComponent<Canvas>();
        var glow = SceneObject.CreateUI("Glow", canvas);
        // Stretched anchors with no extra size make the glow fill its canvas, so even the
        // off-centre pixel (3, 12) must be blue.
        glow.RectTransform!.AnchorMin = Vector2.Zero;
        glow.RectTransform.AnchorMax = Vector2.One;
        glow.RectTransform.SizeDelta = Vector2.Zero;
        glow.AddComponent<Image>().Color = Color.Blue;

        host.Step();

        Assert.Equal(Color.Blue, provider.targetImageList[0].Texture!.GetPixel(3, 12));
        // The canvas belongs to the rig's camera, so the pass that records the screen must not
        // draw it a second time.
        Assert.DoesNotContain(UIDrawPass.Record().Calls, c => c.Source.SceneObject.Name == "Glow");
    }

    [Fact]
    public void A_texture_that_came_with_the_rig_is_shown_and_never_released()
    {
        using var host = new StoryHost();
        // The shared texture is 8 wide and the provider asks for 32, so a width tells which of
        // them is in use.
        var shared = new RenderTarget(8, 8, "content texture");
        SharedTargetSetter.Shared = shared;
        try
        {
            var provider = Provider(host, Rig(sharedTexture: true), size: 32);
            provider.Show(true);
            Assert.Same(shared.Texture, provider.targetImageList[0].Texture);
            Assert.Null(provider.OwnTexture);

            // Until now the provider only borrowed the texture, hence the null OwnTexture.
            // Refreshing makes one of its own and moves the images to it, without releasing the
            // borrowed one.
            provider.RefreshTexture();
            Assert.False(shared.IsReleased);
            Assert.Equal(32, provider.GetRenderTexture!.Width);
            Assert.Same(provider.OwnTexture!.Texture, provider.targetImageList[0].Texture);

            provider.Dispose();
            Assert.False(shared.IsReleased);
        }
        finally
        {
            SharedTargetSetter.Shared = null;
        }
    }

    [Fact]
    public void Refreshing_replaces_the_providers_own_texture()
    {
        using var host = new StoryHost();
        var provider = Provider(host, Rig(sharedTexture: false));
        // Show has not been called, so reading the property is enough to get a texture.
        var first = provider.GetRenderTexture!;
        provider.RefreshTexture();
        Assert.True(first.IsReleased);
        Assert.NotSame(first, provider.GetRenderTexture);
    }

    [Fact]
    public void A_hundred_shows_and_disposes_leave_no_texture_or_rig_behind()
    {
        using var host = new StoryHost();
        var backend = new CountingBackend();
        // The counting backend must be in place before the first Show, or targets created earlier
        // would be missing from the count.
        RenderBackend.Current = backend;
        try
        {
            var provider = Provider(host, Rig(sharedTexture: false));
            // Counted after the provider exists but before any rig does, so a rig left behind
            // would raise the number.
            var roots = World.RootObjects.Count;
            for (var i = 0; i < 100; i++)
            {
                provider.Show(true);
                host.Step();
                provider.Dispose();
                host.Step();
            }
            Assert.Equal(0, backend.Live);
            Assert.Equal(roots, World.RootObjects.Count);
            Assert.Null(provider.targetImageList[0].Texture);
        }
        finally
        {
            RenderBackend.Current = null!;
        }
    }

    [Fact]
    public void Destroying_the_provider_disposes_its_rig()
    {
        using var host = new StoryHost();
        var provider = Provider(host, Rig(sharedTexture: false));
        provider.Show(true);
        // The rig and texture are held here because they are examined after the provider itself is
        // gone.
        var rig = provider.Rig!;
        var texture = provider.OwnTexture!;
        SceneObject.DestroyImmediate(provider.SceneObject);
        host.Step();
        Assert.True(rig.IsDestroyed);
        Assert.True(texture.IsReleased);
    }

    /// <summary>
    /// Each size reaches that far to both sides of its centre. Neighbouring centres therefore lie
    /// the sum of their sizes apart: 0, then 0 + 5 + 5 = 10, then 10 + 5 + 3 = 18.
    /// </summary>
    private static readonly float[] SourceArray = new[] { 5f, 5f, 3f };

    [Fact]
    public void Tasks_stand_edge_to_edge()
    {
        using var host = new StoryHost();
        var manager = RenderTextureManager.instance;
        Assert.Same(manager, RenderTextureManager.instance);
        Assert.Equal(new Vector3(0, 1000, 0), manager.Transform.LocalPosition);
        // Select is lazy: the tasks are created only when the assertion below walks the sequence,
        // so taskList can be read only after it. Walking it again would create more tasks.
        var xs = SourceArray.Select(size => manager.CreateTask(new Vector2(8, 8), size).sceneObject.Transform.LocalPosition.X);
        Assert.Equal([0f, 10f, 18f], xs);
        var task = manager.taskList[0];
        Assert.Equal("fx_camera", task.camera.Name);
        Assert.Same(task.renderTexture, task.camera.TargetTexture);
    }
}
