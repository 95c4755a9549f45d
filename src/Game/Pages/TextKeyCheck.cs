using System.Reflection;
using Loom.Content;
using MistyHarbour.Story.Model;
using MistyHarbour.Toolkit;
using MV.Avg;

namespace MistyHarbour.Pages;

/// <summary>
/// The content build's check that every text the player can be shown is in every language table: the texts of
/// templates (<see cref="LocalizerKeyCheck"/>), those data assets hold in marked members (the names of stages and
/// scenes, the map configuration's names and descriptions, the bag items' names and descriptions, the keyword
/// game's stories), every story file's lines, speakers and options, and the code's keys (static members marked
/// <see cref="TextKeyAttribute"/>). Each fault names
/// where the text is used, the key and the tables that lack it. Content without language tables has nothing to
/// check.
/// </summary>
public sealed class TextKeyCheck : ContentCheck
{
    /// <summary>The check with the code keys and the template components of the given assemblies.</summary>
    public static IReadOnlyList<string> Check(string contentRoot, IEnumerable<Assembly> code)
    {
        ArgumentNullException.ThrowIfNull(code);
        code = code.ToList();
        return Check(new ContentScan(contentRoot, code.Append(typeof(TextKeyCheck).Assembly)), code);
    }

    /// <summary>The check over the scan, with the code keys of the code it checks.</summary>
    protected override IReadOnlyList<string> Faults(ContentScan content) => Check(content, content.Code);

    private static List<string> Check(ContentScan content, IEnumerable<Assembly> code)
    {
        var tables = LocalizerKeyCheck.ReadTables(content.Root, out var faults);
        if (tables.Count == 0)
            return faults;
        foreach (var (where, key) in Uses(content, code, null, faults).Distinct())
            LocalizerKeyCheck.ReportMissing(tables, where, key, faults);
        return faults;
    }

    /// <summary>
    /// Every key the content and the code of the given assemblies show, each with where it is used; the story file
    /// at <paramref name="skippedStory"/> (an address under the content root) is left out, for a caller that holds
    /// that story edited in memory.
    /// </summary>
    public static List<(string Where, string Key)> Uses(string contentRoot, IEnumerable<Assembly> code, string? skippedStory, List<string> faults)
    {
        ArgumentNullException.ThrowIfNull(code);
        code = code.ToList();
        return Uses(new ContentScan(contentRoot, code.Append(typeof(TextKeyCheck).Assembly)), code, skippedStory, faults);
    }

    private static List<(string Where, string Key)> Uses(ContentScan content, IEnumerable<Assembly> code, string? skippedStory, List<string> faults)
    {
        var uses = LocalizerKeyCheck.TemplateUses(content, faults);
        uses.AddRange(DataAssetUses(content, faults));
        uses.AddRange(StoryUses(content, skippedStory, faults));
        foreach (var assembly in code)
            uses.AddRange(CodeTextKeys.Of(assembly, faults).Select(use => ("code " + use.Member, use.Key)));
        return uses;
    }

    /// <summary>The keys every data asset holds in its marked members, each with the asset's address and member.</summary>
    private static IEnumerable<(string Where, string Key)> DataAssetUses(ContentScan content, List<string> faults) =>
        ContentAssets.All(content, faults).SelectMany(found => ContentTextKeys.Of(found.Asset).Select(held => (found.Address + " " + held.Member, held.Key)));

    /// <summary>The texts of every story file ("story.json") of the content.</summary>
    private static List<(string Where, string Key)> StoryUses(ContentScan content, string? skipped, List<string> faults)
    {
        var uses = new List<(string Where, string Key)>();
        var contentRoot = content.Root;
        foreach (var address in content.Files.Addresses.Where(a => IsStoryFile(a) && a != skipped))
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
