using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at any stage scene by its name (the desktop's "--scene SCENE" option, never on the player's
/// way): once the title is up, the scene plays as the stage loop plays it (its init actions, its page, its finish
/// actions) on a fresh store with the values "--set" gives; the line it stands in does not go on after it.
/// </summary>
public static class StageSceneLook
{
    public const string OptionName = "--scene";

    /// <summary>The log line, followed by the scene's name, as the scene starts.</summary>
    public const string StartLine = "scene look: ";

    /// <summary>The log line, followed by the scene's name, once the scene has played.</summary>
    public const string OverLine = "scene look over: ";

    /// <summary>The scene named (none without a word: the option needs one).</summary>
    public static string? ParseView(string? word) => string.IsNullOrWhiteSpace(word) ? null : word;

    public static void ShowWhenReady(string scene, IReadOnlyList<Result> settings) =>
        TitleDemo.RunWhenTitleShows("StageSceneLook", (_, _) => Show(scene, settings));

    /// <summary>The scene of that name in any stage line; none for a name no line holds.</summary>
    public static StageScene? Find(DataDefine content, string name) => Scenes(content).FirstOrDefault(s => s.Name == name);

    private static IEnumerable<StageScene> Scenes(DataDefine content) =>
        content.stageList.OfType<StageLine>().SelectMany(l => l.sceneList).Where(s => s != null);

    private static IEnumerator Show(string name, IReadOnlyList<Result> settings)
    {
        var content = GameSession.dataDefine!;
        if (Find(content, name) is not { } scene)
        {
            Log.Error(OptionName + ": no stage scene " + name + "; the scenes are: " + string.Join(", ", Scenes(content).Select(s => s.Name)));
            yield break;
        }
        var store = LookSettings.Store(settings);
        GameSession.flowCtrl = new FlowCtrl { playerData = store };
        SceneGamesDemo.PrepareStory(store);
        Log.Info(StartLine + name);
        yield return StageCtrl.CorPlayStageScene(scene);
        Log.Info(OverLine + name);
    }
}
