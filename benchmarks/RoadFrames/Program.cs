using System.Diagnostics;
using System.Globalization;

namespace Lantern.RoadFrames;

/// <summary>
/// The frame-time benchmark of the played road: <c>dotnet run -c Release --project benchmarks/RoadFrames -- [--runs N] [--compiled-names]</c>.
/// Each run is a process of its own (a fresh runtime, as a player's start is), plays the road and prints p50, p99,
/// the maximum and every frame over a 60 Hz frame's budget with the page change it falls in; several runs end
/// with a line per run. With <c>--compiled-names</c> each frame that compiled code is listed with the methods it
/// compiled. The exit code is 0 when no run had a frame over the budget after the road's first second.
/// </summary>
public static class Program
{
    private const string OneRunOption = "--one-run";
    private const string CompiledNamesOption = "--compiled-names";
    private const double Budget = 1000.0 / 60.0;
    private const double Settling = 1.0;
    private const double CompiledNoted = 0.5;

    public static int Main(string[] args)
    {
        if (args.Contains(OneRunOption))
            return RunOnce(args.Contains(CompiledNamesOption));
        var runs = 1;
        var at = Array.IndexOf(args, "--runs");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out runs) || runs < 1))
        {
            Console.Error.WriteLine("--runs needs a positive whole number");
            return 64;
        }
        var summaries = new List<string>();
        var over = 0;
        for (var run = 1; run <= runs; run++)
        {
            Console.WriteLine("---- run " + run + " of " + runs + " (load average " + LoadAverage() + ")");
            var (code, summary) = RunChild(args.Contains(CompiledNamesOption));
            summaries.Add("run " + run + ": " + summary);
            if (code != 0)
                over++;
        }
        Console.WriteLine();
        foreach (var line in summaries)
            Console.WriteLine(line);
        return over == 0 ? 0 : 1;
    }

    /// <summary>Runs the road in a child process, echoing it; its last line is the run's summary.</summary>
    private static (int Code, string Summary) RunChild(bool compiledNames)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add(OneRunOption);
        if (compiledNames)
            start.ArgumentList.Add(CompiledNamesOption);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the run did not start");
        var last = "";
        while (child.StandardOutput.ReadLine() is { } line)
        {
            Console.WriteLine(line);
            if (line.Length > 0)
                last = line;
        }
        child.WaitForExit();
        return (child.ExitCode, last);
    }

    private static int RunOnce(bool compiledNames)
    {
        using var compiled = compiledNames ? new CompiledMethods() : null;
        using var road = new Road();
        compiled?.MarkLoopThread();
        var clock = Stopwatch.StartNew();
        road.Play();
        var frames = road.Frames.Where(f => f.AtSeconds >= road.StartedAt).ToList();
        var settled = frames.Where(f => f.AtSeconds >= road.StartedAt + Settling).ToList();
        var sorted = frames.Select(f => f.Milliseconds).Order().ToList();
        double Percentile(double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
        string Ms(double ms) => ms.ToString("0.00", CultureInfo.InvariantCulture);

        Console.WriteLine("road: " + frames.Count + " frames (" + Ms(frames.Count / 60.0) + " s of the game's clock) in "
            + Ms(clock.Elapsed.TotalSeconds) + " s; drawn: " + road.Drawn.Quads + " quads, " + road.Drawn.Triangles + " triangles, " + road.Drawn.Texts + " texts");
        Console.WriteLine("slowest frames:");
        foreach (var f in frames.OrderByDescending(f => f.Milliseconds).Take(8))
            Console.WriteLine("  " + Describe(f));
        var overBudget = frames.Where(f => f.Milliseconds > Budget).ToList();
        Console.WriteLine("over " + Ms(Budget) + " ms: " + overBudget.Count);
        foreach (var f in overBudget)
            Console.WriteLine("  " + Describe(f) + (f.AtSeconds < road.StartedAt + Settling ? " (first second)" : ""));
        if (compiled != null)
        {
            CompiledMethods.Settle();
            foreach (var f in overBudget)
            {
                var names = compiled.Between(f.From, f.To);
                Console.WriteLine("  compiled in the frame at " + Ms(f.AtSeconds - road.StartedAt) + " s: " + (names.Count == 0 ? "nothing" : string.Join(", ", names)));
            }
            // Code compiled on the loop costs every frame it falls in, within the budget or not: each is a spike
            // waiting for a slower machine.
            var compiling = settled.Where(f => f.CompiledMilliseconds >= CompiledNoted && f.Milliseconds <= Budget).ToList();
            Console.WriteLine("frames within the budget that compiled " + Ms(CompiledNoted) + " ms or more: " + compiling.Count);
            foreach (var f in compiling)
            {
                Console.WriteLine("  " + Describe(f) + ", jit " + Ms(f.CompiledMilliseconds) + " ms: "
                    + string.Join(", ", compiled.Between(f.From, f.To)));
            }
        }
        // What the loop allocates, by the page change it falls in: garbage is what the collections that stall
        // frames are made of, so the places that allocate most are where to cut.
        Console.WriteLine("allocated on the loop, most first (MB, MB a second, collections in it):");
        foreach (var stretch in settled.GroupBy(f => f.Change).Select(g => (Change: g.Key, Bytes: g.Sum(f => f.AllocatedBytes), Seconds: g.Count() / 60.0,
            Collections: g.Count(f => f.Costs.Contains(" GC ", StringComparison.Ordinal)))).OrderByDescending(g => g.Bytes).Take(8))
        {
            Console.WriteLine("  " + Ms(stretch.Bytes / 1e6).PadLeft(8) + " MB, " + Ms(stretch.Bytes / 1e6 / stretch.Seconds).PadLeft(7) + " MB/s, "
                + stretch.Collections + " in slow frames: " + stretch.Change);
        }
        var lateOver = settled.Count(f => f.Milliseconds > Budget);
        Console.WriteLine("p50 " + Ms(Percentile(0.5)) + " ms, p99 " + Ms(Percentile(0.99)) + " ms, max " + Ms(sorted[^1]) + " ms, over budget "
            + overBudget.Count + " (" + lateOver + " after the first second), load average " + LoadAverage());
        return lateOver == 0 ? 0 : 1;

        string Describe(FrameRecord f) =>
            Ms(f.Milliseconds).PadLeft(7) + " ms at " + Ms(f.AtSeconds - road.StartedAt).PadLeft(7) + " s, " + f.Change + " +" + Ms(f.AfterChange) + " s"
            + (f.Costs.Length > 0 ? " [" + f.Costs + "]" : "");
    }

    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
