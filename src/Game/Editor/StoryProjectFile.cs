using System.Text.Json;
using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>
/// The open project's story file: where the editor starts, reading it for editing, writing it with its new texts
/// added to the language sources beside it, and the asset report over it. It remembers every text the story
/// showed when opened or saved, so the report lists those it no longer shows.
/// </summary>
public sealed class StoryProjectFile
{
    private readonly HashSet<string> formerTexts = new(StringComparer.Ordinal);

    /// <summary>
    /// The folder given, else the last opened project while it still exists (a vanished one is not made anew),
    /// else the default project.
    /// </summary>
    public static string StartFolder(string? given)
    {
        if (!string.IsNullOrWhiteSpace(given))
            return Path.GetFullPath(given);
        var last = Loom.Storage.Prefs.GetString(AssetUtil.LastOpenProjPathKey, "");
        if (!string.IsNullOrWhiteSpace(last) && Directory.Exists(last))
            return last;
        if (!string.IsNullOrWhiteSpace(last))
            Log.Warning("上次打开的项目已不存在，改开默认项目: " + last);
        return Path.Combine(AssetUtil.DefaultProjectFolder, AssetUtil.DefaultProjectName);
    }

    /// <summary>
    /// Reads the project's story file for editing; none, with the reason in <paramref name="fault"/>, when it
    /// cannot be read or parsed.
    /// </summary>
    public StoryData? Open(out string? fault)
    {
        formerTexts.Clear();
        fault = null;
        try
        {
            AssetUtil.LoadStoryDataForEdit(out var loaded);
            formerTexts.UnionWith(StoryTextKeys.Of(loaded).Select(use => use.Key));
            return loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException or InvalidOperationException)
        {
            MGLogger.LogError("加载故事失败 path=" + AssetUtil.StoryJsonPath + " " + e.Message);
            fault = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes the story file (refused without a story) and, for a project inside the game's content, adds the
    /// story's new texts to the language sources beside it.
    /// </summary>
    public void Save(StoryData? story)
    {
        if (!AssetUtil.SaveStoryDataForEdit(story) || story == null)
            return;
        formerTexts.UnionWith(StoryTextKeys.Of(story).Select(use => use.Key));
        // Read afresh on each save, so a table changed on disk since the project opened is not written over.
        var languageSources = LanguageSources.Beside(AssetUtil.ProjectPath);
        if (languageSources == null)
            return;
        try
        {
            foreach (var key in languageSources.Add(StoryTextKeys.Of(story).Select(use => use.Key)))
                Log.Info("多语言表已添加: " + key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("多语言表保存失败! " + e.Message);
        }
    }

    /// <summary>
    /// The asset report over the story: against the language sources beside a project inside the game's content
    /// (which the next build ships), else against the shipped tables the resolver reads.
    /// </summary>
    public string Report(StoryData story, Loom.Content.IAssetResolver? contentResolver)
    {
        var languageSources = LanguageSources.Beside(AssetUtil.ProjectPath);
        return languageSources == null
            ? AssetReport.Build(story, AssetUtil.Folders, ShippedLanguageTables.LoadKeys(contentResolver))
            : AssetReport.Build(story, AssetUtil.Folders, languageSources.Keys(), StoryTextStatus.Of(story, languageSources, AssetUtil.ProjectPath, formerTexts));
    }
}
