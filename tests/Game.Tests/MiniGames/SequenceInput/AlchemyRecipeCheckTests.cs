/*
 * Runs the recipe check over the real content root, where it must report nothing, and over a
 * temporary folder holding one broken recipe. xUnit builds a new instance for each test, so the
 * folder is not shared between them.
 */
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class AlchemyRecipeCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_recipe_passes() => Assert.Empty(new AlchemyRecipeCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    [Fact]
    public void A_recipe_without_an_answer_with_a_bad_tube_or_alpha_fails_with_its_asset()
    {
        // Three faults are planted, no rightMixture, tube -1 and white 1.5, and they must be
        // reported in that order.
        content.Write("Recipe.asset", """
            { "$type": "AlchemyRecipe", "blueMixture": [ -1 ],
              "colours": [ { "mixture": [ 0 ], "layers": { "white": 1.5 } } ], "otherColour": { "black": 0.5 } }
            """);

        Assert.Equal(
        [
            "Recipe.asset: the recipe has no right mixture, so the flask never succeeds",
            "Recipe.asset: blueMixture names a tube below 0",
            "Recipe.asset: colours[0] has an alpha outside 0 to 1",
        ], new AlchemyRecipeCheck().Check(content.Path));
    }
}
