namespace Vesk.Game;

public class TimeUtil
{
    /// <summary>Whole seconds since 1970-01-01 00:00 universal time.</summary>
    public static long GetCurrentTimestamp() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
