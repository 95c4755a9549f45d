using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>The results the hiding games, the patrol and the round floor's ghost leave lead the lamp night to their own ending screens.</summary>
public sealed class WalkEndingTests
{
    [Theory]
    [InlineData("C4L5_Result", 1f, "C5_CaughtInFlat", "Trespassing")]
    [InlineData("C3L5_Result", 4f, "C5_KnifeInCellar", "AccidentalDeath")]
    [InlineData("C3L5_Result", 3f, "C5_BuriedInCellar", "BuriedForest")]
    [InlineData("C4L8Result", 1f, "C5_LostOnRoundFloor", "OtherEnd")]
    [InlineData("LampLit", 1f, "C3_Dawn", null)]
    public void A_walk_result_picks_its_ending_line_first(string key, float value, string line, string? endingId)
    {
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        var store = new PlayerData();
        store.SetFloat(key, value);
        var lampNight = content.stageList.OfType<StageLine>().Single(l => l.Name == "C2_LightTheLamp");

        var next = lampNight.jumpConditionList.First(j => string.IsNullOrWhiteSpace(j.condition) || store.Eval(j.condition)).target;

        Assert.Equal(line, next!.Name);
        if (endingId != null)
        {
            var scene = ((StageLine)next).sceneList.Single()!;
            Assert.Equal(StagePageViewType.ContainerView, scene.pageViewType);
            Assert.Equal((ActionType.CommonGameEnd, endingId), (scene.initDataList[0].type, scene.initDataList[0].stringValue));
        }
    }
}
