using Loom;
using Loom.Content;
using Loom.Headless;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;

namespace MistyHarbour.Tests.Story;

/// <summary>
/// A fresh headless world for the story flow: the fixed-clock host, clean logs, no backlog, no session, no
/// installed services, and a scene object to start routines on.
/// </summary>
internal sealed class StoryHost : IDisposable
{
    private readonly HeadlessHost host;

    public StoryHost()
    {
        host = HeadlessHost.Create();
        Log.EchoToConsole = false;
        Log.ResetForTests();
        EventCenter.Clear();
        MGLogger.logger.logEnabled = false;
        HistoryChatMgr.ResetForTests();
        SaveUpgrade.UpgradeRules = new SaveUpgradeRules();
        GameSession.End();
        StageCtrl.ResetState();
        AchievementService.Instance = null;
        AvgPlayer.IsPlayerMode = true;
        AvgPlayer.OnPageCovered = null;
        Root = new SceneObject("RunHost");
        Runner = Root.AddComponent<RoutineHost>();
    }

    public SceneObject Root { get; }

    /// <summary>The headless host underneath, for a test driver.</summary>
    public HeadlessHost Headless => host;

    /// <summary>The component the tests start their routines on.</summary>
    public RoutineHost Runner { get; }

    public static string SaveFolder => SaveLoadManager.SaveFileFolderPath;

    public static IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public static IReadOnlyList<string> Lines => Log.Entries.Select(e => e.Message).ToList();

    /// <summary>Routines running anywhere in the world.</summary>
    public static int RunningRoutines => Scheduler.Count;

    public void Step(int frames = 1) => host.Step(frames);

    public int StepUntil(Func<bool> condition, string what, int maxFrames = 600) => host.StepUntil(condition, what, maxFrames);

    /// <summary>Loads an asset of a content folder under the fixtures.</summary>
    public static T Load<T>(string fixtureFolder, string address) where T : class
    {
        var resolver = new ContentFolderResolver(MistyHarbour.Tests.Story.Fixture.Path(fixtureFolder));
        return resolver.Resolve(address, typeof(T)) as T ?? throw new InvalidOperationException("fixture asset missing: " + address);
    }

    public void Dispose()
    {
        GameSession.End();
        StageCtrl.ResetState();
        AchievementService.Instance = null;
        AvgPlayer.OnPageCovered = null;
        HistoryChatMgr.ResetForTests();
        host.Dispose();
    }
}

/// <summary>A bare component that routines run on.</summary>
internal sealed class RoutineHost : Component
{
}
