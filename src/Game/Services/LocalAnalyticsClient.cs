using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Loom;

namespace MV.Avg;

/// <summary>
/// The analytics client of this build: nothing leaves the machine. Events are queued with their properties (the
/// super properties included) and appended, one JSON object a line, to "Analytics/events.jsonl" in the persistent
/// folder; the distinct id and the set-once properties live in "Analytics/install.json" so they last across runs.
/// The project token is held for the session only and never written. The events file keeps only the newest
/// events: once it holds more than its limit, it is rewritten with the newest four fifths of the limit.
/// The file is written behind the loop: a full queue is handed to one worker, which appends the batches in the
/// order they were handed; <see cref="Flush"/> (the quit's, the pause's) hands the rest and waits until all is on
/// disk. A batch whose write fails is logged and kept, in its place, for the next write.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FolderName = "Analytics";
    public const string EventsFileName = "events.jsonl";
    public const string InstallFileName = "install.json";

    /// <summary>Queued events are written out once this many wait, and on every <see cref="Flush"/>.</summary>
    public const int FlushThreshold = 20;

    /// <summary>The most events the file holds.</summary>
    public const int MaxKeptEvents = 5000;

    private readonly string folder;
    private readonly Func<double> clock;
    private readonly Dictionary<string, string> superProperties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> onceProperties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> timedEvents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> people = new(StringComparer.Ordinal);
    private readonly List<string> queue = new();
    private readonly int maxKeptEvents;
    private string distinctId;

    /// <summary>Lines of the events file, counted at the first write; none before (the writer's alone).</summary>
    private int? fileEvents;

    private readonly object writeGate = new();

    /// <summary>Lines handed to the writer, in their order, not yet on disk (a failed batch stays at the front).</summary>
    private readonly List<string> handed = new();
    private Task writer = Task.CompletedTask;
    private bool writing;

    public LocalAnalyticsClient(string? folder = null, Func<double>? clock = null, int maxKeptEvents = MaxKeptEvents)
    {
        this.folder = folder ?? Path.Combine(Application.PersistentDataPath, FolderName);
        this.clock = clock ?? (() => Time.RealtimeSinceStartup);
        this.maxKeptEvents = Math.Max(1, maxKeptEvents);
        distinctId = ReadInstall();
    }

    public string DistinctId => distinctId;

    public bool HasToken { get; private set; }

    public string EventsPath => Path.Combine(folder, EventsFileName);

    public IReadOnlyDictionary<string, long> People => people;

    public void SetToken(string token) => HasToken = !string.IsNullOrWhiteSpace(token);

    public void Identify(string distinctId)
    {
        this.distinctId = distinctId;
        WriteInstall();
    }

    public void Register(string name, string value) => superProperties[name] = value;

    public void RegisterOnce(string name, string value)
    {
        if (onceProperties.TryAdd(name, value))
            WriteInstall();
    }

    public void StartTimeEvent(string eventName) => timedEvents[eventName] = clock();

    public void Track(string eventName, IReadOnlyDictionary<string, object?> properties)
    {
        var line = new JsonObject
        {
            ["event"] = eventName,
            ["time"] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            ["distinctId"] = distinctId,
        };
        var all = new JsonObject();
        foreach (var (name, value) in onceProperties)
            all[name] = value;
        foreach (var (name, value) in superProperties)
            all[name] = value;
        foreach (var (name, value) in properties)
            all[name] = ToNode(value);
        if (timedEvents.Remove(eventName, out var started))
            all["$duration"] = Math.Round(clock() - started, 3);
        line["properties"] = all;
        queue.Add(line.ToJsonString());
        if (queue.Count >= FlushThreshold)
            WriteBehind();
    }

    /// <summary>
    /// A property's value as JSON. The plain kinds events carry are made directly: the serializer's first use for a
    /// kind builds its converters by reflection, which cost the title's new-game click some 30 ms.
    /// </summary>
    internal static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        int number => JsonValue.Create(number),
        long number => JsonValue.Create(number),
        float number => float.IsFinite(number) ? JsonValue.Create(number) : JsonValue.Create(number.ToString(CultureInfo.InvariantCulture)),
        double number => double.IsFinite(number) ? JsonValue.Create(number) : JsonValue.Create(number.ToString(CultureInfo.InvariantCulture)),
        _ => JsonSerializer.SerializeToNode(value),
    };

    public void Increment(string name, long value) => people[name] = people.GetValueOrDefault(name) + value;

    /// <summary>Hands the queued events to the writer and waits until every event handed so far is on disk (or failed).</summary>
    public void Flush()
    {
        WriteBehind();
        WaitForWrites();
    }

    /// <summary>Blocks until the writer has ended what it was handed.</summary>
    public void WaitForWrites()
    {
        Task running;
        lock (writeGate)
            running = writer;
        running.Wait();
    }

    /// <summary>Called on the writer's thread before each append (tests watch where and when the file is written).</summary>
    internal Action? BeforeAppend { get; set; }

    /// <summary>Hands the queued events to the writer; returns at once.</summary>
    private void WriteBehind()
    {
        if (queue.Count == 0)
            return;
        lock (writeGate)
        {
            handed.AddRange(queue);
            queue.Clear();
            if (writing)
                return;
            writing = true;
            writer = LoopTasks.RunOnWorker(WriteHanded);
        }
    }

    /// <summary>The writer: appends what was handed, batch after batch, until nothing is left or a write fails.</summary>
    private void WriteHanded()
    {
        try
        {
            WriteAllHanded();
        }
        catch
        {
            // Whatever failed, a later flush starts the writer again.
            lock (writeGate)
                writing = false;
            throw;
        }
    }

    private void WriteAllHanded()
    {
        while (true)
        {
            string[] lines;
            lock (writeGate)
            {
                if (handed.Count == 0)
                {
                    writing = false;
                    return;
                }
                lines = handed.ToArray();
            }
            var written = Append(lines);
            lock (writeGate)
            {
                if (!written)
                {
                    // Kept, in front of what comes after, for the next write.
                    writing = false;
                    return;
                }
                handed.RemoveRange(0, lines.Length);
            }
        }
    }

    private bool Append(string[] lines)
    {
        try
        {
            BeforeAppend?.Invoke();
            Directory.CreateDirectory(folder);
            fileEvents ??= File.Exists(EventsPath) ? File.ReadLines(EventsPath).Count() : 0;
            File.AppendAllLines(EventsPath, lines);
            fileEvents += lines.Length;
            if (fileEvents > maxKeptEvents)
                KeepNewest(maxKeptEvents - maxKeptEvents / 5);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is counted again at the next write.
            fileEvents = null;
            Log.Error("analytics events could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Rewrites the events file with its newest lines only; the old file is replaced by a whole new one.</summary>
    private void KeepNewest(int count)
    {
        var lines = File.ReadAllLines(EventsPath);
        var kept = lines.Skip(Math.Max(0, lines.Length - count)).ToArray();
        Loom.Storage.AtomicFile.WriteAllText(EventsPath, string.Join(Environment.NewLine, kept) + Environment.NewLine);
        fileEvents = kept.Length;
    }

    private string ReadInstall()
    {
        var path = Path.Combine(folder, InstallFileName);
        try
        {
            if (File.Exists(path) && JsonNode.Parse(File.ReadAllText(path)) is JsonObject install)
            {
                if (install["once"] is JsonObject once)
                {
                    foreach (var (name, value) in once)
                    {
                        if (value is JsonValue text && text.TryGetValue<string>(out var s))
                            onceProperties[name] = s;
                    }
                }
                if (install["distinctId"] is JsonValue id && id.TryGetValue<string>(out var known) && known.Length > 0)
                    return known;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("analytics install record unreadable, a new one is made: " + e.Message);
        }
        distinctId = Guid.NewGuid().ToString("N");
        WriteInstall();
        return distinctId;
    }

    private void WriteInstall()
    {
        var once = new JsonObject();
        foreach (var (name, value) in onceProperties)
            once[name] = value;
        var install = new JsonObject { ["distinctId"] = distinctId, ["once"] = once };
        try
        {
            Directory.CreateDirectory(folder);
            Loom.Storage.AtomicFile.WriteAllText(Path.Combine(folder, InstallFileName), install.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("analytics install record could not be written: " + e.Message);
        }
    }
}
