using MistyHarbour.Pages;
using MistyHarbour.Story.Model;
using MV.Avg;

namespace MistyHarbour.Editor;

/// <summary>
/// Where the story's texts stand in the language tables beside its project: the story's texts that some table
/// still holds marked as awaiting translation (each with where it stands and those tables), and the texts the story
/// showed before (when opened, when saved, or still marked untranslated in a table) that nothing shows any more (no
/// line of the story held in memory, no other story, template, data asset or code key), which the editor lists and
/// leaves in the tables. Keys the game builds at run time (a notice named in a result command) are never taken for
/// texts the story dropped, as only the story's own former texts are looked at.
/// </summary>
public sealed record StoryTextStatus(IReadOnlyList<string> Awaiting, IReadOnlyList<string> Unused)
{
    public static StoryTextStatus Of(StoryData story, LanguageSources sources, string projectPath, IEnumerable<string> formerTexts)
    {
        ArgumentNullException.ThrowIfNull(formerTexts);
        ArgumentNullException.ThrowIfNull(story);
        ArgumentNullException.ThrowIfNull(sources);
        var storyUses = StoryTextKeys.Of(story).ToList();
        var awaiting = storyUses
            .Select(use => (use, codes: sources.AwaitingIn(use.Key)))
            .Where(found => found.codes.Count > 0)
            .Select(found => "\"" + found.use.Key + "\" " + found.use.Where + " (" + string.Join(", ", found.codes) + ")")
            .ToList();
        var storyAddress = Path.GetRelativePath(sources.ContentRoot, Path.Combine(projectPath, AssetUtil.StoryFileName)).Replace('\\', '/');
        var faults = new List<string>();
        var used = TextKeyCheck.Uses(sources.ContentRoot, [typeof(TextKeyCheck).Assembly], storyAddress, faults)
            .Select(use => use.Key)
            .Concat(storyUses.Select(use => use.Key))
            .ToHashSet(StringComparer.Ordinal);
        foreach (var fault in faults)
            Loom.Log.Warning(fault);
        var tableKeys = sources.Keys()[AwaitingTranslation.SourceCode];
        var unused = formerTexts
            .Concat(tableKeys.Where(key => sources.AwaitingIn(key).Count > 0))
            .Distinct(StringComparer.Ordinal)
            .Where(key => tableKeys.Contains(key) && !used.Contains(key))
            .ToList();
        return new StoryTextStatus(awaiting, unused);
    }
}
