using System.Runtime;
using Xunit;

namespace Loom.Tests.Core;

public class CodeWarmUpTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public readonly struct Depth(float metres)
    {
        public float Metres { get; } = metres;
    }

    public readonly struct Bearing(float degrees)
    {
        public float Degrees { get; } = degrees;
    }

    /// <summary>Generic code over a value, as a tween of a kind of value is.</summary>
    public sealed class Reading<T>(T value) where T : struct
    {
        public T Value { get; private set; } = value;

        public T Swap(T next)
        {
            var old = Value;
            Value = next;
            return old;
        }
    }

    /// <summary>Methods compiled here on this thread while the action ran.</summary>
    private static long CompiledWhile(Action action)
    {
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        action();
        return JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private static void ReadDepths()
    {
        var reading = new Reading<Depth>(new Depth(3));
        reading.Swap(new Depth(4));
    }

    private static void ReadBearings()
    {
        var reading = new Reading<Bearing>(new Bearing(90));
        reading.Swap(new Bearing(180));
    }

    [Fact]
    public async Task Types_compiled_ahead_on_a_worker_compile_nothing_at_their_first_use()
    {
        var warmed = await CodeWarmUp.Begin(typeof(Reading<Depth>), typeof(Depth)).WaitAsync(Patience);
        Assert.True(warmed >= 4, "compiled ahead: " + warmed);
        // The callers themselves are compiled first, so that only what they call is counted.
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(CodeWarmUpTests).GetMethod(nameof(ReadDepths), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(typeof(CodeWarmUpTests).GetMethod(nameof(ReadBearings), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle);

        var warmedUse = CompiledWhile(ReadDepths);
        var coldUse = CompiledWhile(ReadBearings);

        Assert.Equal(0, warmedUse);
        // The same code over a value not compiled ahead is compiled at its first use: the count sees it.
        Assert.True(coldUse >= 2, "compiled at the first use of a type not warmed: " + coldUse);
    }

    [Fact]
    public void Open_generic_types_are_skipped()
    {
        Assert.Equal(0, CodeWarmUp.Prepare([typeof(Reading<>)]));
    }
}
