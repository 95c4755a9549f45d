using System.Collections.Concurrent;

namespace MistyHarbour.Tests.Support;

/// <summary>Collects platform console lines that contain a marker, from any thread, while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly string marker_;
    private readonly ConcurrentQueue<Loom.LogEntry> entries_ = new();

    public LogCapture(string marker)
    {
        marker_ = marker;
        Loom.Log.Written += OnWritten;
    }

    public IReadOnlyList<Loom.LogEntry> Entries => entries_.ToArray();

    public IReadOnlyList<Loom.LogEntry> Errors => entries_.Where(e => e.Level == Loom.LogLevel.Error).ToArray();

    public void Dispose() => Loom.Log.Written -= OnWritten;

    private void OnWritten(Loom.LogEntry entry)
    {
        if (entry.Message.Contains(marker_, StringComparison.Ordinal))
            entries_.Enqueue(entry);
    }
}
