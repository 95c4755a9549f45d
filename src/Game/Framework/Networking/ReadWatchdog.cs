namespace Vesk.Networking;

/// <summary>
/// Cancels a transfer when a read of its body has not finished within its time. A read only notes when it
/// began; one timer checks the note and is set again only when it fires before the time is up, so a fast
/// transfer does not touch a timer for every block.
/// </summary>
internal sealed class ReadWatchdog : IDisposable
{
    private readonly CancellationTokenSource source;
    private readonly int timeoutMs;
    private readonly Timer timer;
    private long deadline;
    private bool armed;

    /// <param name="source">Cancelled when a read overruns; it must outlive the watchdog.</param>
    /// <param name="timeoutMs">How long one read may take, in milliseconds.</param>
    public ReadWatchdog(CancellationTokenSource source, int timeoutMs)
    {
        this.source = source;
        this.timeoutMs = timeoutMs;
        timer = new Timer(static state => ((ReadWatchdog)state!).Check(), this, Timeout.Infinite, Timeout.Infinite);
    }

    public CancellationToken Token => source.Token;

    /// <summary>A read begins: it may take the whole time from now on.</summary>
    public void ReadBegins()
    {
        Volatile.Write(ref deadline, Environment.TickCount64 + timeoutMs);
        if (armed)
            return;
        armed = true;
        timer.Change(timeoutMs, Timeout.Infinite);
    }

    public void Dispose() => timer.Dispose();

    private void Check()
    {
        try
        {
            var left = Volatile.Read(ref deadline) - Environment.TickCount64;
            if (left <= 0)
                source.Cancel();
            else
                timer.Change(left, Timeout.Infinite);
        }
        catch (ObjectDisposedException)
        {
            // The transfer ended while the timer fired.
        }
    }
}
