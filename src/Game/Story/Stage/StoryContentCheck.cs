using Loom.Content;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// The content build's check of the story's own rules over a content folder: every game-content asset's stage
/// graph (<see cref="StageGraphCheck.Check"/>) against every stage scene of the folder.
/// </summary>
public sealed class StoryContentCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report) => report.Error(Check(content));

    /// <summary>The faults of a content folder looked at on its own.</summary>
    public static IReadOnlyList<string> Check(string contentRoot) => Check(new ContentScan(contentRoot, [typeof(StoryContentCheck).Assembly]));

    public static IReadOnlyList<string> Check(ContentScan scan)
    {
        ArgumentNullException.ThrowIfNull(scan);
        var contents = new List<DataDefine>();
        var scenes = new List<StageScene>();
        var faults = new List<string>();
        foreach (var (_, asset) in ContentAssets.All(scan, faults))
        {
            if (asset is DataDefine content)
                contents.Add(content);
            else if (asset is StageScene scene)
                scenes.Add(scene);
        }
        foreach (var content in contents)
            faults.AddRange(StageGraphCheck.Check(content, scenes).Select(f => content.Address + ": " + f));
        return faults;
    }
}
