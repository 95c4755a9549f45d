using Loom;

namespace MistyHarbour.Toolkit;

/// <summary>Cyclic shuffles, for boards that must never start solved.</summary>
public static class Shuffler
{
    /// <summary>
    /// Shuffles in place into a random cyclic order (Sattolo): with two or more items no item keeps its place.
    /// Puzzles rely on a shuffled board never being already solved.
    /// </summary>
    public static void DoShuffle<T>(IList<T> items) => DoShuffle(items, RandomSource.Current);

    public static void DoShuffle<T>(IList<T> items, Random random)
    {
        for (var i = items.Count - 1; i >= 1; i--)
        {
            var j = random.Next(i);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>The numbers 0 to count−1 in a shuffled (cyclic) order.</summary>
    public static int[] Shuffle(int count)
    {
        var numbers = new int[Math.Max(0, count)];
        for (var i = 0; i < numbers.Length; i++)
            numbers[i] = i;
        DoShuffle(numbers);
        return numbers;
    }
}
