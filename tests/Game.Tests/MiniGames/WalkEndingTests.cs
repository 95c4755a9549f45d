/*
 * Checks the shipped stage content itself, without running a walk. One test puts a single result
 * into a new game's store and follows the stage line's jump conditions to the ending they pick;
 * the other compares the keys those conditions read with the keys the walk scene resets. Both load
 * the same content asset, so renaming a line, a result key or an ending there must be matched
 * here.
 */
using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

/// <summary>
/// The results the lighthouse walk's rooms leave are read by the walk's own line the moment the walk ends, so each
/// death leads straight to its ending screen; a walk that ended well goes on to the lamp room's night.
/// </summary>
public sealed class WalkEndingTests
{
    /// <summary>
    /// The last two rows have no ending to compare, so only the name of the next line is checked
    /// for them. They use the same key from two different lines: LampLit leads from the walk to the
    /// night, and from the night to the dawn.
    /// </summary>
    [Theory]
    [InlineData("C2_LightTheLamp", "SanDeathResult", 1f, "C5_MindBroken", ActionType.CommonGameEnd, "MindBroken")]
    [InlineData("C2_LightTheLamp", "C4L5_Result", 1f, "C5_CaughtInFlat", ActionType.CommonGameEnd, "Trespassing")]
    [InlineData("C2_LightTheLamp", "C3L5_Result", 4f, "C5_KnifeInCellar", ActionType.SetContainerContentName, "CellarKnifeEnd")]
    [InlineData("C2_LightTheLamp", "C3L5_Result", 3f, "C5_BuriedInCellar", ActionType.CommonGameEnd, "Suffocated")]
    [InlineData("C2_LightTheLamp", "C4L8Result", 1f, "C5_LostOnRoundFloor", ActionType.SetContainerContentName, "RedGhostEnd")]
    [InlineData("C2_LightTheLamp", "C4L7Result", 1f, "C5_CaughtInOldHouse", ActionType.CommonGameEnd, "YiNanPing")]
    [InlineData("C2_LightTheLamp", "C6L2Result", 1f, "C5_FellFromCliff", ActionType.CommonGameEnd, "FallOffACliff")]
    [InlineData("C2_LightTheLamp", "AtticBedAskResult", 1f, "C5_UnderTheBed", ActionType.CommonGameEnd, "SaveCat")]
    [InlineData("C2_LightTheLamp", "LampLit", 1f, "C2_LampNight", ActionType.SetContainerContentName, null)]
    [InlineData("C2_LampNight", "LampLit", 1f, "C3_Dawn", ActionType.SetContainerContentName, null)]
    public void A_walk_result_picks_its_ending_line_first(string from, string key, float value, string line, ActionType shows, string? ending)
    {
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        var store = content.NewGameStore();
        store.SetFloat(key, value);
        var stage = content.stageList.OfType<StageLine>().Single(l => l.Name == from);

        // Jumps are tried in their listed order and a blank condition matches at once, so a blank
        // jump placed above a death would hide it. First throws when nothing matches.
        var next = stage.jumpConditionList.First(j => string.IsNullOrWhiteSpace(j.condition) || store.Eval(j.condition)).target;

        Assert.Equal(line, next!.Name);
        if (ending != null)
        {
            var scene = ((StageLine)next).sceneList.Single()!;
            Assert.Equal(StagePageViewType.ContainerView, scene.pageViewType);
            // An ending from the common screen's table, or a content of its own (the knife's sequence, the red ghost's scare).
            Assert.Equal((shows, ending), (scene.initDataList[0].type, scene.initDataList[0].stringValue));
        }
    }

    [Fact]
    public void The_walk_is_the_last_scene_of_its_line_and_clears_the_results_a_retry_would_carry()
    {
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        var line = content.stageList.OfType<StageLine>().Single(l => l.Name == "C2_LightTheLamp");
        var walk = line.sceneList[^1]!;
        Assert.Equal(StagePageViewType.WalkGame, walk.pageViewType);
        var cleared = walk.initDataList.Where(a => a.type == ActionType.SetFloat && a.floatValue == 0f).Select(a => a.key).ToHashSet();
        var read = line.jumpConditionList.SelectMany(j => ConditionExpression.NamedKeys(j.condition ?? "")).ToHashSet();
        // The second set must lie within the first: each key a jump condition reads has to be
        // among those the walk sets to 0. A new result key used in a condition but not cleared
        // there fails here.
        Assert.Subset(cleared, read);
    }
}
