/*
 * Loads the three sequence puzzles from their shipped prefabs and lets the shared solver press
 * through them, so a mistake in the authored data shows up here. The flask and the mechanism must
 * call finish once, with null. The piano is judged by the flag named in its successResult instead,
 * because it leaves the finish list empty.
 */
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

/// <summary>The puzzle room's sequence games as the content builds them, solved through real presses.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SequenceContentTests : PuzzleWorld
{
    [Fact]
    public void The_flask_takes_the_recipes_tubes_and_finishes()
    {
        var game = LoadWithoutTexts<AlchemyGame>("Puzzles/Alchemy.prefab");
        game.StartGame(flow, finishes.Add);
        // One frame passes after the start before the solver presses anything.
        host.Step();
        solver.Alchemy(game);
        StepUntilFinished();
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_piano_plays_the_melody_after_a_wrong_one_and_sets_its_flag()
    {
        var game = LoadWithoutTexts<PianoGame>("Puzzles/Piano.prefab");
        game.StartGame(flow, finishes.Add);
        solver.Piano(game);
        Assert.True(flow.playerData!.GetBool(game.successResult));
        Assert.Empty(finishes);
    }

    [Fact]
    public void The_mechanism_opens_for_its_order_after_a_wrong_press()
    {
        var game = LoadWithoutTexts<TapByOrderGame>("Puzzles/Mechanism.prefab");
        game.StartGame(flow, finishes.Add);
        host.Step();
        solver.Mechanism(game);
        StepUntilFinished();
        Assert.Equal([null], finishes);
    }
}
