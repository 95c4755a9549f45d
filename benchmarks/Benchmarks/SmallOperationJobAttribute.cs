using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Perfolizer.Horology;

namespace Lantern.Benchmarks;

/// <summary>
/// For operations of tens of microseconds to a few milliseconds: each iteration runs the operation as often as
/// fits a quarter of a second, after warm-ups, over enough iterations that a busy machine's stray slow ones show
/// as outliers instead of deciding the mean. It changes whichever job runs (the program's own or one given on the
/// command line), keeping its toolchain.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SmallOperationJobAttribute : JobMutatorConfigBaseAttribute
{
    public SmallOperationJobAttribute()
        : base(Job.Default
            .WithStrategy(RunStrategy.Throughput)
            .WithWarmupCount(6)
            .WithIterationTime(TimeInterval.FromMilliseconds(250))
            .WithIterationCount(20))
    {
    }
}
