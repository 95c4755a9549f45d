using System.Globalization;
using System.Text;

namespace MistyHarbour.Core;

/// <summary>
/// Appends every entry, time-stamped, to "Logs.txt" in the persistent folder and passes it on to the platform
/// console. A failing append (locked file, full disk) never reaches the code that logged: the first such failure
/// is reported on the platform console and later ones are dropped quietly.
/// </summary>
public class MGLoggerHandler : ILogHandler
{
    public const string LogFileName = "Logs.txt";
    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
    private const string EntryEnd = "\r\n\r\n";
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly ILogHandler next;
    private bool reportedWriteFailure;

    public MGLoggerHandler(ILogHandler next) => this.next = next;

    /// <summary>The log file: persistent data folder + "/Logs.txt".</summary>
    public static string LogFilePath => Path.Combine(Loom.Application.PersistentDataPath, LogFileName);

    /// <summary>Local time source of the entries' stamps.</summary>
    internal static Func<DateTime> now = () => DateTime.Now;

    public bool WriteToDisk => true;

    public virtual void LogFormat(Loom.LogLevel level, object? context, string format, params object?[] args)
    {
        var text = Stamp() + " " + string.Format(CultureInfo.InvariantCulture, format, args) + EntryEnd;
        Append(text);
        next.LogFormat(level, context, format, args);
    }

    public virtual void LogException(Exception exception, object? context)
    {
        var contextText = context == null ? "" : GameLogger.TextOf(context);
        Append(Stamp() + " " + contextText + " \r\n" + exception + EntryEnd);
        next.LogException(exception, context);
    }

    private static string Stamp() => now().ToString(TimeFormat, CultureInfo.InvariantCulture);

    private void Append(string text)
    {
        try
        {
            File.AppendAllText(LogFilePath, text, Utf8NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (reportedWriteFailure)
                return;
            reportedWriteFailure = true;
            Loom.Log.Error("game log file cannot be written, further failures are not reported: " + e.Message);
        }
    }
}
