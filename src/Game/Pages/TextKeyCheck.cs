using System.Reflection;
using Loom.Content;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Stage;
using MistyHarbour.Toolkit;
using MistyHarbour.WalkMap;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check that every text the player can be shown is in every language table: the texts of
/// templates (<see cref="LocalizerKeyCheck"/>), the names of stages and scenes, the map configuration's names and
/// descriptions, the bag items' names and descriptions, the keyword game's stories, every story file's lines,
/// speakers and options, and the code's keys (members marked <see cref="TextKeyAttribute"/>). Each fault names
/// where the text is used, the key and the tables that lack it. Content without language tables has nothing to
/// check.
/// </summary>
public sealed class TextKeyCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report) => report.Error(Check(content.Root));

    public static IReadOnlyList<string> Check(string contentRoot) => Check(contentRoot, [typeof(TextKeyCheck).Assembly]);

    public static IReadOnlyList<string> Check(string contentRoot, IEnumerable<Assembly> code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var tables = LocalizerKeyCheck.ReadTables(contentRoot, out var faults);
        if (tables.Count == 0)
            return faults;
        var uses = LocalizerKeyCheck.TemplateUses(contentRoot, faults);
        uses.AddRange(DataAssetUses(contentRoot, faults));
        uses.AddRange(StoryUses(contentRoot, faults));
        foreach (var assembly in code)
            uses.AddRange(CodeTextKeys.Of(assembly, faults).Select(use => ("code " + use.Member, use.Key)));
        foreach (var (where, key) in uses.Distinct())
            LocalizerKeyCheck.ReportMissing(tables, where, key, faults);
        return faults;
    }

    private static List<(string Where, string Key)> DataAssetUses(string contentRoot, List<string> faults)
    {
        var uses = new List<(string Where, string Key)>();
        foreach (var (address, asset) in ContentAssets.All(contentRoot, faults))
        {
            foreach (var (field, key) in TextsOf(asset))
            {
                if (!string.IsNullOrEmpty(key))
                    uses.Add((address + " " + field, key));
            }
        }
        return uses;
    }

    private static IEnumerable<(string Field, string? Key)> TextsOf(object? asset)
    {
        switch (asset)
        {
            case StageBase stage:
                yield return (nameof(StageBase.displayName), stage.displayName);
                break;
            case StageScene scene:
                yield return (nameof(StageScene.displayName), scene.displayName);
                break;
            case ItemDefine item:
                yield return (nameof(ItemDefine.itemName), item.itemName);
                yield return (nameof(ItemDefine.description), item.description);
                break;
            case MapConfigData config:
                foreach (var scene in config.mapConfigDataHub.sceneConfigDataList.Where(s => s != null))
                {
                    var at = "scene \"" + scene.sceneId + "\" ";
                    yield return (at + nameof(SceneConfigData.mapName), scene.mapName);
                    yield return (at + nameof(SceneConfigData.areaName), scene.areaName);
                    yield return (at + nameof(SceneConfigData.areaInfo), scene.areaInfo);
                }
                break;
            case TurtleSoupStoryData story:
                yield return (nameof(TurtleSoupStoryData.storyName), story.storyName);
                yield return (nameof(TurtleSoupStoryData.storyInfo), story.storyInfo);
                yield return (nameof(TurtleSoupStoryData.storyEnd), story.storyEnd);
                foreach (var entry in story.keywordDataList.Where(k => k != null))
                {
                    foreach (var keyword in entry.keywordList)
                        yield return ("keyword", keyword);
                    yield return ("question", entry.question);
                    yield return ("answer", entry.answer);
                }
                break;
        }
    }

    /// <summary>The texts of every story file ("story.json") of the content.</summary>
    private static List<(string Where, string Key)> StoryUses(string contentRoot, List<string> faults)
    {
        var uses = new List<(string Where, string Key)>();
        foreach (var address in ContentSet.Scan(contentRoot).Addresses.Where(IsStoryFile))
        {
            StoryData story;
            try
            {
                story = StoryData.LoadJson(File.ReadAllBytes(Path.Combine(contentRoot, address)));
            }
            catch (Exception e) when (e is IOException or FormatException)
            {
                faults.Add(address + ": the story file does not read: " + e.Message);
                continue;
            }
            uses.AddRange(StoryTextKeys.Of(story).Select(use => (address + " " + use.Where, use.Key)));
        }
        return uses;
    }

    private static bool IsStoryFile(string address) =>
        address == AssetUtil.StoryFileName || address.EndsWith("/" + AssetUtil.StoryFileName, StringComparison.Ordinal);
}
