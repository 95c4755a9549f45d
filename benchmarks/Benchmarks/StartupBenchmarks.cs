using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Lantern.Benchmarks;

/// <summary>
/// Start-up to the first frame, measured from outside as whole processes: the desktop game run with
/// "--frames 1" (it quits once its first frame is drawn) beside an empty MonoGame window of the same size that
/// quits after clearing its first frame. Both include the runtime's own start and the quit. Without a display
/// (DISPLAY unset) the benchmark starts its own Xvfb server for the runs.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private string desktop = "";
    private string emptyWindow = "";
    private string dataFolder = "";
    private string? display;
    private Process? xvfb;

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
        Game();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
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

    private int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Drained as they come, so that a chatty run never blocks on a full pipe.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} ended with {process.ExitCode}");
        return process.ExitCode;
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
