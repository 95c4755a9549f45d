using System.Diagnostics.Tracing;

namespace Lantern.RoadFrames;

/// <summary>
/// The methods the runtime compiled, with when it began each, from its own events (asked for with
/// <c>--compiled-names</c>): a slow frame whose account shows "jit" is then told what it compiled, so that code the
/// build's precompilation does not cover can be found and kept off the frames that matter. Only the loop's thread is
/// listed once it is known: the runtime's own thread recompiling hot methods in the background costs no frame.
/// </summary>
internal sealed class CompiledMethods : EventListener
{
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    private readonly object gate = new();
    private readonly List<(DateTime At, long Thread, string Name)> compiled = new();
    private long loopThread = -1;

    /// <summary>Marks the calling thread as the loop's (its system thread id, read from the process's own entry).</summary>
    public void MarkLoopThread()
    {
        var self = new FileInfo("/proc/thread-self").LinkTarget;
        if (self != null && long.TryParse(Path.GetFileName(self), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id))
            Interlocked.Exchange(ref loopThread, id);
    }

    /// <summary>The names of the methods whose compilation began between the two times, in order.</summary>
    public IReadOnlyList<string> Between(DateTime from, DateTime to)
    {
        lock (gate)
            return compiled.Where(c => c.At >= from && c.At <= to && (loopThread < 0 || c.Thread == loopThread)).Select(c => c.Name).ToList();
    }

    /// <summary>Waits a moment for the runtime's last events, which come on a thread of their own.</summary>
    public static void Settle() => Thread.Sleep(TimeSpan.FromSeconds(2));

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeEvents)
            EnableEvents(eventSource, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName?.StartsWith("MethodJittingStarted", StringComparison.Ordinal) != true
            || eventData.Payload == null || eventData.PayloadNames == null)
            return;
        var names = eventData.PayloadNames;
        var space = names.IndexOf("MethodNamespace");
        var method = names.IndexOf("MethodName");
        if (space < 0 || method < 0)
            return;
        lock (gate)
            compiled.Add((eventData.TimeStamp, eventData.OSThreadId, eventData.Payload[space] + "::" + eventData.Payload[method]));
    }
}
