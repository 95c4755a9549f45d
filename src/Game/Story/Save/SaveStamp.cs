using System.Globalization;

namespace MistyHarbour.Story.Save;

/// <summary>
/// The "SaveTime" of a save: written as local ISO 8601 ("2026-03-04T14:05:07"), the same on every machine. Earlier
/// builds wrote the machine's own general date and time, so a stamp that is not ISO is read exactly in the pattern
/// of the culture it was likely written in: the machine's own first, then the cultures players' machines commonly
/// run. An exact pattern keeps an en-US "3/4/2026 2:05:07 PM" (12-hour, month first) from reading as an en-GB
/// "04/03/2026 14:05:07" (24-hour, day first) and the other way round.
/// </summary>
public static class SaveStamp
{
    public const string IsoPattern = "yyyy-MM-dd'T'HH:mm:ss";

    private static readonly string[] IsoPatterns = [IsoPattern, "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK"];

    /// <summary>The cultures earlier builds were likely run under, after the machine's own.</summary>
    private static readonly string[] LikelyCultures = ["zh-CN", "zh-TW", "zh-HK", "ja-JP", "en-US", "en-GB", "de-DE", "fr-FR", "es-ES", "it-IT", "ru-RU", "ko-KR", "pt-BR"];

    public static string Format(DateTime moment) => moment.ToString(IsoPattern, CultureInfo.InvariantCulture);

    /// <summary>The moment of a stamp, ISO or as an earlier build wrote it; false for a text that is no moment.</summary>
    public static bool TryRead(string? stamp, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(stamp))
            return false;
        var text = Spaced(stamp.Trim());
        if (DateTime.TryParseExact(text, IsoPatterns, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment))
            return true;
        if (TryReadIn(CultureInfo.CurrentCulture, text, out moment))
            return true;
        foreach (var name in LikelyCultures)
        {
            if (TryCulture(name) is { } culture && TryReadIn(culture, text, out moment))
                return true;
        }
        // Last, the culture-free general pattern (a machine without a culture of its own), month first.
        return TryReadIn(CultureInfo.InvariantCulture, text, out moment);
    }

    /// <summary>The stamp read exactly in the culture's general pattern, as "G" wrote it there.</summary>
    private static bool TryReadIn(CultureInfo culture, string text, out DateTime moment)
    {
        var format = culture.DateTimeFormat;
        var pattern = Spaced(format.ShortDatePattern + " " + format.LongTimePattern);
        return DateTime.TryParseExact(text, pattern, culture, DateTimeStyles.None, out moment);
    }

    /// <summary>The no-break spaces some cultures put before "PM" read as the plain space a stamp may carry instead.</summary>
    private static string Spaced(string text) => text.Replace('\u202F', ' ').Replace('\u00A0', ' ');

    private static CultureInfo? TryCulture(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
