/*
 * Keeps a GPU render target in the BackendHandle of each platform target and draws prepared quads
 * into it. Clear and Draw both go through With, which binds that GPU copy, runs the step and
 * restores the earlier binding, so they can be called in the middle of other drawing. Textures
 * come from a cache handed in from outside. Nothing drawn here shows in the CPU pixels until
 * ReadBack copies it. BlendFor also serves the UI renderer, so both blend a given mode alike.
 */
using Loom.Rendering.Effects;
using Loom.Rendering.Targets;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Loom.Desktop;

/// <summary>
/// Render targets on the GPU: each platform target gets a MonoGame render target; quads are drawn as user
/// primitives with the blend state their pass asks for, and pixels come back to the CPU copy only when read.
/// </summary>
internal sealed class MonoGameRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// Colour is weighted by source alpha but alpha itself is not, so coverage builds up in the
    /// target: alpha 0.5 over 0.5 gives 0.5 + 0.5 * 0.5 = 0.75. Weighting alpha by itself as well
    /// would leave 0.5 there.
    /// </summary>
    private static readonly BlendState StraightAlpha = new()
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    private static readonly BlendState Adding = new()
    {
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private readonly GraphicsDevice device;
    private readonly TextureCache textures;
    private readonly BasicEffect effect;
    private readonly RasterizerState noCull = new() { CullMode = CullMode.None };

    public MonoGameRenderBackend(GraphicsDevice device, TextureCache textures)
    {
        this.device = device;
        this.textures = textures;
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true };
    }

    public bool DrawsOnGpu => true;

    /// <summary>
    /// PreserveContents is needed because each Clear and Draw binds the target anew, and a
    /// discarding target would lose the earlier passes at every binding.
    /// </summary>
    public void Created(RenderTarget target) =>
        target.BackendHandle = new RenderTarget2D(device, target.Width, target.Height, false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    public void Released(RenderTarget target)
    {
        (target.BackendHandle as RenderTarget2D)?.Dispose();
        // With the handle gone, a later Clear or Draw makes a new GPU copy through With, and
        // ReadBack does nothing.
        target.BackendHandle = null;
    }

    public void Clear(RenderTarget target, Loom.Color color) => With(target, _ => device.Clear(ToXna(color)));

    public void Draw(RenderTarget target, IReadOnlyList<PreparedQuad> quads)
    {
        // An empty list leaves before With, so it neither binds the target nor creates its GPU
        // copy.
        if (quads.Count == 0)
            return;
        With(target, gpu =>
        {
            // One unit is one target pixel, with (0, 0) at the top left and y down; quad corners
            // are used as they come, without a flip.
            effect.Projection = Matrix.CreateOrthographicOffCenter(0, gpu.Width, gpu.Height, 0, 0, 1);
            effect.View = Matrix.Identity;
            effect.World = Matrix.Identity;
            // Corners may run either way round, as in a mirrored quad, so neither side is culled.
            device.RasterizerState = noCull;
            device.DepthStencilState = DepthStencilState.None;
            // One array serves all the quads, since each is drawn before the next overwrites it.
            var vertices = new VertexPositionColorTexture[6];
            foreach (var q in quads)
            {
                device.BlendState = BlendFor(q.Blend);
                device.SamplerStates[0] = q.Texture.PointFilter ? SamplerState.PointClamp : SamplerState.LinearClamp;
                effect.Texture = textures.Get(q.Texture);
                var colour = ToXna(q.Tint);
                // The corners pair with P0 to P3 in order. For a full picture P0 takes platform uv
                // (0, 0), its bottom left, which Uv turns into (0, 1) for the GPU.
                var uv0 = Uv(q.Uv.XMin, q.Uv.YMin);
                var uv1 = Uv(q.Uv.XMin, q.Uv.YMax);
                var uv2 = Uv(q.Uv.XMax, q.Uv.YMax);
                var uv3 = Uv(q.Uv.XMax, q.Uv.YMin);
                // Two triangles, P0 P1 P2 and P0 P2 P3, share the diagonal from P0 to P2.
                vertices[0] = Vertex(q.P0, colour, uv0);
                vertices[1] = Vertex(q.P1, colour, uv1);
                vertices[2] = Vertex(q.P2, colour, uv2);
                vertices[3] = Vertex(q.P0, colour, uv0);
                vertices[4] = Vertex(q.P2, colour, uv2);
                vertices[5] = Vertex(q.P3, colour, uv3);
                foreach (var pass in effect.CurrentTechnique.Passes)
                {
                    // Apply sends the texture and matrices to the device, so it has to follow
                    // their setting for each quad.
                    pass.Apply();
                    device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, 2);
                }
            }
        });
    }

    public void ReadBack(RenderTarget target)
    {
        // Without a GPU copy there is nothing newer to fetch, and the CPU pixels stay as they are.
        if (target.BackendHandle is not RenderTarget2D gpu)
            return;
        gpu.GetData(target.Texture.Pixels);
        target.Texture.Apply();
    }

    /// <summary>Runs a drawing step on the target's GPU copy, then puts back whatever was bound before.</summary>
    private void With(RenderTarget target, Action<RenderTarget2D> draw)
    {
        if (target.BackendHandle is not RenderTarget2D gpu)
        {
            Created(target);
            gpu = (RenderTarget2D)target.BackendHandle!;
        }
        // The earlier targets are put back even when the step throws. An empty array here means
        // the back buffer was bound, and setting it again returns to that.
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(gpu);
        try
        {
            draw(gpu);
        }
        finally
        {
            device.SetRenderTargets(previous);
        }
    }

    /// <summary>
    /// A mode without its own case, Alpha among them, blends as straight alpha.
    /// </summary>
    internal static BlendState BlendFor(BlendMode mode) => mode switch
    {
        BlendMode.Additive => Adding,
        BlendMode.Premultiplied => BlendState.AlphaBlend,
        BlendMode.Replace => BlendState.Opaque,
        _ => StraightAlpha,
    };

    // Platform uvs count v from the bottom of the picture; the GPU counts from the top.
    private static Vector2 Uv(float u, float v) => new(u, 1 - v);

    private static VertexPositionColorTexture Vertex(System.Numerics.Vector2 p, XnaColor c, Vector2 uv) =>
        new(new Vector3(p.X, p.Y, 0), c, uv);

    private static XnaColor ToXna(Loom.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new XnaColor(r, g, b, a);
    }

    /// <summary>
    /// Frees only what the constructor and fields made here; the device and the texture cache
    /// belong to the caller.
    /// </summary>
    public void Dispose()
    {
        effect.Dispose();
        noCull.Dispose();
    }
}
