using System.Globalization;

namespace MistyHarbour.Toolkit;

/// <summary>Times written for the player.</summary>
public static class TimeText
{
    /// <summary>Minutes, seconds and hundredths, each floored and with at least two digits: 125.456 gives "02:05.45".</summary>
    public static string TimeFormat(float seconds)
    {
        var minutes = (int)Math.Floor(seconds / 60f);
        var wholeSeconds = (int)Math.Floor(seconds % 60f);
        var hundredths = (int)Math.Floor((seconds - Math.Floor(seconds)) * 100f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" +
               wholeSeconds.ToString("00", CultureInfo.InvariantCulture) + "." +
               hundredths.ToString("00", CultureInfo.InvariantCulture);
    }
}
