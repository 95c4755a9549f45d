namespace Vesk.Game;

public class TimeUtil
{
    /// <summary>The wall clock the stamps are taken from.</summary>
    internal static Func<DateTimeOffset> clock = () => DateTimeOffset.UtcNow;

    /// <summary>Whole seconds since 1970-01-01 00:00 universal time.</summary>
    public static long GetCurrentTimestamp() => clock().ToUnixTimeSeconds();
}
