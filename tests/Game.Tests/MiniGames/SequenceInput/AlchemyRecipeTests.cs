/*
 * Checks the two lookups of a recipe, ColourOf for the layers the flask shows and HintFor for the
 * line a check plays. Both compare the whole poured sequence, so order and length count as well as
 * the tubes used. The theories share one static recipe and only read it, which keeps their cases
 * independent.
 */
using MistyHarbour.MiniGames.SequenceInput;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.SequenceInput;

public sealed class AlchemyRecipeTests
{
    private static AlchemyColour Row(int[] mixture, float white, float blue, float green, float black, float finish) =>
        new() { mixture = mixture, layers = new AlchemyLayers { white = white, blue = blue, green = green, black = black, finish = finish } };

    /// <summary>A recipe with the demo's values.</summary>
    private static readonly AlchemyRecipe Recipe = new()
    {
        rightMixture = [0, 1, 2, 3, 4],
        blueMixture = [0, 1],
        greenMixture = [2, 3],
        lackOneMixture = [0, 1, 2, 3],
        colours =
        [
            Row([0, 1], 0, 1, 0, 0, 0),
            Row([2, 3], 0, 0, 1, 0, 0),
            Row([0, 1, 2], 0.5f, 0.5f, 0, 0, 0),
            Row([0, 1, 2, 3], 0, 0.5f, 0.5f, 0, 0),
            Row([0, 1, 2, 3, 4], 0, 0, 0, 0, 1),
            Row([4], 0, 0, 0, 1, 0),
        ],
        otherColour = new AlchemyLayers { white = 0.5f, black = 0.5f },
    };

    /// <summary>
    /// A mixture that matches no row gets otherColour, white 0.5 and black 0.5. That covers a lone
    /// tube 0, the blue pair reversed to 1, 0, and the full mixture with a sixth tube poured on
    /// top.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "white 0 blue 1 green 0 black 0 finish 0")]
    [InlineData(new[] { 2, 3 }, "white 0 blue 0 green 1 black 0 finish 0")]
    [InlineData(new[] { 0, 1, 2 }, "white 0.5 blue 0.5 green 0 black 0 finish 0")]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, "white 0 blue 0 green 0 black 0 finish 1")]
    [InlineData(new[] { 4 }, "white 0 blue 0 green 0 black 1 finish 0")]
    [InlineData(new[] { 0 }, "white 0.5 blue 0 green 0 black 0.5 finish 0")]
    [InlineData(new[] { 1, 0 }, "white 0.5 blue 0 green 0 black 0.5 finish 0")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 0 }, "white 0.5 blue 0 green 0 black 0.5 finish 0")]
    public void The_flask_shows_the_colour_of_exactly_the_mixture_poured(int[] mixture, string expected)
    {
        Assert.Equal(expected, Recipe.ColourOf(mixture).ToString());
    }

    /// <summary>
    /// Having a colour row does not give a mixture a hint: 0, 1, 2 has its own colour above but
    /// still answers Retry.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, AlchemyHint.Success)]
    [InlineData(new[] { 0, 1 }, AlchemyHint.Blue)]
    [InlineData(new[] { 2, 3 }, AlchemyHint.Green)]
    [InlineData(new[] { 0, 1, 2, 3 }, AlchemyHint.LackOne)]
    [InlineData(new[] { 0, 1, 2 }, AlchemyHint.Retry)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 4 }, AlchemyHint.Retry)]
    [InlineData(new int[0], AlchemyHint.Retry)]
    public void A_check_plays_the_line_of_its_mixture(int[] mixture, AlchemyHint expected)
    {
        Assert.Equal(expected, Recipe.HintFor(mixture));
    }

    [Fact]
    public void A_recipe_with_no_right_mixture_never_succeeds()
    {
        // With no mixture authored, an empty flask would equal an empty right mixture, so the
        // recipe must rule that match out before comparing.
        var empty = new AlchemyRecipe();
        Assert.Equal(AlchemyHint.Retry, empty.HintFor([]));
    }
}
