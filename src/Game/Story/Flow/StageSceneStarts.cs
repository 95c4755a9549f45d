using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Flow;

/// <summary>
/// The scenes of the current stage line whose start actions the run has applied, kept in the run's store (names
/// separated by ';') so that a save carries them. A run put back at the start of its line (its saved scene no longer
/// found) plays those scenes again without applying their start actions to a store that already passed them.
/// </summary>
public static class StageSceneStarts
{
    private const char Separator = ';';

    public static bool HasStarted(PlayerData store, StageScene scene) => Names(store).Contains(scene.Name);

    public static void MarkStarted(PlayerData store, StageScene scene)
    {
        var names = Names(store);
        if (names.Contains(scene.Name))
            return;
        names.Add(scene.Name);
        store.SetString(FlowKeys.StartedStageScenes, string.Join(Separator, names));
    }

    /// <summary>A line entered afresh: none of its scenes has started yet.</summary>
    public static void Clear(PlayerData store) => store.SetString(FlowKeys.StartedStageScenes, "");

    /// <summary>
    /// A store written before the record was kept, put back at the start of its line: it was somewhere in the line
    /// and may have passed any of its scenes, so each is taken as started rather than started a second time.
    /// </summary>
    public static void AssumeStartedWhenUnrecorded(PlayerData store, StageLine line)
    {
        if (store.HasStringKey(FlowKeys.StartedStageScenes))
            return;
        foreach (var scene in line.sceneList)
        {
            if (scene != null)
                MarkStarted(store, scene);
        }
    }

    private static List<string> Names(PlayerData store) =>
        store.HasStringKey(FlowKeys.StartedStageScenes)
            ? store.GetString(FlowKeys.StartedStageScenes).Split(Separator, StringSplitOptions.RemoveEmptyEntries).ToList()
            : [];
}
