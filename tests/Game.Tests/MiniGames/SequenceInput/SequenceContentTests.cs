using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

/// <summary>The puzzle room's sequence games as the content builds them, solved through real presses.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SequenceContentTests : PuzzleWorld
{
    private void ClickWhenReady(Button button)
    {
        host.StepUntil(() => button.Enabled && button.SceneObject.ActiveInHierarchy, button.SceneObject.Name + " ready", 600);
        driver.Click(button);
    }

    [Fact]
    public void The_flask_takes_the_recipes_tubes_and_finishes()
    {
        var game = Load<AlchemyGame>("Puzzles/Alchemy.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        foreach (var tube in game.recipe!.rightMixture)
            ClickWhenReady(game.tubeList[tube]);
        ClickWhenReady(game.bottle!);
        StepUntilFinished();
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_piano_plays_the_melody_after_a_wrong_one_and_sets_its_flag()
    {
        var game = Load<PianoGame>("Puzzles/Piano.prefab");
        game.StartGame(flow, finishes.Add);
        foreach (var key in new[] { 0, 1, 2, 3, 4 })
            driver.Click(game.keyDatas[key].btn!);
        host.StepSeconds(0.2);
        foreach (var key in game.correctPassword)
            driver.Click(game.keyDatas[key].btn!);
        host.StepSeconds(0.2);
        Assert.True(flow.playerData!.GetBool(game.successResult));
        Assert.Empty(finishes);
    }

    [Fact]
    public void The_mechanism_opens_for_its_order_after_a_wrong_press()
    {
        var game = Load<TapByOrderGame>("Puzzles/Mechanism.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        ClickWhenReady(game.btnList[5]);
        foreach (var button in game.orderList)
            ClickWhenReady(button);
        StepUntilFinished();
        Assert.Equal([null], finishes);
    }
}
