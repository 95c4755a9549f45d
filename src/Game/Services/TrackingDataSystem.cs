using MistyHarbour.Core;

namespace MV.Avg;

/// <summary>
/// The product-analytics facade. Silent until <see cref="Init()"/>: events sent before it are dropped and their
/// property builders never run. The project token is a per-build setting and is never logged.
/// </summary>
public static class TrackingDataSystem
{
    static TrackingDataSystem() => Loom.EngineState.Register(typeof(TrackingDataSystem), Reset);

    public static bool isInit;

    /// <summary>The client events go to; the local file client unless a test installs another.</summary>
    public static IAnalyticsClient? Client { get; set; }

    public static void Init()
    {
        Client ??= new LocalAnalyticsClient();
        isInit = true;
    }

    public static void Init(string token)
    {
        Init();
        SetToken(token);
        MGLogger.Log("TrackingDataSystem init id = " + Client!.DistinctId);
    }

    public static void SetToken(string token) => Client?.SetToken(token);

    public static void Identify(string distinctId)
    {
        if (isInit)
            Client!.Identify(distinctId);
    }

    public static void Increment(string name, long value)
    {
        if (!isInit)
            return;
        Client!.Increment(name, value);
        MGLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "People.Increment  {0} {1}", name, value));
    }

    public static void Register(string name, string value)
    {
        if (!isInit)
            return;
        Client!.Register(name, value);
        MGLogger.Log("Register  " + name + " " + value);
    }

    public static void RegisterOnce(string name, string value)
    {
        if (!isInit)
            return;
        Client!.RegisterOnce(name, value);
        MGLogger.Log("Register Once " + name + " " + value);
    }

    public static void StartTimeEvent(string eventName)
    {
        if (!isInit)
            return;
        Client!.StartTimeEvent(eventName);
        MGLogger.Log("start time event " + eventName);
    }

    public static void TrackEvent(string eventName)
    {
        if (!isInit)
            return;
        Client!.Track(eventName, new Dictionary<string, object?>());
        MGLogger.Log("tracking event " + eventName);
    }

    public static void TrackEvent(string eventName, Action<Dictionary<string, object?>>? builder)
    {
        if (!isInit)
            return;
        var properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        builder?.Invoke(properties);
        Client!.Track(eventName, properties);
        MGLogger.Log("tracking event " + eventName + " " + Describe(properties));
    }

    public static void Flush() => Client?.Flush();

    /// <summary>The properties for the log line, as a JSON object: made from nodes, not by the reflection serializer.</summary>
    private static string Describe(Dictionary<string, object?> properties)
    {
        var described = new System.Text.Json.Nodes.JsonObject();
        foreach (var (name, value) in properties)
            described[name] = LocalAnalyticsClient.ToNode(value);
        return described.ToJsonString();
    }

    private static void Reset()
    {
        // The window's close tears the world down: what the client was writing lands first.
        Client?.WaitForWrites();
        isInit = false;
        Client = null;
    }
}
