namespace Vesk.Debug;

/// <summary>
/// The framework's logger accessor. Never null: before the boot root has started (or after it is gone) it hands
/// out a console-only logger and says once that logging came too early; once a root runs, the root's file logger.
/// </summary>
public static class LogFile
{
    private static readonly EaseLogger ConsoleLogger = EaseLogger.ConsoleOnly();
    private static EaseLogger? logger;
    private static int reportedEarlyUse;

    public static EaseLogger get
    {
        get
        {
            var cached = logger;
            if (cached != null)
                return cached;
            if (Interlocked.Exchange(ref reportedEarlyUse, 1) == 0)
                Loom.Log.Error("logger 错误调用时序");
            return ConsoleLogger;
        }
    }

    /// <summary>The root hands over its started logger; from now on callers write to its file.</summary>
    internal static void Attach(EaseLogger logger)
    {
        LogFile.logger = logger;
        Volatile.Write(ref reportedEarlyUse, 0);
    }

    /// <summary>The root is going: callers fall back to the console.</summary>
    internal static void Detach(EaseLogger logger) => Interlocked.CompareExchange<EaseLogger?>(ref LogFile.logger, null, logger);

    internal static void ResetForTests()
    {
        logger = null;
        Volatile.Write(ref reportedEarlyUse, 0);
    }
}
