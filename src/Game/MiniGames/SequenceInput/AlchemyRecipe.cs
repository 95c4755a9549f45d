using Loom.Content;

namespace MistyHarbour.MiniGames.SequenceInput;

/// <summary>The flask's liquid layers as alphas: how much of each shows.</summary>
public sealed class AlchemyLayers
{
    public float white;
    public float blue;
    public float green;
    public float black;
    public float finish;

    public static AlchemyLayers Fresh => new() { white = 1 };

    public override string ToString() => FormattableString.Invariant($"white {white} blue {blue} green {green} black {black} finish {finish}");
}

/// <summary>One row of the colour table: the flask's look after exactly this mixture.</summary>
public sealed class AlchemyColour
{
    public int[] mixture = [];
    public AlchemyLayers layers = new();
}

/// <summary>Which line the flask's check plays.</summary>
public enum AlchemyHint
{
    Success,
    Blue,
    Green,
    LackOne,
    Retry,
}

/// <summary>
/// The alchemy's authored solution: the right mixture, the flask's colour by mixture and which mixtures earn a
/// hint line. The rules read only this; the values are content.
/// </summary>
public sealed class AlchemyRecipe : DataAsset
{
    public int[] rightMixture = [];
    public int[] blueMixture = [];
    public int[] greenMixture = [];
    public int[] lackOneMixture = [];
    public List<AlchemyColour> colours = new();

    /// <summary>The look of every mixture the table does not name.</summary>
    public AlchemyLayers otherColour = new();

    /// <summary>The flask's look after the mixture poured so far.</summary>
    public AlchemyLayers ColourOf(IReadOnlyList<int> mixture)
    {
        foreach (var row in colours)
        {
            if (row != null && row.mixture.AsSpan().SequenceEqual(Span(mixture)))
                return row.layers;
        }
        return otherColour;
    }

    /// <summary>The line a check of the mixture plays: success for the right one, a hint where one is authored, else retry.</summary>
    public AlchemyHint HintFor(IReadOnlyList<int> mixture)
    {
        var poured = Span(mixture);
        if (rightMixture.Length > 0 && poured.SequenceEqual(rightMixture))
            return AlchemyHint.Success;
        if (blueMixture.Length > 0 && poured.SequenceEqual(blueMixture))
            return AlchemyHint.Blue;
        if (greenMixture.Length > 0 && poured.SequenceEqual(greenMixture))
            return AlchemyHint.Green;
        if (lackOneMixture.Length > 0 && poured.SequenceEqual(lackOneMixture))
            return AlchemyHint.LackOne;
        return AlchemyHint.Retry;
    }

    private static ReadOnlySpan<int> Span(IReadOnlyList<int> list) => list is int[] array ? array : list.ToArray();
}
