namespace Loom;

/// <summary>Level of a platform console line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the platform console.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The platform console: plain, warning and error lines. Lines go to standard error and to any listener;
/// the last few hundred are kept so tests and the developer console can read them back.
/// </summary>
public static class Log
{
    private const int KeptEntries = 512;
    private static readonly object Gate = new();
    private static readonly Queue<LogEntry> Recent = new();

    static Log() => EngineState.Register(typeof(Log), Reset, ResetStage.Log);

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>When false, lines are kept and raised but not printed (tests keep their output short).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Switches the engine log off entirely (the game does so at start-up); errors still pass.</summary>
    public static bool Enabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled && level != LogLevel.Error)
            return;
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            Recent.Enqueue(entry);
            while (Recent.Count > KeptEntries)
                Recent.Dequeue();
        }
        if (EchoToConsole)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(prefix + message);
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (Gate)
                return Recent.ToArray();
        }
    }

    public static void ClearEntries()
    {
        lock (Gate)
            Recent.Clear();
    }

    /// <summary>Empties the kept lines and switches the log back on; listeners stay.</summary>
    internal static void ResetForTests()
    {
        ClearEntries();
        Enabled = true;
    }

    /// <summary>
    /// The engine reset: as <see cref="ResetForTests"/>, and listeners are dropped. The console echo is the
    /// process's output choice (a test run keeps it quiet) and stays as set.
    /// </summary>
    private static void Reset()
    {
        ResetForTests();
        Written = null;
    }
}
