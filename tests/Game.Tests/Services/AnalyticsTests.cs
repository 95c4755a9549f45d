/*
 * Checks the analytics from two sides: the static TrackingDataSystem, which passes events on only
 * once it is initialised, and the LocalAnalyticsClient behind it, which queues events and appends
 * them to a file as one JSON object per line. Tests write into a temporary folder of their own,
 * flush, then read the file back and compare names, properties and order. Flushing before reading
 * matters, because a batch may still be queued or in the hands of the background writer. The
 * client is set on a static property, so the class shares the world collection and does not run
 * beside its other tests.
 */
using System.Text.Json.Nodes;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AnalyticsTests
{
    [Fact]
    public void Events_before_the_analytics_start_are_dropped_without_running_their_builders()
    {
        using var world = new ServiceWorld();
        using var folder = new TempFolder();
        var client = new LocalAnalyticsClient(folder.Path);
        TrackingDataSystem.Client = client;
        // Counts runs of the property builder. Without Init it must stay at 0, so callers pay
        // nothing for building properties that would be dropped.
        var built = 0;

        TrackingDataSystem.TrackEvent("launchPageClick", p => built++);
        TrackingDataSystem.Register("userApplication", "Velmora");
        TrackingDataSystem.Flush();

        Assert.Equal(0, built);
        Assert.False(File.Exists(client.EventsPath));
    }

    [Fact]
    public void The_local_client_writes_events_with_super_properties_and_durations_to_the_persistent_folder()
    {
        using var world = new ServiceWorld();
        using var folder = new TempFolder();
        // A hand-moved clock in seconds: the timed event starts at 10.0 and is tracked at 12.5,
        // which makes its duration exactly 2.5 without any real waiting.
        var clock = 10.0;
        TrackingDataSystem.Client = new LocalAnalyticsClient(folder.Path, () => clock);
        TrackingDataSystem.Init("0123456789abcdef0123456789abcdef");
        TrackingDataSystem.Register("gamePlatform", "tokko");
        TrackingDataSystem.RegisterOnce("activationTime", "2026-01-01 08:00:00");
        TrackingDataSystem.StartTimeEvent("appActiveEnd");
        clock = 12.5;

        TrackingDataSystem.TrackEvent("appActiveEnd", p => p["currentPage"] = "起始页");
        TrackingDataSystem.Flush();

        var text = File.ReadAllText(Path.Combine(folder.Path, LocalAnalyticsClient.EventsFileName));
        var line = JsonNode.Parse(text.Trim())!;
        Assert.Equal("appActiveEnd", (string?)line["event"]);
        var properties = line["properties"]!;
        Assert.Equal("tokko", (string?)properties["gamePlatform"]);
        Assert.Equal("2026-01-01 08:00:00", (string?)properties["activationTime"]);
        Assert.Equal("起始页", (string?)properties["currentPage"]);
        Assert.Equal(2.5, (double)properties["$duration"]!);
        // The id handed to Init must not leak into the events file, so the whole text is searched
        // and not just the known properties.
        Assert.DoesNotContain("0123456789abcdef0123456789abcdef", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// One value for each kind the writer has to tell apart. The long lies beyond the range of an
    /// int, and the enum stands for types with no special handling in this list.
    /// </summary>
    public static TheoryData<string, object?> PropertyValues() => new()
    {
        { "a text", "起始页" },
        { "a flag", true },
        { "a whole number", 42 },
        { "a long number", 9_000_000_000L },
        { "a fraction", 0.25f },
        { "a double", 1.0 / 3 },
        { "nothing", null },
        { "anything else", DayOfWeek.Friday },
    };

    /// <summary>Each kind of property value is written as the serializer writes it.</summary>
    [Theory]
    [MemberData(nameof(PropertyValues))]
    public void A_property_value_is_written_as_its_json(string what, object? value)
    {
        using var world = new ServiceWorld();
        using var folder = new TempFolder();
        TrackingDataSystem.Client = new LocalAnalyticsClient(folder.Path);
        TrackingDataSystem.Init("0123456789abcdef0123456789abcdef");

        TrackingDataSystem.TrackEvent("launchPageClick", p => p["clickPoint"] = value);
        TrackingDataSystem.Flush();

        var line = JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Path, LocalAnalyticsClient.EventsFileName)).Trim())!;
        // SerializeToNode gives a null node for a null value, so both sides fall back to the text
        // "null"; otherwise the "nothing" case would compare two missing nodes.
        var expected = System.Text.Json.JsonSerializer.SerializeToNode(value)?.ToJsonString() ?? "null";
        Assert.True(expected == (line["properties"]!["clickPoint"]?.ToJsonString() ?? "null"), what + ": " + line.ToJsonString());
    }

    [Fact]
    public void The_install_id_and_set_once_properties_last_across_runs()
    {
        using var world = new ServiceWorld();
        using var folder = new TempFolder();
        var first = new LocalAnalyticsClient(folder.Path);
        first.RegisterOnce("activationTime", "first start");

        // A second client on the same folder plays the next run. The first was never flushed, so
        // its id and its set-once property must have been stored without the help of a flush.
        var second = new LocalAnalyticsClient(folder.Path);
        second.RegisterOnce("activationTime", "second start");
        second.Track("appStart", new Dictionary<string, object?>());
        second.Flush();

        Assert.Equal(first.DistinctId, second.DistinctId);
        var line = JsonNode.Parse(File.ReadAllText(second.EventsPath).Trim())!;
        Assert.Equal("first start", (string?)line["properties"]!["activationTime"]);
    }

    /// <summary>
    /// The first case overflows the limit within one run, the second starts with 400 lines left by
    /// earlier runs and adds a single event, so trimming must count old lines as well.
    /// </summary>
    [Theory]
    [InlineData(0, 130)]
    [InlineData(400, 1)]
    public void The_events_file_keeps_only_the_newest_events(int fromEarlierRuns, int tracked)
    {
        using var world = new ServiceWorld();
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, LocalAnalyticsClient.EventsFileName);
        File.WriteAllLines(path, Enumerable.Range(0, fromEarlierRuns).Select(i => $$"""{"event":"old{{i}}"}"""));
        var client = new LocalAnalyticsClient(folder.Path, maxKeptEvents: 50);

        for (var i = 0; i < tracked; i++)
            client.Track("e" + i, new Dictionary<string, object?>());
        client.Flush();

        var events = File.ReadAllLines(path).Select(l => (string?)JsonNode.Parse(l)!["event"]).ToList();
        // The count may fall below the limit of 50, as trimming need not happen at every event,
        // but it may not drop under 40.
        Assert.InRange(events.Count, 40, 50);
        Assert.Equal("e" + (tracked - 1), events[^1]);
        // The newest, in their order: a run of the last events, without a gap.
        var all = Enumerable.Range(0, fromEarlierRuns).Select(i => "old" + i).Concat(Enumerable.Range(0, tracked).Select(i => "e" + i)).ToList();
        // With 400 old events, one new one and 50 kept, 401 - 50 = 351 are skipped, so the file
        // must hold old351 to old399 followed by e0.
        Assert.Equal(all.Skip(all.Count - events.Count), events);
    }

    /// <summary>
    /// A full queue is appended behind the loop: the events' call returns while the writer is still held, the file
    /// is never written on the loop's thread, the batches land in their order, and a flush waits for them.
    /// </summary>
    [Fact]
    public void A_full_queue_is_appended_behind_the_loop_in_order_and_a_flush_waits_for_it()
    {
        using var world = new ServiceWorld();
        using var folder = new TempFolder();
        var client = new LocalAnalyticsClient(folder.Path);
        var loop = Environment.CurrentManagedThreadId;
        var threads = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using var held = new ManualResetEventSlim(false);
        // Runs just before a batch is appended, on whichever thread does the writing. It records
        // that thread and then holds the writer until the test releases it.
        client.BeforeAppend = () =>
        {
            threads.Enqueue(Environment.CurrentManagedThreadId);
            // Written on the loop, this would hold the loop itself: the wait gives up so the test can say so.
            held.Wait(TimeSpan.FromSeconds(5));
        };

        // Exactly enough events to fill the queue once, which hands the first batch to the held
        // writer. No file may exist yet when the last call returns.
        for (var i = 0; i < LocalAnalyticsClient.FlushThreshold; i++)
            client.Track("e" + i, new Dictionary<string, object?>());
        Assert.False(File.Exists(client.EventsPath), "the first batch was written before the call returned");
        // Fills the queue a second time while the writer is still held and leaves three events
        // over, so the order is tested across two full batches and a remainder that only the flush
        // sends.
        for (var i = LocalAnalyticsClient.FlushThreshold; i < LocalAnalyticsClient.FlushThreshold * 2 + 3; i++)
            client.Track("e" + i, new Dictionary<string, object?>());
        held.Set();
        client.Flush();

        var events = File.ReadAllLines(client.EventsPath).Select(l => (string?)JsonNode.Parse(l)!["event"]).ToList();
        Assert.Equal(Enumerable.Range(0, LocalAnalyticsClient.FlushThreshold * 2 + 3).Select(i => "e" + i), events);
        // Without this the next check would pass even if the hook had never run.
        Assert.NotEmpty(threads);
        Assert.DoesNotContain(loop, threads);
    }

    /// <summary>A write that fails is logged and its events are kept, in their place, for the next write.</summary>
    [Fact]
    public void A_failed_append_is_logged_and_its_events_are_written_in_order_by_the_next_flush()
    {
        using var world = new ServiceWorld();
        using var folder = new TempFolder();
        var events = Path.Combine(folder.Path, "events");
        using var log = new LogCapture("analytics events could not be written");
        // A file where the client's folder should be: nothing can be written under it.
        File.WriteAllText(events, "in the way");
        var client = new LocalAnalyticsClient(events);

        for (var i = 0; i < LocalAnalyticsClient.FlushThreshold; i++)
            client.Track("e" + i, new Dictionary<string, object?>());
        // The append fails behind the loop, so the test waits for it before counting errors;
        // deleting the blocking file any sooner could let the write succeed.
        client.WaitForWrites();
        Assert.Single(log.Errors);

        // Clears the way for the client's folder. The failed batch must now go out ahead of
        // "late", which was tracked after it.
        File.Delete(events);
        client.Track("late", new Dictionary<string, object?>());
        client.Flush();

        var written = File.ReadAllLines(client.EventsPath).Select(l => (string?)JsonNode.Parse(l)!["event"]).ToList();
        Assert.Equal(Enumerable.Range(0, LocalAnalyticsClient.FlushThreshold).Select(i => "e" + i).Append("late"), written);
    }
}
