using Microsoft.Xna.Framework.Graphics;

namespace Loom.Desktop;

/// <summary>Draws the platform's draw list with MonoGame.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;

    public SceneRenderer(GraphicsDevice device) => this.device = device;

    public void DrawScene()
    {
        device.Clear(new Microsoft.Xna.Framework.Color(20, 22, 30));
    }

    public void Dispose()
    {
    }
}
