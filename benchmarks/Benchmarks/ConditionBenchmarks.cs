/*
 * Setup fills one store and writes the condition texts against it, then bakes the store's current
 * values into a second set of texts, so the two benchmarks answer the same questions from
 * different inputs. One parses and computes texts that already hold numbers, while the other looks
 * its keys up as it evaluates. The store must be filled before the substitution runs, and a later
 * change to it would not reach the substituted texts.
 */
using System.Data;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using MistyHarbour.Story.State;

namespace Lantern.Benchmarks;

/// <summary>
/// 1,000 distinct conditions over a store of 400 float keys, shaped as content writes them (comparisons joined
/// by and/or, parentheses, arithmetic with %): the store's own evaluation beside a fresh platform data table
/// computing each condition's substituted text. Times are per condition.
/// </summary>
[MemoryDiagnoser]
[SmallOperationJob]
public class ConditionBenchmarks
{
    private const int ConditionCount = 1000;
    private const int KeyCount = 400;

    private readonly PlayerData store = new();
    private string[] conditions = [];
    private string[] substituted = [];

    [GlobalSetup]
    public void Setup()
    {
        Loom.Log.EchoToConsole = false;
        // Every fourth key holds 0.5 and the others 0, 1 or 2: key 3 gives 0.5, key 5 gives 2.
        for (var i = 0; i < KeyCount; i++)
            store.SetFloat(Key(i), i % 4 == 3 ? 0.5f : i % 3);
        // The fixed seed gives each run the same conditions.
        var random = new Random(20261218);
        conditions = new string[ConditionCount];
        for (var i = 0; i < ConditionCount; i++)
        {
            // The closing "i = i" term keeps the texts distinct although the first key repeats
            // after 400 conditions. In the % case both keys have indexes that miss the 0.5 branch,
            // so the remainder works on whole numbers.
            conditions[i] = (i % 4) switch
            {
                0 => Key(i % KeyCount) + " = 1 and " + Key(random.Next(KeyCount)) + " = 0",
                1 => "(" + Key(i % KeyCount) + " > 0 or " + Key(random.Next(KeyCount)) + " = 2) and not " + Key(random.Next(KeyCount)) + " = 1",
                2 => Key(i % KeyCount) + " + " + Key(random.Next(KeyCount / 4) * 4) + " * 2 % 3 >= 1",
                _ => Key(i % KeyCount) + " <> 0.5 and " + Key(random.Next(KeyCount)) + " < " + random.Next(3),
            } + " and " + i + " = " + i;
        }
        substituted = conditions.Select(Substitute).ToArray();
        // A condition the store cannot evaluate stops the set-up, so failures are not timed as
        // quick answers.
        foreach (var condition in conditions)
        {
            if (!store.TryEval(condition, out _))
                throw new InvalidOperationException("benchmark condition fails: " + condition);
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = ConditionCount, Description = "new DataTable().Compute")]
    public int ComputeOnFreshTable()
    {
        var trues = 0;
        // Compute returns an object, so "is true" counts a boolean true and treats any other
        // result as 0.
        foreach (var text in substituted)
            trues += new DataTable { Locale = CultureInfo.InvariantCulture }.Compute(text, "") is true ? 1 : 0;
        return trues;
    }

    [Benchmark(OperationsPerInvoke = ConditionCount, Description = "PlayerData.TryEval")]
    public int TryEval()
    {
        var trues = 0;
        foreach (var condition in conditions)
            trues += store.TryEval(condition, out var value) && value ? 1 : 0;
        return trues;
    }

    /// <summary>
    /// Forty keys share each S number: 85 becomes WMC1S2R5Lamp.
    /// </summary>
    private static string Key(int i) => "WMC1S" + (i / 40) + "R" + (i % 40) + "Lamp";

    private string Substitute(string condition) =>
        ConditionExpression.Substitute(condition, key => store.HasFloatKey(key) ? store.GetFloat(key) : null);
}
