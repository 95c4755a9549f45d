using Loom;
using MistyHarbour.Story.Flow;

namespace MistyHarbour.Story.Screen;

/// <summary>
/// The story screen's clicks for analytics (skip, auto, read and every choice), each with the page it was made
/// on. The analytics facade listens here; with no listener the clicks go nowhere.
/// </summary>
public static class SceneClickReport
{
    static SceneClickReport() => EngineState.Register(typeof(SceneClickReport), () => Clicked = null);

    /// <summary>Told "currentPage" and "clickPoint" of every click.</summary>
    public static event Action<string, string>? Clicked;

    public static void Raise(string clickPoint) => Clicked?.Invoke(StageCtrl.CurrentTrackingName, clickPoint);
}
