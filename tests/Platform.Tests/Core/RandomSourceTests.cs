/*
 * Checks that random draws come from one replaceable static generator: seeded for repeatable runs,
 * supplied by the caller, or the runtime's shared one when none is set.
 */
using Xunit;

namespace Loom.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class RandomSourceTests : IDisposable
{
    /// <summary>
    /// The generator is static, so it is handed back to the shared one, or a fixed seed would leak
    /// into other tests.
    /// </summary>
    public void Dispose() => RandomSource.Use(null);

    private static int[] Draws(int count)
    {
        var draws = new int[count];
        // The upper bound is exclusive, so the draws are 1, 2 or 3.
        for (var i = 0; i < count; i++)
            draws[i] = RandomSource.Range(1, 4);
        return draws;
    }

    [Fact]
    public void A_fixed_seed_repeats_the_same_draws()
    {
        RandomSource.UseSeed(42);
        var first = Draws(20);
        RandomSource.UseSeed(42);
        Assert.Equal(first, Draws(20));
    }

    [Fact]
    public void Draws_follow_the_generator_put_in()
    {
        RandomSource.Use(new Random(5));
        // Equal seeds give equal sequences, provided both generators are asked for the same kinds
        // of draw in the same order.
        var expected = new Random(5);
        Assert.Equal(expected.Next(1, 4), RandomSource.Range(1, 4));
        Assert.Equal(expected.NextSingle(), RandomSource.Value);
    }

    [Fact]
    public void Ranges_keep_inside_their_bounds()
    {
        RandomSource.UseSeed(3);
        Assert.All(Draws(200), d => Assert.InRange(d, 1, 3));
    }

    [Fact]
    public void Without_a_fixed_generator_draws_come_from_the_shared_one()
    {
        RandomSource.UseSeed(1);
        RandomSource.Use(null);
        Assert.Same(Random.Shared, RandomSource.Current);
    }
}
