/*
 * Turns quads, triangles and text in y-up logical space into MonoGame draws. Begin must come
 * first, as it sets the height used for each flip, and End must come last, as it sends out the
 * sprites still queued. Quads and text share one sprite batch, which stays open while clip and
 * blend stay the same; triangles bypass it and close it first, so things appear in the order they
 * were asked for. Fonts are built on first use, or earlier on a worker through PrepareFont, and
 * kept until Dispose.
 */
using FontStashSharp;
using Loom.Rendering;
using Loom.Rendering.Effects;
using Loom.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Loom.Desktop;

/// <summary>
/// Draws the UI draw pass with MonoGame: quads through a sprite batch, loose triangles as user primitives and
/// text through FontStashSharp. Logical space is y up; the render target is y down, so every y is flipped here.
/// </summary>
internal sealed class MonoGameUIRenderer : IUIRenderer, IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly Dictionary<FontAsset, FontSystem> fonts = new();
    /// <summary>
    /// Fonts being read on a worker. FontFor moves an entry from here to fonts, so an asset is in
    /// at most one of the two.
    /// </summary>
    private readonly Dictionary<FontAsset, Task<FontSystem>> preparing = new();
    private readonly BasicEffect triangleEffect;
    private readonly RasterizerState scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly RasterizerState plain = new() { CullMode = CullMode.None };
    private float height = 1080;
    /// <summary>
    /// The clip and blend below describe the open batch and mean nothing while this is false.
    /// </summary>
    private bool batchOpen;
    private Rect? batchClip;
    private BlendState batchBlend = BlendState.NonPremultiplied;

    public MonoGameUIRenderer(GraphicsDevice device, TextureCache textures)
    {
        this.device = device;
        this.textures = textures;
        batch = new SpriteBatch(device);
        triangleEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true };
    }

    /// <summary>
    /// Only the triangles use this projection. The sprite batch gets no transform and counts in
    /// viewport pixels, so quads and text line up with triangles when the viewport has the logical
    /// size.
    /// </summary>
    public void Begin(System.Numerics.Vector2 logicalSize)
    {
        height = logicalSize.Y;
        triangleEffect.Projection = Matrix.CreateOrthographicOffCenter(0, logicalSize.X, logicalSize.Y, 0, 0, 1);
        triangleEffect.View = Matrix.Identity;
        triangleEffect.World = Matrix.Identity;
    }

    public void DrawQuad(in QuadDraw quad)
    {
        if (quad.Material == null)
        {
            DrawQuadPass(quad, quad.Texture, quad.Color, BlendState.NonPremultiplied);
            return;
        }
        // Effects are prepared on the CPU (baked textures and blend states), the same passes render targets use.
        foreach (var pass in MaterialEffects.Resolve(quad.Material).Prepare(quad.Texture, quad.Color, Loom.Time.UnscaledTime))
            DrawQuadPass(quad, pass.Texture, pass.Tint, MonoGameRenderBackend.BlendFor(pass.Blend));
    }

    private void DrawQuadPass(in QuadDraw drawn, Graphics.Texture2D? cpuTexture, Loom.Color tint, BlendState blend)
    {
        // A mirrored quad is drawn as its unmirrored twin with the picture flipped; taken as it is, its size and
        // rotation would turn it upside down.
        var quad = drawn.IsMirrored ? drawn.Unmirrored() : drawn;
        // Passes of one quad with different blends each start a batch of their own here.
        EnsureBatch(quad.Clip, blend);
        var texture = textures.Get(cpuTexture);
        var uv = quad.UvRect;
        // A negative uv size asks for a flipped picture. A uv rect with x 1 and width -1 becomes
        // start 0, width 1 and a horizontal flip.
        var flipX = uv.Width < 0;
        var flipY = uv.Height < 0;
        var u0 = MathF.Min(uv.X, uv.X + uv.Width);
        var v0 = MathF.Min(uv.Y, uv.Y + uv.Height);
        var uw = MathF.Abs(uv.Width);
        var vh = MathF.Abs(uv.Height);
        // Uv v counts from the bottom and texture rows from the top: v 0 to 0.25 of a texture 100
        // high starts at row 75 and is 25 rows high. The minimum of one pixel keeps the scale
        // below from dividing by zero.
        var source = new XnaRectangle(
            (int)MathF.Round(u0 * texture.Width),
            (int)MathF.Round((1 - v0 - vh) * texture.Height),
            Math.Max(1, (int)MathF.Round(uw * texture.Width)),
            Math.Max(1, (int)MathF.Round(vh * texture.Height)));
        var size = quad.Size;
        if (size.X <= 0 || size.Y <= 0)
            return;
        var topLeft = Flip(quad.TopLeft);
        // The sprite batch stretches source pixels, so a 50 pixel wide source drawn 200 wide gets
        // scale 4.
        var scale = new Vector2(size.X / source.Width, size.Y / source.Height);
        // Flipping y reverses the sense of turning, hence the minus sign. The zero origin in the
        // draw makes the top-left corner the pivot.
        var rotation = -quad.RotationDegrees * MathF.PI / 180f;
        var effects = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) |
                      (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        batch.Draw(texture, topLeft, source, ToXna(tint), rotation, Vector2.Zero, scale, effects, 0);
    }

    public void DrawTriangles(in TriangleDraw triangles)
    {
        if (triangles.Indices.Count < 3)
            return;
        // The batch holds its sprites until it ends, so without this, quads asked for earlier
        // would be drawn over these triangles. Ending it also sets device states, which is why the
        // states below are set afterwards.
        EndBatch();
        // Only the first prepared pass supplies texture and blend; the colour comes from the
        // vertices.
        var passes = MaterialEffects.Resolve(triangles.Material).Prepare(triangles.Texture, Loom.Color.White, Loom.Time.UnscaledTime);
        var texture = textures.Get(triangles.Material != null && passes.Length > 0 ? passes[0].Texture : triangles.Texture);
        var vertices = new VertexPositionColorTexture[triangles.Vertices.Count];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = triangles.Vertices[i];
            vertices[i] = new VertexPositionColorTexture(
                new Vector3(v.Position.X, height - v.Position.Y, 0), ToXna(v.Color), new Vector2(v.Uv.X, 1 - v.Uv.Y));
        }
        var indices = triangles.Indices.ToArray();
        device.BlendState = MonoGameRenderBackend.BlendFor(passes.Length > 0 ? passes[0].Blend : BlendMode.Alpha);
        device.SamplerStates[0] = SamplerState.LinearClamp;
        // The scissor rectangle counts only under the scissored state, so it may keep an old value
        // when there is no clip.
        device.RasterizerState = triangles.Clip is { } clip ? scissored : plain;
        if (triangles.Clip is { } c)
            device.ScissorRectangle = ToScissor(c);
        triangleEffect.Texture = texture;
        foreach (var pass in triangleEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Whole triangles only: 7 indices draw 2 and the last index is ignored.
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length, indices, 0, indices.Length / 3);
        }
    }

    public void DrawText(in TextDraw text)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Size <= 0)
            return;
        var look = MaterialEffects.Resolve(text.Material);
        EnsureBatch(text.Clip, look.Kind == EffectKind.Additive ? MonoGameRenderBackend.BlendFor(BlendMode.Additive) : BlendState.NonPremultiplied);
        // Waits here if the font is still being read by its worker.
        var font = FontFor(text.Font).GetFont(text.Size);
        var origin = Flip(text.Origin);
        var scale = new Vector2(text.Scale.X, text.Scale.Y);
        var rotation = -text.RotationDegrees * MathF.PI / 180f;
        var colour = text.Color;
        if (look.Kind == EffectKind.FontOutline)
        {
            // The outline: the text in the outline colour around its own place, then the text on top.
            var width = look.GetFloat(Rendering.Effects.Effect.OutlineWidthProperty, 2);
            // The outline takes the text's alpha, so both fade together.
            var outline = ToXna(look.GetColor(Rendering.Effects.Effect.OutlineColorProperty, Loom.Color.Black) with { A = colour.A });
            // Eight copies, 45 degrees apart: with width 2, copy 1 is shifted by about (1.41,
            // 1.41). The shift is added to the origin after the flip, so the text's scale and
            // rotation do not change the outline's width.
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width;
                font.DrawText(batch, text.Text, origin + offset, outline, rotation, Vector2.Zero, scale);
            }
        }
        else if (look.Kind == EffectKind.Grey)
        {
            var l = ColorMath.Luminance(colour);
            colour = new Loom.Color(l, l, l, colour.A);
        }
        else if (look.Kind == EffectKind.SolidColor)
        {
            colour = look.GetColor(Rendering.Effects.Effect.ColorProperty, Loom.Color.White) with { A = colour.A };
        }
        font.DrawText(batch, text.Text, origin, ToXna(colour), rotation, Vector2.Zero, scale);
        // Bold is a second copy one unit to the right, whatever the text's size.
        if (text.Bold)
            font.DrawText(batch, text.Text, origin + new Vector2(1, 0), ToXna(colour), rotation, Vector2.Zero, scale);
    }

    public void End() => EndBatch();

    /// <summary>
    /// Starts reading a font's files into its font system on a worker, so that the first text drawn in it does
    /// not wait for them; the system is taken over when that text is drawn.
    /// </summary>
    public void PrepareFont(FontAsset asset)
    {
        // A font already built or being read is not read twice.
        if (!fonts.ContainsKey(asset) && !preparing.ContainsKey(asset))
            preparing[asset] = Task.Run(() => CreateFontSystem(asset));
    }

    private FontSystem FontFor(FontAsset asset)
    {
        if (fonts.TryGetValue(asset, out var system))
            return system;
        // Blocks until the worker is done and rethrows its exception if it failed. The entry is
        // removed first, so the next call after a failure builds the font on the calling thread.
        system = preparing.Remove(asset, out var pending) ? pending.GetAwaiter().GetResult() : CreateFontSystem(asset);
        fonts[asset] = system;
        return system;
    }

    /// <summary>
    /// Runs on a worker or on the drawing thread, so it touches only the asset and the new system.
    /// The chain's order matters: a glyph is taken from the first added font that has it.
    /// </summary>
    private static FontSystem CreateFontSystem(FontAsset asset)
    {
        var system = new FontSystem();
        foreach (var f in asset.Chain)
        {
            if (f.IsValid)
                system.AddFont(f.Bytes);
        }
        return system;
    }

    private void EnsureBatch(Rect? clip, BlendState blend)
    {
        // Blend states compare by reference, so two objects with equal settings still split the
        // batch.
        if (batchOpen && batchClip == clip && batchBlend == blend)
            return;
        // The old batch must end before the scissor rectangle changes, because its sprites are
        // drawn only at its end and would be cut by the new clip.
        EndBatch();
        if (clip is { } c)
            device.ScissorRectangle = ToScissor(c);
        batch.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, DepthStencilState.None,
            clip != null ? scissored : plain);
        batchOpen = true;
        batchClip = clip;
        batchBlend = blend;
    }

    private void EndBatch()
    {
        if (!batchOpen)
            return;
        batch.End();
        batchOpen = false;
    }

    /// <summary>
    /// The rectangle starts at its top edge, which is YMax in y-up space: with height 1080, a clip
    /// from y 100 to 140 starts at 940 and is 40 high. A negative size becomes an empty clip.
    /// </summary>
    private XnaRectangle ToScissor(Rect clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(height - clip.YMax);
        return new XnaRectangle(x, y, Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
    }

    /// <summary>
    /// Point (100, 1000) at height 1080 becomes (100, 80).
    /// </summary>
    private Vector2 Flip(System.Numerics.Vector2 p) => new(p.X, height - p.Y);

    private static XnaColor ToXna(Loom.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new XnaColor(r, g, b, a);
    }

    public void Dispose()
    {
        // A font still being read is given up once it is read.
        foreach (var pending in preparing.Values)
            pending.ContinueWith(static read => read.Result.Dispose(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        // Disposal does not wait for the workers; each finished read disposes its own system, and
        // a failed one has none to dispose.
        preparing.Clear();
        foreach (var f in fonts.Values)
            f.Dispose();
        triangleEffect.Dispose();
        batch.Dispose();
        scissored.Dispose();
        plain.Dispose();
    }
}
