using Loom;
using Loom.Headless;
using Loom.UI;
using Vesk.Stage;
using Xunit;

namespace MistyHarbour.Tests.Framework.Stage;

/// <summary>
/// A headless world with the framework start scene's "Game/Canvas" and its four layers, over a streaming folder
/// that holds no manifest unless a test builds one. Stages started here are destroyed on dispose.
/// </summary>
internal sealed class StageWorld : IDisposable
{
    private readonly List<GameState> stages = new();

    public StageWorld(string? streamingFolder = null)
    {
        StreamingFolder = streamingFolder ?? Directory.CreateTempSubdirectory("stage-streaming-").FullName;
        Host = HeadlessHost.Create(StreamingFolder);
        Log.EchoToConsole = false;
        Game = SceneObject.CreateUI("Game");
        var canvas = SceneObject.CreateUI(GameState.CANVAS_NAME, Game);
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.SizeDelta = new System.Numerics.Vector2(1920, 1080);
        foreach (var name in new[] { GameState.BOTTOM_LAYER, GameState.MIDDLE_LAYER, GameState.POPUP_LAYER, GameState.TOP_LAYER })
            SceneObject.CreateUI(name, canvas).RectTransform!.StretchToParent();
    }

    public HeadlessHost Host { get; }

    public string StreamingFolder { get; }

    public SceneObject Game { get; }

    /// <summary>Adds a stage to "Game", starts it and steps until its set-up has finished (file reads run on threads).</summary>
    public GameState StartStage()
    {
        var stage = Game.AddComponent<GameState>();
        stages.Add(stage);
        stage.ManualAwake("", 0);
        var done = SpinWait.SpinUntil(() =>
        {
            Host.Step();
            return stage.isSetUp;
        }, TimeSpan.FromSeconds(20));
        Assert.True(done, "the stage's set-up did not finish");
        return stage;
    }

    public void Dispose()
    {
        foreach (var stage in stages)
            Component.Destroy(stage);
        Host.Step();
        Host.Dispose();
        Log.EchoToConsole = true;
        try
        {
            Directory.Delete(StreamingFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
