namespace Loom.Rendering.Targets;

/// <summary>
/// What a host must do to give render targets pixels. The desktop host installs its own (MonoGame render
/// targets: <see cref="Draw"/> with a SpriteBatch or user primitives per blend state, <see cref="ReadBack"/>
/// with GetData); headless the CPU rasteriser is used. All calls come on the loop thread.
/// <para>Blend states: Alpha = colour SourceAlpha/InverseSourceAlpha, alpha One/InverseSourceAlpha;
/// Additive = colour SourceAlpha/One, alpha One/One; Premultiplied = One/InverseSourceAlpha for both;
/// Replace = One/Zero for both. Textures sample linearly unless <see cref="Loom.Graphics.Texture2D.PointFilter"/>.</para>
/// </summary>
public interface IRenderBackend
{
    /// <summary>A target was made (allocate the GPU side; its contents start transparent black).</summary>
    void Created(RenderTarget target);

    /// <summary>A target went back to the pool for good (free the GPU side).</summary>
    void Released(RenderTarget target);

    void Clear(RenderTarget target, Color color);

    /// <summary>Draws quads in order; corners are target pixels with the origin at the top left and y down.</summary>
    void Draw(RenderTarget target, IReadOnlyList<PreparedQuad> quads);

    /// <summary>True when drawing leaves the pixels on the GPU, so reading them needs <see cref="ReadBack"/>.</summary>
    bool DrawsOnGpu => true;

    /// <summary>Copies the drawn pixels into <see cref="RenderTarget.Texture"/> and applies it.</summary>
    void ReadBack(RenderTarget target);
}

/// <summary>The backend in use; the CPU rasteriser until a host installs another.</summary>
public static class RenderBackend
{
    private static IRenderBackend current = new CpuRenderBackend();

    // The CPU rasteriser is back after a reset; a host installs its own again.
    static RenderBackend() => EngineState.Register(typeof(RenderBackend), () => current = new CpuRenderBackend());

    public static IRenderBackend Current
    {
        get => current;
        set => current = value ?? new CpuRenderBackend();
    }
}
