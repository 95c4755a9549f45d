using System.Globalization;

/// <summary>Kinds of log entries, from the most to the least severe (the order filters rely on).</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives formatted log entries.</summary>
public interface ILogHandler
{
    void LogFormat(LogType logType, object? context, string format, params object?[] args);

    void LogException(Exception exception, object? context);
}

/// <summary>Hands log entries to the platform console, errors as errors and warnings as warnings.</summary>
public sealed class PlatformLogHandler : ILogHandler
{
    public static readonly PlatformLogHandler Instance = new();

    public void LogFormat(LogType logType, object? context, string format, params object?[] args)
    {
        var text = string.Format(CultureInfo.InvariantCulture, format, args);
        switch (logType)
        {
            case LogType.Error:
            case LogType.Assert:
            case LogType.Exception:
                Loom.Log.Error(text);
                break;
            case LogType.Warning:
                Loom.Log.Warning(text);
                break;
            default:
                Loom.Log.Info(text);
                break;
        }
    }

    public void LogException(Exception exception, object? context) => Loom.Log.Error(exception.ToString());
}

/// <summary>
/// A switchable logger: turns a message (and an optional tag) into one entry and passes it to its handler.
/// While <see cref="logEnabled"/> is false every call returns after that check.
/// </summary>
public sealed class GameLogger
{
    public ILogHandler logHandler;
    public bool logEnabled;

    /// <summary>Entries up to this severity pass; <see cref="LogType.Exception"/> passes everything.</summary>
    public LogType filterLogType = LogType.Exception;

    public GameLogger(ILogHandler handler) => logHandler = handler;

    public bool IsLogTypeAllowed(LogType logType)
    {
        if (!logEnabled)
            return false;
        if (logType == LogType.Exception || filterLogType == LogType.Exception)
            return true;
        return logType <= filterLogType;
    }

    public void Log(object? message) => Log(LogType.Log, message);

    public void Log(string tag, object? message) => Log(LogType.Log, tag, message);

    public void Log(string tag, object? message, object? context) => Log(LogType.Log, tag, message, context);

    public void Log(LogType logType, object? message) => Write(logType, null, TextOf(message));

    public void Log(LogType logType, object? message, object? context) => Write(logType, context, TextOf(message));

    public void Log(LogType logType, string tag, object? message) => Write(logType, null, Tagged(tag, message));

    public void Log(LogType logType, string tag, object? message, object? context) =>
        Write(logType, context, Tagged(tag, message));

    public void LogError(string tag, object? message) => Log(LogType.Error, tag, message);

    public void LogError(string tag, object? message, object? context) => Log(LogType.Error, tag, message, context);

    public void LogWarning(string tag, object? message) => Log(LogType.Warning, tag, message);

    public void LogWarning(string tag, object? message, object? context) => Log(LogType.Warning, tag, message, context);

    public void LogException(Exception exception) => LogException(exception, null);

    public void LogException(Exception exception, object? context)
    {
        if (logEnabled)
            logHandler.LogException(exception, context);
    }

    private void Write(LogType logType, object? context, string text)
    {
        if (IsLogTypeAllowed(logType))
            logHandler.LogFormat(logType, context, "{0}", text);
    }

    private static string Tagged(string tag, object? message) => tag + ": " + TextOf(message);

    internal static string TextOf(object? message) => message switch
    {
        null => "Null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };
}
