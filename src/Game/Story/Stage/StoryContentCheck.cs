using Loom.Content;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// The content build's check of the story's own rules over a content folder: every game-content asset's stage
/// graph (<see cref="StageGraphCheck.Check"/>) against every stage scene of the folder.
/// </summary>
public sealed class StoryContentCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var games = new List<DataDefine>();
        var scenes = new List<StageScene>();
        var faults = new List<string>();
        foreach (var (_, asset) in ContentAssets.All(content, faults))
        {
            if (asset is DataDefine game)
                games.Add(game);
            else if (asset is StageScene scene)
                scenes.Add(scene);
        }
        foreach (var game in games)
            faults.AddRange(StageGraphCheck.Check(game, scenes).Select(f => game.Address + ": " + f));
        return faults;
    }
}
