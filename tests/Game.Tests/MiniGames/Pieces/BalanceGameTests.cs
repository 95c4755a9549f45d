/*
 * Weighs the balance's four weights by dragging them between the table and the two pans, then
 * checks the pan sums, the item lists and the answer shown. The constructor loads the prefab and
 * starts the game, so each test begins with an empty scale. HandsOnSolver.Weigh does the plain
 * drags; the tests call the driver themselves where the exact drop point matters. The answer is
 * compared by its text key, not by its translated words.
 */
using System.Numerics;
using Loom.Headless;
using MistyHarbour.MiniGames.Pieces;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Pieces;

/// <summary>The workbench's balance as the content builds it, weighed by drags.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class BalanceGameTests : PuzzleWorld
{
    private readonly BalanceGame game;
    private readonly HandsOnSolver hands;

    public BalanceGameTests()
    {
        game = Load<BalanceGame>("HandsOn/Balance.prefab");
        hands = new HandsOnSolver(driver);
        game.StartGame(flow, finishes.Add);
        host.Step();
    }

    /// <summary>The text the scale's answer is bound to.</summary>
    private string Answer => game.verdictText!.SceneObject.GetComponent<MV.Avg.Localizer_Text>()!.args![0].key!;

    /// <summary>Weights (by index) put on the left and on the right pan, and the scale's answer.</summary>
    public static TheoryData<int[], int[], string> Weighings() => new()
    {
        { [], [], "handson_balance_empty" },
        { [0], [], "handson_balance_left" },
        { [1], [3], "handson_balance_right" },
        { [1, 3], [0], "handson_balance_left" },
        { [2], [1, 3], "handson_balance_level" },
    };

    /// <summary>
    /// The sums asserted in this class give the weights 0.5, 0.25, 1 and 0.75 for indexes 0 to 3.
    /// So 1 against 3 is 0.25 to 0.75 and leans right, 1 and 3 against 0 is 1 to 0.5 and leans
    /// left, and 2 against 1 and 3 is level at 1 each.
    /// </summary>
    [Theory]
    [MemberData(nameof(Weighings))]
    public void Every_weighing_is_answered_in_words_on_the_scale(int[] left, int[] right, string answer)
    {
        // The empty answer has to stand before the first drag too, not only after a weighing.
        Assert.Equal("handson_balance_empty", Answer);
        foreach (var index in left)
            hands.Weigh(game, index, left: true);
        foreach (var index in right)
            hands.Weigh(game, index, left: false);
        host.Step();
        Assert.Equal(answer, Answer);
        Assert.True(game.verdictText!.SceneObject.ActiveInHierarchy);
        Assert.Empty(finishes);
    }

    [Fact]
    public void A_weight_taken_off_the_level_scale_is_answered_again()
    {
        hands.Weigh(game, 2, left: true);
        hands.Weigh(game, 1, left: false);
        hands.Weigh(game, 3, left: false);
        host.Step();
        Assert.Equal("handson_balance_level", Answer);
        // Back to the table: the right pan is lighter now.
        driver.Drag(TestDriver.CenterOf(game.itemList[3].SceneObject), TestDriver.CenterOf(game.itemList[3].SceneObject) + new Vector2(0, -400), steps: 6);
        host.Step();
        // Taking off 0.75 leaves 1 on the left against 0.25 on the right.
        Assert.Equal("handson_balance_left", Answer);
    }

    [Fact]
    public void A_weight_picked_up_from_the_table_takes_nothing_off_either_pan()
    {
        // The right sum is set by hand while both pans are empty. If picking a weight up from the
        // table subtracted it from a pan, this 1 would shrink.
        game.rightWeight = 1f;
        var weight = game.itemList[0];
        var home = weight.originPos;
        driver.Drag(TestDriver.CenterOf(weight.SceneObject), TestDriver.CenterOf(weight.SceneObject) + new Vector2(0, 120), steps: 6);
        // The drag ends above the table but on no pan, so the weight goes back to its origin.
        Assert.Equal(home, weight.rectTransform.AnchoredPosition);
        Assert.Equal((0f, 1f), (game.leftWeight, game.rightWeight));

        hands.Weigh(game, 0, left: true);
        hands.Weigh(game, 0, left: false);
        // Moving the weight across takes its 0.5 off the left, back to 0, and adds it to the 1 set
        // by hand on the right.
        Assert.Equal((0f, 1.5f), (game.leftWeight, game.rightWeight));
        Assert.Empty(game.LeftItems);
        Assert.Equal([weight], game.RightItems);
    }

    [Fact]
    public void A_weight_dropped_on_another_on_a_pan_goes_to_that_pan_where_the_pointer_is()
    {
        hands.Weigh(game, 2, left: true);
        var below = game.itemList[2];
        // The drop point is 10 units from the middle of the weight already lying there, so the
        // pointer is over that weight and not over the bare pan.
        var at = TestDriver.CenterOf(below.SceneObject) + new Vector2(10, 0);
        driver.Drag(TestDriver.CenterOf(game.itemList[1].SceneObject), at, steps: 6);
        Assert.Equal([below, game.itemList[1]], game.LeftItems);
        Assert.Equal(1.25f, game.leftWeight, 3);

        // Released near the pan area's edge, the weight lies at the pan's usable edge.
        var pan = game.leftContainer!;
        driver.Drag(TestDriver.CenterOf(game.itemList[3].SceneObject), PuzzleSolver.ScreenOf(pan, new Vector2(110, 60)), steps: 6);
        Assert.Same(pan.Transform, game.itemList[3].Transform.Parent);
        // The drop was at (110, 60) in the pan's coordinates; x is held to maxWeightItemPosX and y
        // is set to 0.
        Assert.Equal(new Vector2(game.maxWeightItemPosX, 0), game.itemList[3].rectTransform.AnchoredPosition);
        // The beam turns over time, so the angle is read after a long wait. With 2 on the left and
        // nothing on the right, balanceDegree is 1 and the rotator stands at maxDegree.
        host.StepSeconds(15);
        Assert.Equal(2f, game.leftWeight, 3);
        Assert.Equal(1f, game.balanceDegree);
        Assert.Equal(game.maxDegree, game.rotator!.LocalRotationZ, 2);
        Assert.Empty(finishes);
    }
}
