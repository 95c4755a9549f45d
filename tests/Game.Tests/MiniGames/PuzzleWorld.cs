using System.Numerics;
using Loom;
using Loom.Content;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story.Segments;
using MistyHarbour.Tests.Support;
using MV.Avg;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// A canvas standing in for a game's host: a run's flow, analytics recorded, the finishes the host receives and
/// a driver for real pointer input. Pieces are boxes placed from the canvas centre.
/// </summary>
public abstract class PuzzleWorld : CanvasWorld
{
    internal readonly RecordingAnalytics analytics = new();
    protected readonly FlowCtrl flow = new() { playerData = new PlayerData() };
    protected readonly TestDriver driver;
    protected readonly List<string?> finishes = new();
    private protected readonly PuzzleSolver solver;

    protected PuzzleWorld()
    {
        TrackingDataSystem.Client = analytics;
        TrackingDataSystem.Init();
        MGLogger.logger.logEnabled = true;
        driver = new TestDriver(host);
        solver = new PuzzleSolver(driver);
    }

    protected static IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>A rect of a size at a place under a parent, centred on the parent's centre, with an image the pointer hits.</summary>
    protected static SceneObject Box(string name, SceneObject parent, float x, float y, float width = 80f, float height = 80f)
    {
        var box = SceneObject.CreateUI(name, parent);
        box.RectTransform!.SizeDelta = new Vector2(width, height);
        box.RectTransform.AnchoredPosition = new Vector2(x, y);
        box.AddComponent<Image>();
        return box;
    }

    protected static Button ButtonBox(string name, SceneObject parent, float x, float y, float size = 80f)
    {
        var button = Box(name, parent, x, y, size, size).AddComponent<Button>();
        button.TargetGraphic = button.SceneObject.GetComponent<Image>();
        return button;
    }

    /// <summary>Where a point of a rect's local space shows on the screen.</summary>
    protected static Vector2 ScreenOf(RectTransform rect, Vector2 local) => PuzzleSolver.ScreenOf(rect, local);

    /// <summary>A puzzle template of the game's content, built under the canvas without a fault; its game component.</summary>
    protected T Load<T>(string address) where T : Component
    {
        var content = new ContentFolderResolver(ContentLocator.FindRoot() ?? throw new InvalidOperationException("content folder not found"));
        var template = (Template)content.Resolve(address, typeof(Template))!;
        var game = template.Instantiate(canvas, content).GetComponent<T>() ?? throw new InvalidOperationException(address + " carries no " + typeof(T).Name);
        host.Step();
        // Every reference of the template resolves; its localised lines find no tables here, which is no fault of the template.
        Xunit.Assert.All(Errors, e => Xunit.Assert.Contains("多语言文本", e, StringComparison.Ordinal));
        Log.ClearEntries();
        return game;
    }

    /// <summary>
    /// As <see cref="Load"/> for a template whose captions are localised: without the language tables their
    /// look-ups fail, and only those failures may be logged.
    /// </summary>
    protected T LoadWithoutTexts<T>(string address) where T : Component
    {
        var content = new ContentFolderResolver(ContentLocator.FindRoot() ?? throw new InvalidOperationException("content folder not found"));
        var template = (Template)content.Resolve(address, typeof(Template))!;
        var game = template.Instantiate(canvas, content).GetComponent<T>() ?? throw new InvalidOperationException(address + " carries no " + typeof(T).Name);
        Xunit.Assert.All(Errors, e => Xunit.Assert.Contains("多语言文本", e, StringComparison.Ordinal));
        Log.ClearEntries();
        return game;
    }

    /// <summary>Steps until the host has received a finish; fails after the frames.</summary>
    protected void StepUntilFinished(int maxFrames = 600) => host.StepUntil(() => finishes.Count > 0, "the game's finish", maxFrames);

    protected override void Reset() => TrackingDataSystem.Client = null;
}
