/*
 * Checks what the game's logger writes to "Logs.txt" in the world's folder and what it passes on
 * to the engine's log. The clock is a replaceable static function, fixed in the constructor and
 * put back in Dispose, so time stamps can be compared exactly. Tests that expect output must first
 * turn on logEnabled.
 */
using System.Text.RegularExpressions;
using Loom;
using Xunit;
using MistyHarbour.Core;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Story;

namespace MistyHarbour.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class MGLoggerTests : IDisposable
{
    private readonly TestWorld world = new();

    public MGLoggerTests() => MGLoggerHandler.now = () => new DateTime(2026, 3, 4, 5, 6, 7);

    public void Dispose()
    {
        // The clock is static and would otherwise stay frozen for tests that run later.
        MGLoggerHandler.now = () => DateTime.Now;
        world.Dispose();
    }

    private string LogFile => Path.Combine(world.Folder, "Logs.txt");

    [Fact]
    public void Nothing_is_written_while_logging_is_off()
    {
        MGLogger.LogError("quiet");
        MGLogger.Log("tag", "quiet");

        Assert.False(File.Exists(LogFile));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void Entries_are_stamped_tagged_and_separated_by_an_empty_line()
    {
        MGLogger.logger.logEnabled = true;

        // The text goes in as it stands: the braces in "lamp {0} out" are not treated as a format
        // placeholder.
        MGLogger.LogError("lamp {0} out");
        MGLogger.Log("Harbor", "tide 0.5");
        MGLogger.Log(null);
        MGLogger.LogWarning("Fog", 1.5f);

        Assert.Equal(
            "2026-03-04 05:06:07 Error: lamp {0} out\r\n\r\n" +
            "2026-03-04 05:06:07 Harbor: tide 0.5\r\n\r\n" +
            "2026-03-04 05:06:07 Null\r\n\r\n" +
            "2026-03-04 05:06:07 Fog: 1.5\r\n\r\n",
            File.ReadAllText(LogFile));
        // The engine's log receives the same texts without the time stamp, and with a level that
        // the file does not show.
        Assert.Equal(
            [new LogEntry(LogLevel.Error, "Error: lamp {0} out"), new LogEntry(LogLevel.Info, "Harbor: tide 0.5"),
             new LogEntry(LogLevel.Info, "Null"), new LogEntry(LogLevel.Warning, "Fog: 1.5")],
            Log.Entries);
    }

    [Fact]
    public void Exceptions_are_written_with_their_context()
    {
        MGLogger.logger.logEnabled = true;

        MGLogger.LogException(new InvalidOperationException("wick"), "Keeper");

        var text = File.ReadAllText(LogFile);
        // Singleline lets the dot match line breaks too, so the pattern also holds if the
        // exception text runs over several lines.
        Assert.Matches(new Regex("^2026-03-04 05:06:07 Keeper \r\nSystem.InvalidOperationException: wick.*\r\n\r\n$", RegexOptions.Singleline), text);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_stops_the_caller_and_is_reported_once()
    {
        // A directory at the log file's path makes opening that path as a file fail, whatever
        // rights the test run has.
        Directory.CreateDirectory(LogFile);
        MGLogger.logger.logEnabled = true;
        var store = new PlayerData();

        store.SetFloat("Lamp", 1);
        store.SetFloat("Lamp", 2);

        Assert.Equal(2, store.GetFloat("Lamp"));
        // The value is set twice while logging is on, but the failure may be reported only once.
        Assert.Single(TestWorld.Errors, e => e.StartsWith("game log file cannot be written", StringComparison.Ordinal));
    }
}
