/*
 * Gives the game static logging calls that all forward to one shared GameLogger, so callers hold
 * no instance. That logger writes through an MGLoggerHandler, which appends an entry to the log
 * file first and then hands it to the platform's handler.
 */
using Loom;

namespace MistyHarbour.Core;

/// <summary>
/// The game's logger. Off by default (the shipped game never turns it on); while on, every entry also goes,
/// time-stamped, to <see cref="MGLoggerHandler.LogFilePath"/>.
/// </summary>
public static class MGLogger
{
    public const string ScriptDefineSymbol = "LogToDisk";

    /// <summary>
    /// One handler serves all calls, so its failure flag is shared: once a failed append was
    /// reported, later ones stay silent whichever overload logged.
    /// </summary>
    public static readonly GameLogger logger = new(new MGLoggerHandler(PlatformLogHandler.Instance));

    public static void Log(object? message) => logger.Log(message);

    public static void Log(string tag, object? message) => logger.Log(tag, message);

    public static void Log(LogLevel level, object? message) => logger.Log(level, message);

    public static void Log(string tag, object? message, object? context) => logger.Log(tag, message, context);

    /// <summary>
    /// A string in second place binds here, not to the message-and-context overload: Log(level,
    /// "a", b) makes "a" the tag and b the message.
    /// </summary>
    public static void Log(LogLevel level, string tag, object? message) => logger.Log(level, tag, message);

    public static void Log(LogLevel level, object? message, object? context) => logger.Log(level, message, context);

    public static void Log(LogLevel level, string tag, object? message, object? context) =>
        logger.Log(level, tag, message, context);

    /// <summary>
    /// Callers give no tag here, so the entry is tagged "Error".
    /// </summary>
    public static void LogError(object? message) => logger.LogError("Error", message);

    public static void LogError(string tag, object? message) => logger.LogError(tag, message);

    public static void LogError(string tag, object? message, object? context) => logger.LogError(tag, message, context);

    public static void LogWarning(string tag, object? message) => logger.LogWarning(tag, message);

    public static void LogWarning(string tag, object? message, object? context) => logger.LogWarning(tag, message, context);

    public static void LogException(Exception exception) => logger.LogException(exception);

    public static void LogException(Exception exception, object? context) => logger.LogException(exception, context);
}
