using MistyHarbour.WalkMap;

namespace MistyHarbour.Story.Segments;

public sealed partial class GameManager
{
    static GameManager() => Loom.EngineState.Register(typeof(GameManager), () => SpeedUpModel = false);

    /// <summary>
    /// The global speed-up: while set, pages and contents raise the global time scale. Only the developer
    /// fast-forward sets it, so a shipped game without the developer console never does.
    /// </summary>
    public static bool SpeedUpModel;

    /// <summary>The walk-map configuration (map names for the map notices).</summary>
    public MapConfigData? mapConfigData;
}
