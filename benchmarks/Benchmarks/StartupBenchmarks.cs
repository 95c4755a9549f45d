using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Lantern.Benchmarks;

/// <summary>
/// Start-up to the first frame, measured from outside: the desktop game run with "--frames 1" beside an empty
/// MonoGame window of the same size that clears its first frame, each timed from the start of its process to the
/// line "first frame presented" that both write once their first frame is on the screen. Both include the
/// runtime's own start; the quit that follows is waited for after each run, untimed. The game keeps one data folder
/// across the runs, so that the measured starts replay the start-up profile the set-up's start recorded, as every
/// start after a player's first does. Without a display (DISPLAY unset) the benchmark starts its own Xvfb server
/// for the runs.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private const string FirstFramePresented = "first frame presented";

    private string desktop = "";
    private string emptyWindow = "";
    private string dataFolder = "";
    private string? display;
    private Process? xvfb;
    private Process? running;
    private string runningName = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        var configuration = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/', '\\'))!);
        desktop = Path.Combine(root, "src", "Desktop", "bin", configuration, "net10.0", "Loom.Desktop.dll");
        emptyWindow = Path.Combine(root, "benchmarks", "EmptyWindow", "bin", configuration, "net10.0", "EmptyWindow.dll");
        foreach (var program in new[] { desktop, emptyWindow })
        {
            if (!File.Exists(program))
                throw new FileNotFoundException("build the solution first: " + program);
        }
        dataFolder = Path.Combine(Path.GetTempPath(), "lantern-bench-" + Guid.NewGuid().ToString("N"));
        display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            (xvfb, display) = StartXvfb();
        // One run of each first, so that neither pays for the disk cache alone.
        EmptyWindow();
        AwaitQuit();
        Game();
        AwaitQuit();
    }

    /// <summary>Waits for the run's process to quit, outside the measured time; it must end cleanly.</summary>
    [IterationCleanup]
    public void AwaitQuit()
    {
        if (running == null)
            return;
        using var process = running;
        running = null;
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{runningName} ended with {process.ExitCode}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AwaitQuit();
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
        xvfb?.Dispose();
        if (Directory.Exists(dataFolder))
            Directory.Delete(dataFolder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "empty MonoGame window")]
    public int EmptyWindow() => Run(emptyWindow);

    [Benchmark(Description = "game to its first frame")]
    public int Game() => Run(desktop, "--frames", "1", "--data-dir", dataFolder);

    /// <summary>Starts the program and returns once it says its first frame is presented; it quits by itself afterwards.</summary>
    private int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var presented = new ManualResetEventSlim();
        var process = Process.Start(start)!;
        running = process;
        runningName = Path.GetFileName(program);
        // Drained as they come, so that a chatty run never blocks on a full pipe.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == FirstFramePresented)
                presented.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        while (!presented.Wait(10))
        {
            if (!process.HasExited)
                continue;
            // Its last lines are read before the wait for its end returns.
            process.WaitForExit();
            if (presented.IsSet)
                break;
            AwaitQuit();
            throw new InvalidOperationException($"{runningName} quit before presenting a frame");
        }
        return process.Id;
    }

    private static (Process Server, string Display) StartXvfb()
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb gave no display number");
        return (server, ":" + number.Trim());
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lantern.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root (Lantern.slnx) is not above " + AppContext.BaseDirectory);
    }
}
