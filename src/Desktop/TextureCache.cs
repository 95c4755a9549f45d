using Microsoft.Xna.Framework.Graphics;

namespace Loom.Desktop;

/// <summary>
/// GPU copies of the platform's CPU textures, uploaded when first drawn and again whenever a texture's version
/// changes (pixel edits applied).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<Graphics.Texture2D, (Texture2D Gpu, int Version, int LastUsed)> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Texture2D white;
    private const int UnusedFrames = 600;
    private int frame;

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        white = new Texture2D(device, 1, 1);
        white.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>The GPU texture for a CPU texture; a white pixel for none.</summary>
    public Texture2D Get(Graphics.Texture2D? texture)
    {
        if (texture == null)
            return white;
        // A render target's picture lives on the GPU already.
        if (Rendering.Targets.RenderTarget.TryGetOwner(texture, out var target) && target.BackendHandle is RenderTarget2D drawn)
            return drawn;
        if (entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version &&
            entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
        {
            entries[texture] = entry with { LastUsed = frame };
            return entry.Gpu;
        }
        var gpu = entry.Gpu;
        if (gpu == null || gpu.Width != texture.Width || gpu.Height != texture.Height)
        {
            gpu?.Dispose();
            gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        gpu.SetData(texture.Pixels);
        entries[texture] = (gpu, texture.Version, frame);
        return gpu;
    }

    /// <summary>Starts a frame; GPU copies not drawn for a while are released.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % UnusedFrames != 0)
            return;
        foreach (var (cpu, entry) in entries.ToArray())
        {
            if (frame - entry.LastUsed < UnusedFrames)
                continue;
            entry.Gpu.Dispose();
            entries.Remove(cpu);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _, _) in entries.Values)
            gpu.Dispose();
        entries.Clear();
        white.Dispose();
    }
}
