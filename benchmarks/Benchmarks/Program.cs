using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Lantern.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs in process (the loopback server lives beside the benchmark). Without a --job argument, one launch
    /// of one warm-up and five measured downloads per case; "--job dry" or "--job short" pick BenchmarkDotNet's
    /// own jobs instead.
    /// </summary>
    public static void Main(string[] args)
    {
        IConfig config = DefaultConfig.Instance;
        var jobGiven = args.Any(a => a.Equals("--job", StringComparison.OrdinalIgnoreCase) || a == "-j");
        if (jobGiven)
        {
            if (!args.Contains("--inProcess", StringComparer.OrdinalIgnoreCase))
                args = [.. args, "--inProcess"];
        }
        else
        {
            config = config.AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1)
                .WithWarmupCount(1)
                .WithIterationCount(5));
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
