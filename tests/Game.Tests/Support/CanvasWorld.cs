using Loom;
using Loom.Headless;
using Loom.UI;

namespace MistyHarbour.Tests.Support;

/// <summary>A fresh headless world with one root canvas, quiet console, for widget tests.</summary>
public abstract class CanvasWorld : IDisposable
{
    protected CanvasWorld()
    {
        Log.EchoToConsole = false;
        canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
    }

    protected readonly HeadlessHost host = HeadlessHost.Create();

    protected readonly SceneObject canvas;

    /// <summary>Puts back what a test changed outside the world, before the world goes.</summary>
    protected virtual void Reset()
    {
    }

    public void Dispose()
    {
        Reset();
        host.Dispose();
        Log.EchoToConsole = true;
        GC.SuppressFinalize(this);
    }
}
