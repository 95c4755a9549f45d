using System.Numerics;
using Loom;
using Loom.Headless;
using Loom.UI;

namespace MistyHarbour.Tests.Toolkit;

/// <summary>A fresh headless world with one canvas, a pointer driver and the platform log kept quiet.</summary>
internal sealed class ToolkitScene : IDisposable
{
    public readonly HeadlessHost Host = HeadlessHost.Create();
    public readonly TestDriver Driver;
    public readonly SceneObject Canvas;

    public ToolkitScene()
    {
        Log.EchoToConsole = false;
        Driver = new TestDriver(Host);
        Canvas = SceneObject.CreateUI("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public static IReadOnlyList<string> Messages(LogLevel level) =>
        Log.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    /// <summary>A rect anchored at its parent's bottom left, its own bottom left at <paramref name="position"/>.</summary>
    public static SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    /// <summary>A stock button with an image, ready to click.</summary>
    public Button Button(string name, Vector2 position)
    {
        var o = Rect(name, Canvas, position, new Vector2(100, 60));
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();
}
