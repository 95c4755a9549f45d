namespace MistyHarbour.Story.State;

/// <summary>
/// One player-state change: key, operator ("=" sets, "+" adds or appends, "-" subtracts) and value. Its text form
/// is the three parts joined by single blanks.
/// </summary>
public sealed class Result
{
    public string? type;
    public string? key;
    public string? value;

    public Result()
    {
    }

    public Result(string? key, string? type, string? value)
    {
        this.key = key;
        this.type = type;
        this.value = value;
    }

    /// <summary>Reads "key op value"; exactly three parts split at single blanks. Logs and returns false otherwise.</summary>
    public bool ReadFromFormat(string? text)
    {
        var parts = text?.Split(' ');
        if (parts == null || parts.Length != 3)
        {
            Loom.Log.Error("OptionResult format error : " + text);
            return false;
        }
        key = parts[0];
        type = parts[1];
        value = parts[2];
        return true;
    }

    public string ToEditFormat() => key + " " + type + " " + value;

    public override string ToString() => ToEditFormat();
}
