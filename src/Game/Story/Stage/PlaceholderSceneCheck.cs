using Loom.Content;

namespace MistyHarbour.Story.Stage;

/// <summary>
/// The content build's check that the shipped story shows no placeholder storyboard: a stage scene that sets one
/// (<see cref="ActionType.SetTempCutScene"/>) shows the stage's working note as it stands, never through the language
/// tables, so it has no place in a game a player reads. The storyboard stays an authoring aid for a story being
/// written; a scene is made properly before it ships.
/// </summary>
public sealed class PlaceholderSceneCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var (path, asset) in content.ReadableDataAssets)
        {
            if (asset is not StageScene scene)
                continue;
            foreach (var action in scene.initDataList.Concat(scene.finishDataList))
            {
                if (action.type == ActionType.SetTempCutScene)
                    faults.Add(path + ": the scene shows a placeholder storyboard (\"" + action.stringValue + "\"); make the scene itself");
            }
        }
        return faults;
    }
}
