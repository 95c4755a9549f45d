namespace MV.Avg;

/// <summary>
/// The mark on a text of a language table that still stands in the source language: the story editor writes a new
/// text into the other tables with it, the content build accepts it with a warning, and the game shows it marked,
/// so a player or tester sees at once which line has not been translated yet.
/// </summary>
public static class AwaitingTranslation
{
    /// <summary>The language the texts are written in first; its table holds the text itself.</summary>
    public const Language SourceLanguage = Language.ChineseSimplified;

    public const string Mark = "[待翻译]";

    public static string SourceCode => LanguageCodes.CodeOf(SourceLanguage);

    /// <summary>The source text marked for another language's table.</summary>
    public static string Marked(string sourceText) => Mark + sourceText;

    public static bool IsMarked(string? text) => text != null && text.StartsWith(Mark, StringComparison.Ordinal);
}
