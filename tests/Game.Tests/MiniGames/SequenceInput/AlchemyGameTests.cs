/*
 * Builds the alchemy puzzle from plain boxes and plays it by clicking tubes and the flask. The
 * constructor wires every picture, button and recipe the tests use and steps the host once; each
 * test then calls StartGame, which passes results to the finishes list. Pour clicks one tube and
 * waits until it is back, while the queue test clicks without waiting. The flask checks the
 * mixture: the right one finishes the game with a null result, a wrong one empties it and reports
 * nothing.
 */
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AlchemyGameTests : PuzzleWorld
{
    private readonly AlchemyGame game;

    public AlchemyGameTests()
    {
        var root = SceneObject.CreateUI("Alchemy", canvas);
        game = root.AddComponent<AlchemyGame>();
        game.bottle = ButtonBox("Flask", root, 0, -200, 160);
        var flask = game.bottle.SceneObject;
        game.whiteLiquid = Box("White", flask, 0, 0).GetComponent<Image>();
        game.blueLiquid = Box("Blue", flask, 0, 0).GetComponent<Image>();
        game.greenLiquid = Box("Green", flask, 0, 0).GetComponent<Image>();
        game.blackLiquid = Box("Black", flask, 0, 0).GetComponent<Image>();
        game.finishLiquid = Box("Finish", flask, 0, 0).GetComponent<Image>();
        // The liquids lie over the flask's button, so they must not catch the clicks meant for it.
        foreach (var layer in new[] { game.whiteLiquid, game.blueLiquid, game.greenLiquid, game.blackLiquid, game.finishLiquid })
            layer!.RaycastTarget = false;
        game.whiteTubePour = Box("WhitePour", root, 0, 100).GetComponent<Image>();
        game.blackTubePour = Box("BlackPour", root, 0, 100).GetComponent<Image>();
        game.liquidDrop = Box("Drop", root, 0, 0, 10, 10).GetComponent<Image>();
        foreach (var picture in new[] { game.whiteTubePour, game.blackTubePour, game.liquidDrop })
        {
            picture!.RaycastTarget = false;
            picture.SceneObject.SetActive(false);
        }
        // Tubes stand at x = -400, -200, 0, 200 and 400, with 0, 2 and 4 marked black. Each gets a
        // sprite object of its own, which lets the marks test tell by reference which tube was
        // poured.
        for (var i = 0; i < 5; i++)
        {
            var tube = ButtonBox("Tube" + i, root, -400 + i * 200, 300);
            ((Image)tube.TargetGraphic!).Sprite = new Sprite(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f));
            game.tubeList.Add(tube);
            game.tubeIsBlackList.Add(i % 2 == 0);
            var mark = Box("Mark" + i, root, 300 + i * 30, -200, 20, 60).GetComponent<Image>()!;
            mark.RaycastTarget = false;
            game.pouredMarks.Add(mark);
        }
        game.liquidDropDropPos1 = new(0, -100);
        game.liquidDropDropPos2 = new(0, -150);
        // Only [0, 1] and the full mixture have a colour here; anything else, such as [0] alone,
        // takes otherColour, half white and half black.
        game.recipe = new AlchemyRecipe
        {
            rightMixture = [0, 1, 2, 3, 4],
            blueMixture = [0, 1],
            greenMixture = [2, 3],
            lackOneMixture = [0, 1, 2, 3],
            colours =
            [
                new AlchemyColour { mixture = [0, 1], layers = new AlchemyLayers { blue = 1 } },
                new AlchemyColour { mixture = [0, 1, 2, 3, 4], layers = new AlchemyLayers { finish = 1 } },
            ],
            otherColour = new AlchemyLayers { white = 0.5f, black = 0.5f },
        };
        host.Step();
    }

    private void Pour(int tube)
    {
        driver.Click(game.tubeList[tube]);
        // A tube is inactive while it pours, so its being active and enabled again marks the end
        // of the pour. Without this wait the next click would only queue.
        host.StepUntil(() => game.tubeList[tube].SceneObject.ActiveSelf && game.tubeList[tube].Enabled, "tube " + tube + " back", 300);
    }

    [Fact]
    public void Pouring_two_tubes_turns_the_flask_blue_and_a_check_empties_it_again()
    {
        game.StartGame(flow, finishes.Add);
        Pour(0);
        Pour(1);
        // Gives the colours time to reach their final alpha after the last pour.
        host.StepSeconds(1);
        Assert.Equal(1f, game.blueLiquid!.Alpha, 2);
        Assert.Equal(0f, game.whiteLiquid!.Alpha, 2);
        Assert.Equal([0, 1], game.Mixture);

        driver.Click(game.bottle!);
        // [0, 1] has a colour but is not the right mixture, so the check empties it and the flask
        // turns white again.
        host.StepUntil(() => game.Mixture.Count == 0, "the mixture emptied", 600);
        Assert.Equal(1f, game.whiteLiquid.Alpha, 2);
        Assert.Equal(0f, game.blueLiquid.Alpha, 2);
        Assert.Empty(finishes);
    }

    [Fact]
    public void The_right_mixture_finishes_the_game()
    {
        game.StartGame(flow, finishes.Add);
        Pour(0);
        host.StepSeconds(1);
        Assert.Equal(0.5f, game.blackLiquid!.Alpha, 2); // one tube alone gives the grey mix
        foreach (var tube in new[] { 1, 2, 3, 4 })
            Pour(tube);
        host.StepSeconds(1);
        Assert.Equal(1f, game.finishLiquid!.Alpha, 2);

        driver.Click(game.bottle!);
        StepUntilFinished();
        // Exactly one entry, and it is null: the game finished once and gave no result text.
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void Tubes_pressed_while_one_pours_are_poured_after_it_in_order_and_the_flask_check_waits_for_them()
    {
        game.StartGame(flow, finishes.Add);
        // A quick hand: every tube of the recipe and then the flask, one frame apart, long before a pour ends.
        foreach (var tube in game.tubeList)
        {
            driver.Click(tube);
            host.Step();
        }
        // A second click on the flask while its check waits counts once.
        driver.Click(game.bottle!);
        host.Step();
        driver.Click(game.bottle!);
        host.Step();
        // The first still pours, the others wait their turn.
        Assert.False(game.tubeList[0].SceneObject.ActiveSelf);
        // A tube joins the mixture only later, not at the click, so five clicks still leave it
        // empty here.
        Assert.Empty(game.Mixture);

        StepUntilFinished(60 * 20);
        // A check run before all five pours would have found a wrong mixture and emptied it, so
        // finishing shows that the check waited. The single entry shows that the second flask
        // click added no second finish.
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void The_marks_beside_the_flask_show_each_tube_poured_in_order_and_are_emptied_by_a_wrong_check()
    {
        game.StartGame(flow, finishes.Add);
        Assert.All(game.pouredMarks, m => Assert.False(m.SceneObject.ActiveSelf));
        Pour(3);
        Pour(1);
        // Marks fill by order of pouring, not by tube number: tubes 3 and 1 light marks 0 and 1.
        Assert.Equal([true, true, false, false, false], game.pouredMarks.Select(m => m.SceneObject.ActiveSelf));
        Assert.Same(((Image)game.tubeList[3].TargetGraphic!).Sprite, game.pouredMarks[0].Sprite);
        Assert.Same(((Image)game.tubeList[1].TargetGraphic!).Sprite, game.pouredMarks[1].Sprite);

        // [3, 1] is a wrong mixture, so this check clears the marks along with it.
        driver.Click(game.bottle!);
        host.StepUntil(() => game.Mixture.Count == 0, "the mixture emptied", 600);
        Assert.All(game.pouredMarks, m => Assert.False(m.SceneObject.ActiveSelf));
        Assert.Empty(finishes);
    }
}
