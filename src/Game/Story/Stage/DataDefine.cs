using Loom.Content;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Stage;

/// <summary>The game-content asset: the new-game store, sanity thresholds, the bag items and the stage list.</summary>
public sealed class DataDefine : DataAsset
{
    /// <summary>The store every new run is copied from.</summary>
    public PlayerData originPlayerData = new();
    public SanManager sanManager = new();
    public List<ItemDefine> itemDefineList = new();

    /// <summary>Every stage; the first is where a new game starts.</summary>
    public List<StageBase> stageList = new();

    /// <summary>The text keys of the chapter titles, in the order the player lives the chapters.</summary>
    public List<string> chapterTitleList = new();

    /// <summary>The running game's content asset; none outside the running game.</summary>
    public static DataDefine? GetInstance() => GameSession.dataDefine;

    public StageBase? FindStageBase(string? key) => stageList.FirstOrDefault(s => s != null && s.Name == key);

    /// <summary>The first scene, over the stage lines in list order, whose key matches; other stages are not searched.</summary>
    public StageScene? FindStageScene(string? sceneKey)
    {
        foreach (var line in stageList.OfType<StageLine>())
        {
            foreach (var scene in line.sceneList)
            {
                if (scene != null && scene.Key == sceneKey)
                    return scene;
            }
        }
        return null;
    }

    /// <summary>The stage with that name, and its scene of that name when it is a stage line (for save captions).</summary>
    public void GetStageByName(string? stageName, string? sceneName, out StageBase? stage, out StageScene? scene)
    {
        stage = FindStageBase(stageName);
        scene = (stage as StageLine)?.FindScene(sceneName);
    }

    /// <summary>A new store copied from the new-game store.</summary>
    public PlayerData NewGameStore() => new PlayerData().CopyFrom(originPlayerData);
}
