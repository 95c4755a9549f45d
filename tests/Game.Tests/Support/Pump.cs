using System.Diagnostics;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// Bounded waits for conditions that other threads make true. The limit only keeps a broken test from hanging:
/// callers assert that the condition came (<c>Assert.True(Pump.Until(...))</c>), never that it stayed away,
/// since "not within some time" says nothing on a slow machine. To show that something does not happen, wait
/// for the state in which it cannot happen any more (a worker held at a gate, a queue drained) and check then.
/// </summary>
public static class Pump
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Calls <paramref name="step"/> (a main-thread tick) until <paramref name="done"/> holds or
    /// <see cref="DefaultTimeout"/> runs out; returns whether it held.
    /// </summary>
    public static bool Until(Func<bool> done, Action? step = null)
    {
        var clock = Stopwatch.StartNew();
        var spinner = new SpinWait();
        while (true)
        {
            step?.Invoke();
            if (done())
                return true;
            if (clock.Elapsed > DefaultTimeout)
                return false;
            spinner.SpinOnce(sleep1Threshold: -1);
            if (spinner.NextSpinWillYield)
                Thread.Yield();
        }
    }
}
