using System.Collections;
using Loom;
using MV.Avg;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the title page in one language (the desktop's "--title-demo" option, never on the
/// player's way): once the title is up, the language switches as the settings page would switch it, so the
/// title's captions, its language pennant and its version line show that language's look. The choice is
/// remembered like any language choice.
/// </summary>
public static class TitleLanguageDemo
{
    public const string OptionName = "--title-demo";

    /// <summary>The looks by language code, in the order of the supported languages.</summary>
    public static IEnumerable<string> ViewNames => LocalizationMgr.supportLanguages.Select(LanguageCodes.CodeOf);

    /// <summary>The language code named by the option's word (simplified Chinese without one); none for a word it does not know.</summary>
    public static string? ParseView(string? word) =>
        word == null ? LanguageCodes.CodeOf(LocalizationMgr.DefaultLanguage) : ViewNames.FirstOrDefault(v => string.Equals(v, word, StringComparison.OrdinalIgnoreCase));

    public static void ShowWhenReady(string code) =>
        TitleDemo.RunWhenTitleShows("TitleLanguageDemo", (pages, runner) => Show(code));

    private static IEnumerator Show(string code)
    {
        var language = LocalizationMgr.supportLanguages.First(l => LanguageCodes.CodeOf(l) == code);
        Log.Info("title demo: " + language);
        LocalizationMgr.SetCurrentLanguage(language);
        yield break;
    }
}
