/*
 * Gathers every fault of each recipe into one list instead of stopping at the first, running three
 * tests per recipe: a right mixture exists, tube indexes are not negative, and layer alphas are in
 * range.
 */
using Loom.Content;
using MistyHarbour.Toolkit;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>
/// The content build's check of the alchemy recipes: a recipe has a right mixture, names only tube indexes (0 and
/// up), and shows every layer with an alpha from 0 to 1.
/// </summary>
public sealed class AlchemyRecipeCheck : ContentCheck
{
    protected override IReadOnlyList<string> Faults(ContentScan content)
    {
        var faults = new List<string>();
        foreach (var recipe in ContentAssets.OfType<AlchemyRecipe>(content, faults))
        {
            if (recipe.rightMixture.Length == 0)
                faults.Add(recipe.Address + ": the recipe has no right mixture, so the flask never succeeds");
            // Names are paired with arrays so one loop can word each fault. A null colour row
            // counts as an empty mixture here, since the layers test below reports it.
            var mixtures = new (string Name, int[] Tubes)[]
            {
                ("rightMixture", recipe.rightMixture), ("blueMixture", recipe.blueMixture), ("greenMixture", recipe.greenMixture),
                ("lackOneMixture", recipe.lackOneMixture),
            }.Concat(recipe.colours.Select((row, i) => ("colours[" + i + "].mixture", row?.mixture ?? [])));
            foreach (var (name, tubes) in mixtures)
            {
                if (tubes.Any(t => t < 0))
                    faults.Add(recipe.Address + ": " + name + " names a tube below 0");
            }
            // A null row yields null layers, so a null at index 2 is reported as "colours[2] has
            // no layers".
            var looks = recipe.colours.Select((row, i) => ("colours[" + i + "]", row?.layers)).Append(("otherColour", recipe.otherColour));
            foreach (var (name, layers) in looks)
            {
                // The negated range test also catches NaN, which a < 0 || a > 1 would let through.
                if (layers == null)
                    faults.Add(recipe.Address + ": " + name + " has no layers");
                else if (new[] { layers.white, layers.blue, layers.green, layers.black, layers.finish }.Any(a => !(a >= 0f && a <= 1f)))
                    faults.Add(recipe.Address + ": " + name + " has an alpha outside 0 to 1");
            }
        }
        return faults;
    }
}
