/*
 * Owns the drawing objects for one graphics device. The UI renderer and the render target backend
 * share one texture cache, and the constructor publishes the backend through a static property
 * that Dispose clears again.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Loom.Desktop;

/// <summary>Draws one frame of the scene: clears, then hands the UI draw pass to the MonoGame renderer.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Microsoft.Xna.Framework.Color Background = new(20, 22, 30);
    private readonly GraphicsDevice device;
    private readonly TextureCache textures;
    private readonly MonoGameUIRenderer ui;

    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        textures = new TextureCache(device);
        ui = new MonoGameUIRenderer(device, textures);
        targets = new MonoGameRenderBackend(device, textures);
        Rendering.Targets.RenderBackend.Current = targets;
    }

    private readonly MonoGameRenderBackend targets;

    public void DrawScene()
    {
        device.Clear(Background);
        // Advances the cache's frame count before drawing, so textures fetched below count as used
        // in this frame.
        textures.NextFrame();
        UI.UIDrawPass.Draw(ui);
    }

    /// <inheritdoc cref="MonoGameUIRenderer.PrepareFont"/>
    public void PrepareFont(Text.FontAsset font) => ui.PrepareFont(font);

    public void Dispose()
    {
        // Cleared first so the property does not point at a disposed backend; the cache goes last,
        // after both its users.
        Rendering.Targets.RenderBackend.Current = null!;
        targets.Dispose();
        ui.Dispose();
        textures.Dispose();
    }
}
