namespace MV.Avg;

/// <summary>The product-analytics client: super properties, timed events, events with properties, people counters.</summary>
public interface IAnalyticsClient
{
    /// <summary>The id every event of this install is recorded under.</summary>
    string DistinctId { get; }

    void SetToken(string token);

    void Identify(string distinctId);

    void Register(string name, string value);

    /// <summary>Sets a super property unless it already has a value (kept across runs).</summary>
    void RegisterOnce(string name, string value);

    void StartTimeEvent(string eventName);

    void Track(string eventName, IReadOnlyDictionary<string, object?> properties);

    void Increment(string name, long value);

    /// <summary>Writes out what is queued, and waits until it is written.</summary>
    void Flush();

    /// <summary>Waits until what the client writes behind the loop is written.</summary>
    void WaitForWrites()
    {
    }
}
