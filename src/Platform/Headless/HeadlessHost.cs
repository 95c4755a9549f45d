namespace Loom.Headless;

/// <summary>
/// Runs the game's start-up and frame loop with a fixed 60 Hz clock, no window and a temporary persistent
/// folder. Tests drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly bool ownsFolder;

    private HeadlessHost(string persistentFolder, bool ownsFolder, string? streamingFolder)
    {
        this.ownsFolder = ownsFolder;
        PersistentFolder = persistentFolder;
        ResetWorld(persistentFolder, streamingFolder);
    }

    /// <summary>The temporary persistent data folder of this host.</summary>
    public string PersistentFolder { get; }

    /// <summary>
    /// Creates a fresh world over a new temporary persistent folder in the process's run folder (deleted on
    /// dispose, and with the run folder at exit if a late writer brought it back).
    /// </summary>
    public static HeadlessHost Create(string? streamingFolder = null) =>
        new(TestRunFolder.NewFolder("lantern-test-"), ownsFolder: true, streamingFolder);

    /// <summary>Creates a fresh world over a given persistent folder (kept on dispose).</summary>
    public static HeadlessHost CreateIn(string persistentFolder, string? streamingFolder = null)
    {
        Directory.CreateDirectory(persistentFolder);
        return new HeadlessHost(persistentFolder, ownsFolder: false, streamingFolder);
    }

    /// <summary>
    /// Every piece of engine state back to a fresh start (<see cref="EngineState.ResetAll"/>), then this host's
    /// folders and the loop bound to the calling thread.
    /// </summary>
    private static void ResetWorld(string persistentFolder, string? streamingFolder)
    {
        Engine.Reset();
        Application.PersistentDataPath = persistentFolder;
        if (streamingFolder != null)
            Application.StreamingAssetsPath = streamingFolder;
        Application.IsHeadless = true;
        Engine.BindToCurrentThread();
    }

    /// <summary>Runs a start-up action the way the desktop host does before its first frame.</summary>
    public HeadlessHost Boot(Action startup)
    {
        startup();
        return this;
    }

    /// <summary>
    /// How long one step waits for the worker work the loop started (<see cref="LoopTasks.RunOnWorker(Action)"/>:
    /// a film's decoding, a file's digest) before it fails; generous, since a busy machine gets through it late.
    /// </summary>
    public const int WorkerPatienceSeconds = 120;

    /// <summary>
    /// Whether each step first lets the loop's worker work end (on by default), so that such work takes no frames
    /// at all and a test's frame counts hold on any machine. Off, the work races the frames as on the desktop.
    /// </summary>
    public bool SettlesWorkers { get; set; } = true;

    /// <summary>Steps one frame.</summary>
    public void Step()
    {
        SettleWorkers();
        Engine.Step(FrameSeconds);
    }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Steps frames of simulated time.</summary>
    public void StepSeconds(double seconds) => Step(FramesFor(seconds));

    /// <summary>How many fixed frames cover <paramref name="seconds"/> of simulated time.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);

    /// <summary>The window loses or regains focus, as the desktop reports it; raised at the next frame's start.</summary>
    public void SetFocus(bool focused) => Application.ReportFocus(focused);

    /// <summary>The window is minimised or restored (pause and resume); raised at the next frame's start.</summary>
    public void SetMinimised(bool minimised) => Application.ReportPaused(minimised);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds (checked before each frame). Fails, naming
    /// <paramref name="what"/>, when it still does not hold after <paramref name="maxFrames"/> frames.
    /// </summary>
    public int StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        throw new TimeoutException($"still waiting for {what} after {maxFrames} frames");
    }

    private void SettleWorkers()
    {
        if (SettlesWorkers && LoopTasks.WorkersBusy && !LoopTasks.WaitForWorkers(TimeSpan.FromSeconds(WorkerPatienceSeconds)))
            throw new TimeoutException($"worker work the loop started was still running after {WorkerPatienceSeconds} s");
    }

    public void Dispose()
    {
        Engine.Reset();
        SynchronizationContext.SetSynchronizationContext(null);
        if (!ownsFolder)
            return;
        try
        {
            Directory.Delete(PersistentFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
