namespace MV.Avg;

/// <summary>Language codes of the text tables and the mapping of the device's culture name to a <see cref="Language"/>.</summary>
public static class LanguageCodes
{
    /// <summary>Indexed by the language number 0 to 41.</summary>
    private static readonly string[] Codes =
    [
        "af", "ar", "eu", "be", "bg", "ca", "zh-CN", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "he",
        "hu", "is", "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro", "ru", "hr", "sk", "sl", "es", "sv", "th",
        "tr", "uk", "vi", "zh-hans", "zh-hant",
    ];

    /// <summary>The code of a language; the empty text for <see cref="Language.Unknown"/> and numbers outside the table.</summary>
    public static string CodeOf(Language language)
    {
        var index = (int)language;
        return index >= 0 && index < Codes.Length ? Codes[index] : "";
    }

    /// <summary>
    /// The language a culture name ("zh-Hans-CN", "zh-TW", "en-GB", "ja") stands for: Chinese by script or region,
    /// the generic <see cref="Language.Chinese"/> for "zh" alone, otherwise by the first part of the name.
    /// </summary>
    public static Language FromCultureName(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
            return Language.Unknown;
        var parts = cultureName.Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        var first = parts[0].ToLowerInvariant();
        if (first == "zh")
        {
            foreach (var part in parts.Skip(1).Select(p => p.ToLowerInvariant()))
            {
                if (part is "hans" or "cn" or "sg")
                    return Language.ChineseSimplified;
                if (part is "hant" or "tw" or "hk" or "mo")
                    return Language.ChineseTraditional;
            }
            return Language.Chinese;
        }
        if (first is "nb" or "nn")
            first = "no";
        if (first is "sh" or "sr" or "bs")
            first = "hr";
        var at = Array.FindIndex(Codes, code => code == first);
        return at >= 0 ? (Language)at : Language.Unknown;
    }
}
