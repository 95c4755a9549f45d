/*
 * Turns messages of different kinds into text and passes them, with a level and an optional
 * context object, to a replaceable handler. The message overloads of the logger narrow down to one
 * private write step, while exceptions go to the handler whole, by their own path. Both paths
 * check the same switch just before the handler call, so a message is already converted to text
 * even when logging is off.
 */
using System.Globalization;
using Loom;

namespace MistyHarbour.Core;

/// <summary>Receives formatted log entries.</summary>
public interface ILogHandler
{
    void LogFormat(LogLevel level, object? context, string format, params object?[] args);

    void LogException(Exception exception, object? context);
}

/// <summary>Hands log entries to the platform console at their own level; exceptions as errors.</summary>
public sealed class PlatformLogHandler : ILogHandler
{
    public static readonly PlatformLogHandler Instance = new();

    /// <summary>
    /// The context is not written out. The format must be a valid composite format string, since a
    /// stray brace makes string.Format throw.
    /// </summary>
    public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        Log.Write(level, string.Format(CultureInfo.InvariantCulture, format, args));

    public void LogException(Exception exception, object? context) => Log.Error(exception.ToString());
}

/// <summary>
/// A switchable logger: turns a message (and an optional tag) into one entry and passes it to its handler.
/// While <see cref="logEnabled"/> is false every call returns after that check.
/// </summary>
public sealed class GameLogger
{
    public ILogHandler logHandler;
    /// <summary>
    /// False until set, as the constructor leaves it alone, so a new logger stays silent.
    /// </summary>
    public bool logEnabled;

    public GameLogger(ILogHandler handler) => logHandler = handler;

    public void Log(object? message) => Log(LogLevel.Info, message);

    public void Log(string tag, object? message) => Log(LogLevel.Info, tag, message);

    public void Log(string tag, object? message, object? context) => Log(LogLevel.Info, tag, message, context);

    public void Log(LogLevel level, object? message) => Write(level, null, TextOf(message));

    /// <summary>
    /// A message typed as string binds to the tag overload instead, and the third argument then
    /// becomes the message.
    /// </summary>
    public void Log(LogLevel level, object? message, object? context) => Write(level, context, TextOf(message));

    public void Log(LogLevel level, string tag, object? message) => Write(level, null, Tagged(tag, message));

    public void Log(LogLevel level, string tag, object? message, object? context) =>
        Write(level, context, Tagged(tag, message));

    public void LogError(string tag, object? message) => Log(LogLevel.Error, tag, message);

    public void LogError(string tag, object? message, object? context) => Log(LogLevel.Error, tag, message, context);

    public void LogWarning(string tag, object? message) => Log(LogLevel.Warning, tag, message);

    public void LogWarning(string tag, object? message, object? context) => Log(LogLevel.Warning, tag, message, context);

    public void LogException(Exception exception) => LogException(exception, null);

    public void LogException(Exception exception, object? context)
    {
        if (logEnabled)
            logHandler.LogException(exception, context);
    }

    private void Write(LogLevel level, object? context, string text)
    {
        // The text goes in as an argument, not as the format, so braces in a message such as "{x}"
        // are printed literally.
        if (logEnabled)
            logHandler.LogFormat(level, context, "{0}", text);
    }

    private static string Tagged(string tag, object? message) => tag + ": " + TextOf(message);

    /// <summary>
    /// Invariant culture keeps numbers alike on every machine: 1.5 gives "1.5" even where the comma
    /// is the decimal sign.
    /// </summary>
    internal static string TextOf(object? message) => message switch
    {
        null => "Null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "Null",
    };
}
