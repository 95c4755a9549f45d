using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.Tests.Support;
using MV.Avg;

namespace MistyHarbour.Tests.MiniGames.Locks;

/// <summary>A canvas with analytics recorded, a run's flow and a driver, where the lock tests build their widgets.</summary>
public abstract class LockWorld : CanvasWorld
{
    internal readonly RecordingAnalytics analytics = new();
    protected readonly FlowCtrl flow = new() { playerData = new PlayerData() };
    protected readonly TestDriver driver;

    protected LockWorld()
    {
        TrackingDataSystem.Client = analytics;
        TrackingDataSystem.Init();
        MGLogger.logger.logEnabled = true;
        driver = new TestDriver(host);
    }

    protected static IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>A box of the given size at a place on the canvas, with an image so the pointer hits it.</summary>
    protected SceneObject Box(string name, SceneObject parent, float x, float y, float size = 60f)
    {
        var box = SceneObject.CreateUI(name, parent);
        box.RectTransform!.SizeDelta = new(size, size);
        box.RectTransform.AnchoredPosition = new(x, y);
        box.AddComponent<Image>();
        return box;
    }

    protected Label Text(string name, SceneObject parent) => SceneObject.CreateUI(name, parent).AddComponent<Label>();

    protected override void Reset() => TrackingDataSystem.Client = null;
}
