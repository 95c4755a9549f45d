using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>
/// The editor's asset check: which pictures and sounds the story names that its project lacks, and which of its
/// texts (lines, speakers, options) the game's language tables lack, so that no line plays blank in the game.
/// </summary>
public static class AssetReport
{
    public const string Title = "资源检查(已复制到剪贴板)";
    public const string MissingTextsHeading = "缺失的多语言文本：";
    public const string AwaitingTextsHeading = "待翻译的多语言文本：";
    public const string UnusedTextsHeading = "未使用的多语言文本（仍留在表中）：";
    private const string LineBreak = "\r\n";

    /// <summary>
    /// Missing background pictures, then missing sounds, one per line after "以下资源缺失:", then the detailed
    /// lines (role pictures too), each the file name and the node's position.
    /// </summary>
    public static string Build(StoryData story, IStoryAssetFolders folders) =>
        Build(story, folders, new Dictionary<string, HashSet<string>>(StringComparer.Ordinal));

    /// <summary>
    /// The report above; when the story shows texts that some of the given tables (keys by language code) lack,
    /// a last part "缺失的多语言文本：" lists each with where it stands and the tables that lack it.
    /// </summary>
    public static string Build(StoryData story, IStoryAssetFolders folders, IReadOnlyDictionary<string, HashSet<string>> tables) =>
        Build(story, folders, tables, null);

    /// <summary>
    /// The report above; with the status of the language tables beside the project, two more parts list the
    /// story's texts awaiting translation ("待翻译的多语言文本：") and the tables' texts nothing shows any more.
    /// </summary>
    public static string Build(StoryData story, IStoryAssetFolders folders, IReadOnlyDictionary<string, HashSet<string>> tables, StoryTextStatus? texts)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(story);
        var record = new AssetRecord();
        story.CheckAssets(record, folders);
        var text = new System.Text.StringBuilder("以下资源缺失:");
        foreach (var name in record.missingBackgroundTextureSet)
            text.Append(LineBreak).Append(name);
        foreach (var name in record.missingAudioSet)
            text.Append(LineBreak).Append(name);
        text.Append(LineBreak + "---------" + LineBreak + "详细缺失信息：" + LineBreak);
        text.AppendJoin(LineBreak, record.missingInfo);
        var missingTexts = StoryTextKeys.Of(story)
            .Select(use => (use, lacking: ShippedLanguageTables.Lacking(tables, use.Key)))
            .Where(found => found.lacking.Count > 0)
            .Select(found => "\"" + found.use.Key + "\" " + found.use.Where + " (" + string.Join(", ", found.lacking) + ")")
            .ToList();
        if (missingTexts.Count > 0)
            text.Append(LineBreak + "---------" + LineBreak + MissingTextsHeading + LineBreak).AppendJoin(LineBreak, missingTexts);
        if (texts is { Awaiting.Count: > 0 })
            text.Append(LineBreak + "---------" + LineBreak + AwaitingTextsHeading + LineBreak).AppendJoin(LineBreak, texts.Awaiting);
        if (texts is { Unused.Count: > 0 })
            text.Append(LineBreak + "---------" + LineBreak + UnusedTextsHeading + LineBreak).AppendJoin(LineBreak, texts.Unused.Select(key => "\"" + key + "\""));
        return text.ToString();
    }
}
