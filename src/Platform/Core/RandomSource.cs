namespace Loom;

/// <summary>
/// The one source of chance draws for game rules (shuffles, start turns, shakes). Tests fix it with a seeded
/// generator through <see cref="Use"/>; every new world starts on the shared generator again.
/// </summary>
public static class RandomSource
{
    private static Random? fixedSource;

    static RandomSource() => EngineState.Register(typeof(RandomSource), () => fixedSource = null);

    /// <summary>The generator draws come from: the fixed one while set, else the process's shared one.</summary>
    public static Random Current => fixedSource ?? Random.Shared;

    /// <summary>Draws from <paramref name="random"/> from now on; none goes back to the shared generator.</summary>
    public static void Use(Random? random) => fixedSource = random;

    /// <summary>Draws from a generator seeded with <paramref name="seed"/>, so a run repeats exactly.</summary>
    public static void UseSeed(int seed) => fixedSource = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Current.Next(minInclusive, maxExclusive);

    /// <summary>A number from 0 up to but not including 1.</summary>
    public static float Value => Current.NextSingle();
}
