namespace MistyHarbour.Story.State;

/// <summary>One float entry of a <see cref="PlayerData"/> store.</summary>
public sealed class FloatData
{
    public string key;
    public float value;

    // Content (the new-game store of the game-content asset) writes entries inline.
    private FloatData()
        : this("", 0f)
    {
    }

    public FloatData(string key, float value)
    {
        this.key = key;
        this.value = value;
    }

    public FloatData Clone() => new(key, value);
}

/// <summary>One string entry of a <see cref="PlayerData"/> store.</summary>
public sealed class StringData
{
    public string key;
    public string value;

    private StringData()
        : this("", "")
    {
    }

    public StringData(string key, string value)
    {
        this.key = key;
        this.value = value;
    }

    public StringData Clone() => new(key, value);
}
