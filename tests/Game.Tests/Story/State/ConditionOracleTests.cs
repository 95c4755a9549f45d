using System.Data;
using System.Globalization;
using System.Text;
using Xunit;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Story.State;

/// <summary>
/// The compiled conditions against the platform's own evaluator: a generated corpus of conditions (numbers of
/// every written kind, texts, keys and missing keys, AND/OR/NOT in any case, precedence with %, comparisons,
/// NULL, and malformed text) is evaluated both ways over the same store, and every result must agree: whether
/// it evaluates, and to what.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ConditionOracleTests : IDisposable
{
    private const int CorpusSize = 3000;

    private static readonly char[] Separators = [' ', '(', ')', '='];

    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static PlayerData PlainStore()
    {
        var store = new PlayerData();
        store.SetFloat("A", 1);
        store.SetFloat("AB", 0);
        store.SetFloat("A1", 2.5f);
        store.SetFloat("Neg", -2);
        store.SetFloat("NZ", -0f);
        store.SetFloat("Tenth", 0.1f);
        store.SetFloat("Half", 0.5f);
        store.SetFloat("Huge", 1e7f);
        store.SetFloat("Big", 16777216f);
        store.SetFloat("Odd", 1234567.5f);
        store.SetFloat("Tiny", 0.00001f);
        store.SetFloat("Max", float.MaxValue);
        store.SetString("Name", "Mara");
        return store;
    }

    /// <summary>Keys that look like numbers, keywords or quotes, and values that are no finite numbers.</summary>
    private static PlayerData OddStore()
    {
        var store = PlainStore();
        store.SetFloat("1", 5);
        store.SetFloat("and", 1);
        store.SetFloat("'", 3);
        store.SetFloat("x'", -1);
        store.SetFloat("Nan", float.NaN);
        store.SetFloat("Inf", float.NegativeInfinity);
        return store;
    }

    public static TheoryData<string> Stores => new() { "plain", "odd" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Compiled_conditions_agree_with_the_platform_evaluator_on_a_generated_corpus(string storeName)
    {
        var store = storeName == "plain" ? PlainStore() : OddStore();
        var corpus = new ConditionCorpus(new Random(storeName == "plain" ? 20261218 : 424242)).Build(CorpusSize);
        var mismatches = new List<string>();
        var evaluated = 0;
        var trueCount = 0;

        foreach (var condition in corpus)
        {
            var expected = Oracle(store, condition);
            // Twice: the first evaluation compiles, the second reads the cached tree.
            for (var round = 0; round < 2; round++)
            {
                var ok = store.TryEval(condition, out var value);
                if ((ok, value) != expected)
                    mismatches.Add(condition + " => " + (ok, value) + ", platform " + expected);
            }
            evaluated += expected.ok ? 1 : 0;
            trueCount += expected.value ? 1 : 0;
        }

        Assert.True(mismatches.Count == 0, mismatches.Count + " differ:\n" + string.Join("\n", mismatches.Take(30)));
        Assert.True(corpus.Count >= 1000);
        Assert.True(evaluated > corpus.Count / 5, "too few conditions evaluate: " + evaluated);
        Assert.True(trueCount > evaluated / 10 && trueCount < evaluated * 9 / 10, "true results: " + trueCount + " of " + evaluated);
    }

    [Fact]
    public void Results_follow_the_store_as_its_values_and_keys_change()
    {
        var store = new PlayerData();
        const string condition = "Gate = 1 or Gate - 1 = -3";

        var results = new List<(bool, bool)>();
        foreach (var step in new Action[]
                 {
                     () => { },
                     () => store.SetFloat("Gate", 1),
                     () => store.SetFloat("Gate", -2),
                     () => store.SetFloat("Gate", 0.5f),
                     () => store.Clear(),
                     () => store.CopyFrom(PlayerData.FromJson("{\"floatDataList\":[{\"key\":\"Gate\",\"value\":1.0}]}")),
                     () => store.floatDataList = [new FloatData("Gate", -2)],
                     () => store.floatDataList[0].key = "Renamed",
                     () => store.floatDataList.Add(new FloatData("Gate", 1)),
                 })
        {
            step();
            var ok = store.TryEval(condition, out var value);
            Assert.Equal(Oracle(store, condition), (ok, value));
            results.Add((ok, value));
        }

        Assert.Equal([(false, false), (true, true), (true, true), (true, false), (false, false), (true, true), (true, true), (false, false), (true, true)], results);
    }

    /// <summary>The rule the compiled conditions replace: substitute the keys into the text, then let the platform evaluate it.</summary>
    private static (bool ok, bool value) Oracle(PlayerData store, string condition)
    {
        if (string.IsNullOrWhiteSpace(condition))
            return (false, false);
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var entry in store.floatDataList)
            values.TryAdd(entry.key, entry.value);
        var tokens = MiniGameUtil.SplitString(condition, Separators)
            .Select(t => values.TryGetValue(t, out var v) ? v.ToString("G7", CultureInfo.InvariantCulture) : t);
        try
        {
            var result = new DataTable { Locale = CultureInfo.InvariantCulture }.Compute(string.Join(" ", tokens), "");
            return result is bool b ? (true, b) : (false, false);
        }
        catch (Exception)
        {
            return (false, false);
        }
    }

    /// <summary>Random conditions from a small grammar, a share of them broken on purpose.</summary>
    private sealed class ConditionCorpus(Random random)
    {
        private static readonly string[] Keys = ["A", "AB", "A1", "Neg", "NZ", "Tenth", "Half", "Huge", "Big", "Odd", "Tiny", "Max",
            "A", "AB", "Neg", "Tenth", "Half", "Missing", "a", "Name", "1", "and", "'", "x'", "Nan", "Inf"];

        private static readonly string[] Numbers = ["0", "1", "2", "3", "7", "10", "-2", "1.0", "0.1", "0.5", "2.5", "1e2", "2E-1", "1E+07",
            "16777220", "3000000000", "9223372036854775808", ".5", "1.", "0.10", "1234568", "2147483647", "1e400"];

        private static readonly string[] NumericKeys = ["A", "AB", "A1", "Neg", "NZ", "Tenth", "Half", "Huge", "Big", "Tiny"];

        private static readonly string[] SmallNumbers = ["1", "2", "3", "4", "5", "7", "9", "10", "0.5", "1.5", "2.0", "1e1", "2E-1"];

        private static readonly string[] Texts = ["'a'", "'A'", "'a '", "'b'", "''", "'x''y'", "'1'", "'true'", "'Mara'", "' A '", "'0.5'"];

        private static readonly string[] Comparisons = ["=", "<>", "<", "<=", ">", ">="];

        private static readonly string[] Arithmetic = ["+", "-", "*", "/", "%"];

        private static readonly string[] Junk = ["(", ")", "=", "and", "OR", "not", "+", "%", "<", ">", "'", "1", "A", ",", "Len(1)", "&&"];

        public List<string> Build(int count)
        {
            var corpus = new List<string>(count);
            while (corpus.Count < count)
            {
                var text = random.Next(3) == 0 ? Chain() : Condition(depth: random.Next(3));
                if (random.Next(5) == 0)
                    text = Break(text);
                corpus.Add(text);
            }
            return corpus;
        }

        private string Condition(int depth)
        {
            if (depth <= 0)
                return Comparison(1);
            return random.Next(6) switch
            {
                0 => Condition(depth - 1) + Gap() + Word("and") + Gap() + Condition(depth - 1),
                1 => Condition(depth - 1) + Gap() + Word("or") + Gap() + Condition(depth - 1),
                2 => Word("not") + " " + Condition(depth - 1),
                3 => "(" + Condition(depth - 1) + ")",
                4 => random.Next(4) == 0 ? Word(random.Next(2) == 0 ? "true" : "false") : Comparison(2),
                _ => Comparison(2),
            };
        }

        /// <summary>Operators of mixed binding strength in one run, on numbers and keys that always read as numbers.</summary>
        private string Chain()
        {
            var text = new StringBuilder(Operand());
            var length = random.Next(2, 5);
            for (var i = 0; i < length; i++)
                text.Append(' ').Append(Pick(Arithmetic)).Append(' ').Append(Operand());
            text.Append(' ').Append(Pick(Comparisons)).Append(' ').Append(Operand());
            if (random.Next(3) == 0)
                text.Append(' ').Append(Word(random.Next(2) == 0 ? "and" : "or")).Append(' ').Append(Chain());
            return text.ToString();
        }

        private string Operand() => random.Next(3) switch
        {
            0 => Pick(NumericKeys),
            1 => Pick(SmallNumbers),
            _ => "-" + Pick(SmallNumbers),
        };

        private string Comparison(int depth)
        {
            if (random.Next(12) == 0)
                return Value(depth) + " " + Word("is") + (random.Next(2) == 0 ? " " + Word("not") : "") + " " + Word("null");
            return Value(depth) + Gap() + Pick(Comparisons) + Gap() + Value(depth);
        }

        private string Value(int depth)
        {
            if (depth > 0 && random.Next(3) == 0)
            {
                var inner = Value(depth - 1) + Gap() + Pick(Arithmetic) + Gap() + Value(depth - 1);
                return random.Next(3) == 0 ? "(" + inner + ")" : inner;
            }
            return random.Next(20) switch
            {
                < 8 => Pick(Keys),
                < 15 => Pick(Numbers),
                < 17 => Pick(Texts),
                17 => "-" + Gap() + Pick(Keys),
                _ => random.Next(4) == 0 ? Word("null") : Word(random.Next(2) == 0 ? "true" : "false"),
            };
        }

        /// <summary>Drops, doubles or inserts a token, or cuts the text short.</summary>
        private string Break(string text)
        {
            var parts = text.Split(' ').ToList();
            var at = random.Next(parts.Count);
            switch (random.Next(4))
            {
                case 0:
                    parts.RemoveAt(at);
                    break;
                case 1:
                    parts.Insert(at, parts[at]);
                    break;
                case 2:
                    parts.Insert(at, Pick(Junk));
                    break;
                default:
                    return text[..random.Next(text.Length + 1)];
            }
            return string.Join(" ", parts);
        }

        /// <summary>Mostly a blank, sometimes none, so that keys touch operators as content sometimes writes them.</summary>
        private string Gap() => random.Next(12) == 0 ? "" : random.Next(8) == 0 ? "  " : " ";

        /// <summary>A keyword in a random letter case.</summary>
        private string Word(string word)
        {
            var chars = new StringBuilder(word.Length);
            foreach (var c in word)
                chars.Append(random.Next(2) == 0 ? char.ToUpperInvariant(c) : c);
            return chars.ToString();
        }

        private string Pick(string[] items) => items[random.Next(items.Length)];
    }
}
