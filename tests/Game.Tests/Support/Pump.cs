using System.Diagnostics;

namespace MistyHarbour.Tests.Support;

/// <summary>Bounded waits for conditions that other threads make true.</summary>
public static class Pump
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Calls <paramref name="step"/> (a main-thread tick) until <paramref name="done"/> holds or the time runs
    /// out; returns whether it held.
    /// </summary>
    public static bool Until(Func<bool> done, Action? step = null, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? DefaultTimeout;
        var spinner = new SpinWait();
        while (true)
        {
            step?.Invoke();
            if (done())
                return true;
            if (clock.Elapsed > limit)
                return false;
            spinner.SpinOnce(sleep1Threshold: -1);
            if (spinner.NextSpinWillYield)
                Thread.Yield();
        }
    }
}
