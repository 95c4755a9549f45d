using Loom;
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
        for (var i = 0; i < 5; i++)
        {
            game.tubeList.Add(ButtonBox("Tube" + i, root, -400 + i * 200, 300));
            game.tubeIsBlackList.Add(i % 2 == 0);
        }
        game.liquidDropDropPos1 = new(0, -100);
        game.liquidDropDropPos2 = new(0, -150);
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
        host.StepUntil(() => game.tubeList[tube].SceneObject.ActiveSelf && game.tubeList[tube].Enabled, "tube " + tube + " back", 300);
    }

    [Fact]
    public void Pouring_two_tubes_turns_the_flask_blue_and_a_check_empties_it_again()
    {
        game.StartGame(flow, finishes.Add);
        Pour(0);
        Pour(1);
        host.StepSeconds(1);
        Assert.Equal(1f, game.blueLiquid!.Alpha, 2);
        Assert.Equal(0f, game.whiteLiquid!.Alpha, 2);
        Assert.Equal([0, 1], game.Mixture);

        driver.Click(game.bottle!);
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
        Assert.Equal([null], finishes);
    }

    [Fact]
    public void Tubes_cannot_be_pressed_while_one_pours()
    {
        game.StartGame(flow, finishes.Add);
        driver.Click(game.tubeList[0]);
        Assert.All(game.tubeList, t => Assert.False(t.Enabled));
        Assert.False(game.bottle!.Enabled);
    }
}
