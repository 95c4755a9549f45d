using Loom.Content;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// The content build's check of the story's own rules over a content folder: every game-content asset's stage
/// graph (<see cref="StageGraphCheck.Check"/>) against every stage scene of the folder.
/// </summary>
public sealed class StoryContentCheck : IContentCheck
{
    void IContentCheck.Check(ContentScan content, ContentCheckReport report) => report.Error(Check(content.Root));

    public static IReadOnlyList<string> Check(string contentRoot)
    {
        var contents = new List<DataDefine>();
        var scenes = new List<StageScene>();
        var faults = new List<string>();
        foreach (var (_, asset) in ContentAssets.All(contentRoot, faults))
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
