using Loom.Content;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// The ending scenes of a stage graph: the scenes that show the common ending screen, or a container content
/// whose template carries an ending screen (<see cref="IEndingScreen"/>) on its root.
/// </summary>
public static class EndingScenes
{
    /// <summary>Every ending scene of the graph's stage lines, in stage-list and scene order.</summary>
    public static IReadOnlyList<StageScene> Of(DataDefine content, Func<string, bool> isEndingContent) =>
        content.stageList.OfType<StageLine>()
            .SelectMany(l => l.sceneList)
            .Where(s => s != null && IsEnding(s, isEndingContent))
            .Distinct()
            .ToList();

    /// <summary>Every ending scene of the graph, the container contents looked up in the content folder.</summary>
    public static IReadOnlyList<StageScene> Of(DataDefine content, ContentFolderResolver resolver) =>
        Of(content, name => IsEndingContent(resolver, name));

    public static bool IsEnding(StageScene scene, Func<string, bool> isEndingContent) =>
        scene.initDataList.Concat(scene.finishDataList).Any(a =>
            a.type == ActionType.CommonGameEnd
            || (a.type == ActionType.SetContainerContentName && !string.IsNullOrEmpty(a.stringValue) && isEndingContent(a.stringValue)));

    /// <summary>Whether the named container content's template has an ending screen on its root.</summary>
    public static bool IsEndingContent(ContentFolderResolver resolver, string name)
    {
        if (ContainerContentAddress.Of(name) is not { } address)
            return false;
        Template? template;
        try
        {
            template = resolver.Resolve(address, typeof(Template)) as Template;
        }
        catch (ContentException)
        {
            return false;
        }
        if (template == null)
            return false;
        var endingTypes = EndingTypeNames.Value;
        return template.Root.Components.Any(c => endingTypes.Contains(c.TypeName));
    }

    private static readonly Lazy<HashSet<string>> EndingTypeNames = new(() =>
        typeof(IEndingScreen).Assembly.GetTypes()
            .Where(t => typeof(IEndingScreen).IsAssignableFrom(t) && !t.IsInterface)
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal));
}
