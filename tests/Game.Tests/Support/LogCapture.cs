/*
 * Subscribes to the static log event on construction and queues matching entries until disposal;
 * readers get array copies, so a test can inspect them while other threads log.
 */
using System.Collections.Concurrent;

namespace MistyHarbour.Tests.Support;

/// <summary>Collects platform console lines that contain a marker, from any thread, while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string marker;
    private readonly ConcurrentQueue<Loom.LogEntry> entries = new();

    public LogCapture(string marker)
    {
        this.marker = marker;
        Loom.Log.Written += OnWritten;
    }

    public IReadOnlyList<Loom.LogEntry> Entries => entries.ToArray();

    public IReadOnlyList<Loom.LogEntry> Errors => entries.Where(e => e.Level == Loom.LogLevel.Error).ToArray();

    /// <summary>
    /// Without this the static event keeps the instance reachable and collecting; entries already
    /// queued stay readable afterwards.
    /// </summary>
    public void Dispose() => Loom.Log.Written -= OnWritten;

    private void OnWritten(Loom.LogEntry entry)
    {
        // The match is case-sensitive: marker "Save" skips "save done".
        if (entry.Message.Contains(marker, StringComparison.Ordinal))
            entries.Enqueue(entry);
    }
}
