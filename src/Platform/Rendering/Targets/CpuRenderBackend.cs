namespace Loom.Rendering.Targets;

/// <summary>
/// Draws into a target's CPU texture through <see cref="QuadRasteriser"/>. Slow next to a GPU but exact and
/// repeatable, which is what headless tests and painting games need.
/// </summary>
public sealed class CpuRenderBackend : IRenderBackend
{
    public bool DrawsOnGpu => false;

    public void Created(RenderTarget target)
    {
    }

    public void Released(RenderTarget target)
    {
    }

    public void Clear(RenderTarget target, Color color)
    {
        target.Texture.Fill(color);
        target.Texture.Apply();
    }

    public void ReadBack(RenderTarget target)
    {
    }

    public void Draw(RenderTarget target, IReadOnlyList<PreparedQuad> quads)
    {
        var canvas = target.Texture;
        foreach (var q in quads)
            QuadRasteriser.Fill(canvas, q);
        canvas.Apply();
    }
}
