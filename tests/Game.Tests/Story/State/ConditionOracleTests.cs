/*
 * Compares the game's condition and expression evaluators with DataTable.Compute, which serves as
 * the reference. ConditionCorpus writes random text from a fixed seed; Oracle puts a store's
 * floats into a condition and computes it, while PlatformValue computes a text as it stands. The
 * tests collect the differences and fail once at the end, with the first ones in the message. Two
 * smaller tests use hand-written conditions: one for the wider syntax, one for a store whose
 * entries change between evaluations.
 */
using System.Data;
using System.Globalization;
using System.Text;
using Xunit;
using MistyHarbour.Story.State;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Tests.Story.State;

/// <summary>
/// The conditions against the platform's own evaluator: a generated corpus of conditions (numbers of every
/// written kind, texts with quotes, keys and missing keys, AND/OR/NOT in any case, precedence with %,
/// comparisons, NULL, IN, LIKE with both wildcards, BETWEEN, the functions Len, Trim, Substring, IIF, IsNull and
/// Convert, nesting, and malformed text) is evaluated both ways over the same store, under the invariant and a
/// comma-decimal culture, and every result must agree: whether it evaluates, and to what.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ConditionOracleTests : IDisposable
{
    private const int CorpusSize = 3000;

    /// <summary>
    /// Looked up as plain substrings, ignoring case, to get a rough count. " in " needs a blank on
    /// both sides, so "in(1, 2)" is missed.
    /// </summary>
    private static readonly string[] BeyondCompiledWords = [" in ", "like", "len(", "trim(", "substring(", "iif(", "isnull(", "convert("];

    /// <summary>
    /// A key is replaced where it forms a whole token between these characters. Comparison signs
    /// other than = are not among them, so in "A&lt;1" the token is "A&lt;1" and A stays as it is.
    /// </summary>
    private static readonly char[] Separators = [' ', '(', ')', '='];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world and disposes it.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A, AB and A1 share a beginning, so replacing text inside a longer key would show up at once.
    /// Name is a string entry and so is not replaced by Oracle, which reads the float list.
    /// </summary>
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
        // Seven digits are kept when a float is written into a condition, so 16777216 becomes
        // 1.677722E+07 and equals 16777220, a number the corpus also contains.
        store.SetFloat("Big", 16777216f);
        // Rounds to 1234568 at seven digits, which is in the corpus numbers too.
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
        // A token that matches a key is replaced even if it reads as a number or keyword: "1 = 5"
        // becomes "5 = 5". Keys are case-sensitive, so "and" turns into 1 while "AND" stays an
        // operator.
        store.SetFloat("and", 1);
        store.SetFloat("'", 3);
        store.SetFloat("x'", -1);
        // These are written as NaN and -Infinity, which the platform takes for names and not for
        // numbers, so such conditions must fail in both evaluators.
        store.SetFloat("Nan", float.NaN);
        store.SetFloat("Inf", float.NegativeInfinity);
        return store;
    }

    /// <summary>
    /// German and French write 0.5 as 0,5, so a number formatted or parsed with the current culture
    /// would give a different result there.
    /// </summary>
    public static TheoryData<string, string> Stores => new()
    {
        { "plain", "" },
        { "odd", "" },
        { "plain", "de-DE" },
        { "odd", "fr-FR" },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Conditions_agree_with_the_platform_evaluator_on_a_generated_corpus(string storeName, string culture)
    {
        using var scope = new CultureScope(culture);
        var store = storeName == "plain" ? PlainStore() : OddStore();
        // The seed is fixed per store, so a failure repeats on the next run, and both cultures of
        // one store see the same conditions.
        var corpus = new ConditionCorpus(new Random(storeName == "plain" ? 20261218 : 424242)).Build(CorpusSize);
        var mismatches = new List<string>();
        var evaluated = 0;
        var trueCount = 0;
        var beyondCompiled = 0;

        foreach (var condition in corpus)
        {
            var expected = Oracle(store, condition);
            // Twice: the first evaluation compiles, the second reads the cached tree.
            for (var round = 0; round < 2; round++)
            {
                var ok = store.TryEval(condition, out var value);
                // Compares the success flag and the value together. A condition that differs in
                // both rounds is listed twice.
                if ((ok, value) != expected)
                    mismatches.Add(condition + " => " + (ok, value) + ", platform " + expected);
            }
            evaluated += expected.ok ? 1 : 0;
            trueCount += expected.value ? 1 : 0;
            beyondCompiled += expected.ok && BeyondCompiledWords.Any(w => condition.Contains(w, StringComparison.OrdinalIgnoreCase)) ? 1 : 0;
        }

        Assert.True(mismatches.Count == 0, mismatches.Count + " differ:\n" + string.Join("\n", mismatches.Take(30)));
        Assert.True(corpus.Count >= 2000);
        // The limits from here on guard the corpus, since two evaluators that reject everything
        // would also agree. With 3000 conditions, more than 600 must evaluate.
        Assert.True(evaluated > corpus.Count / 5, "too few conditions evaluate: " + evaluated);
        // Keeps the results mixed: of 1000 evaluated conditions, 101 to 899 must be true.
        Assert.True(trueCount > evaluated / 10 && trueCount < evaluated * 9 / 10, "true results: " + trueCount + " of " + evaluated);
        // With 3000 conditions, more than 75 that contain one of the marker words must evaluate.
        Assert.True(beyondCompiled > corpus.Count / 40, "too few conditions beyond the compiled syntax evaluate: " + beyondCompiled);
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void Expressions_give_the_platform_evaluators_value_or_its_error(string culture)
    {
        using var scope = new CultureScope(culture);
        var store = PlainStore();
        // Eval takes plain text and no store, so the keys are replaced beforehand. The lambda
        // returns null for a key the store lacks.
        var corpus = new ConditionCorpus(new Random(77)).Build(CorpusSize)
            .Select(condition => ConditionExpression.Substitute(condition, key => store.HasFloatKey(key) ? store.GetFloat(key) : null))
            .Concat(["Len('abc') + 1", "Substring('lantern', 2, 3)", "IIF(1 < 2, 0.5, 'no')", "Convert('2.5', 'System.Double') * 2",
                "IsNull(NULL, 'fog')", "Trim('  a ') + 'b'", "5 % 3 * 2.0", "1e2 / 4", "'a' + 1"])
            .Where(text => !string.IsNullOrWhiteSpace(text))
            .ToList();
        var mismatches = new List<string>();
        var computed = 0;

        foreach (var text in corpus)
        {
            var expected = PlatformValue(text);
            object? actual;
            try
            {
                actual = ExpressionEval.Eval(text);
            }
            catch (Exception)
            {
                // An error becomes null, as it does in PlatformValue, so failing on both sides
                // counts as agreement whatever the exceptions were.
                actual = null;
            }
            // The type is part of the result: an Int32 3 and a Double 3 do not match.
            if (!Equals(expected, actual) || expected?.GetType() != actual?.GetType())
                mismatches.Add(text + " => " + Describe(actual) + ", platform " + Describe(expected));
            computed += expected == null ? 0 : 1;
        }

        Assert.True(mismatches.Count == 0, mismatches.Count + " differ:\n" + string.Join("\n", mismatches.Take(30)));
        Assert.True(computed > corpus.Count / 5, "too few expressions compute: " + computed);
    }

    /// <summary>
    /// A comma does not end a token, so a key before one needs a blank, as in "Half , 0"; "Half,"
    /// would not be recognised. The row with '%C' relies on text comparison ignoring case.
    /// </summary>
    [Theory]
    [InlineData("Len('abc') = 3", true)]
    [InlineData("'abc' LIKE 'a*'", true)]
    [InlineData("'abc' like '%C'", true)]
    [InlineData("2 IN (1, 2)", true)]
    [InlineData("A IN (0, 2)", false)]
    [InlineData("Substring('lamp', 2, 2) = 'am' and A = 1", true)]
    [InlineData("IIF(A = 1, Half , 0) = 0.5", true)]
    [InlineData("IsNull(NULL, A) = 1", true)]
    [InlineData("Convert(Half , 'System.String') = '0.5'", true)]
    [InlineData("not A in (0, 2) and Trim(' x ') = 'x'", true)]
    public void Content_may_use_the_whole_syntax(string condition, bool expected)
    {
        var store = PlainStore();

        Assert.True(store.TryEval(condition, out var value), condition);
        Assert.Equal(expected, value);
        // Eval has to give the same answer as TryEval for a condition that evaluates.
        Assert.Equal(expected, store.Eval(condition));
    }

    [Fact]
    public void Results_follow_the_store_as_its_values_and_keys_change()
    {
        var store = new PlayerData();
        // True for 1 through the first half and for -2 through the second, as -2 - 1 = -3. With
        // 0.5 both halves are false, and without the key it does not evaluate.
        const string condition = "Gate = 1 or Gate - 1 = -3";

        var results = new List<(bool, bool)>();
        // The steps change the store in different ways: through its methods, by replacing the
        // list, by renaming an entry in place and by adding to the list directly. A cached lookup
        // that missed one of them would return the result of the step before.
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

        // One pair per step: missing, 1, -2, 0.5, cleared, copied 1, new list with -2, renamed,
        // and 1 added. It guards against Oracle and the store being wrong in the same way.
        Assert.Equal([(false, false), (true, true), (true, true), (true, false), (false, false), (true, true), (true, true), (false, false), (true, true)], results);
    }

    /// <summary>The rule the compiled conditions replace: substitute the keys into the text, then let the platform evaluate it.</summary>
    private static (bool ok, bool value) Oracle(PlayerData store, string condition)
    {
        // Blank text counts as not evaluated and does not reach the platform.
        if (string.IsNullOrWhiteSpace(condition))
            return (false, false);
        // Ordinal, so "a" does not find A. If the list holds a key twice, TryAdd keeps the first
        // entry.
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var entry in store.floatDataList)
            values.TryAdd(entry.key, entry.value);
        var tokens = TextCuts.SplitString(condition, Separators)
            .Select(t => values.TryGetValue(t, out var v) ? v.ToString("G7", CultureInfo.InvariantCulture) : t);
        try
        {
            // The table has no columns, so a name left over after the replacement makes Compute
            // throw, which is how a missing key becomes (false, false).
            var result = new DataTable { Locale = CultureInfo.InvariantCulture }.Compute(string.Join(" ", tokens), "");
            // A result that is no boolean counts as a failure: "A + 1" computes to a number and
            // gives (false, false).
            return result is bool b ? (true, b) : (false, false);
        }
        catch (Exception)
        {
            return (false, false);
        }
    }

    private static object? PlatformValue(string text)
    {
        try
        {
            return new DataTable { Locale = CultureInfo.InvariantCulture }.Compute(text, "");
        }
        catch (Exception)
        {
            // Stands for an error. An expression that computes to NULL returns DBNull.Value, which
            // is a different result.
            return null;
        }
    }

    /// <summary>
    /// The type name comes first because two results may print the same digits and still differ,
    /// such as Int32 3 and Double 3.
    /// </summary>
    private static string Describe(object? value) =>
        value == null ? "error" : value.GetType().Name + " " + Convert.ToString(value, CultureInfo.InvariantCulture);

    /// <summary>Random conditions from a small grammar, a share of them broken on purpose.</summary>
    private sealed class ConditionCorpus(Random random)
    {
        /// <summary>
        /// Entries listed twice are drawn more often. Missing and a are in neither store, and the
        /// names from 1 onwards are floats in the odd store alone.
        /// </summary>
        private static readonly string[] Keys = ["A", "AB", "A1", "Neg", "NZ", "Tenth", "Half", "Huge", "Big", "Odd", "Tiny", "Max",
            "A", "AB", "Neg", "Tenth", "Half", "Missing", "a", "Name", "1", "and", "'", "x'", "Nan", "Inf"];

        /// <summary>
        /// Includes values at the edges of the number types: 2147483647 is the largest Int32,
        /// 9223372036854775808 is one above the largest Int64, and 1e400 is too large for a double.
        /// </summary>
        private static readonly string[] Numbers = ["0", "1", "2", "3", "7", "10", "-2", "1.0", "0.1", "0.5", "2.5", "1e2", "2E-1", "1E+07",
            "16777220", "3000000000", "9223372036854775808", ".5", "1.", "0.10", "1234568", "2147483647", "1e400"];

        private static readonly string[] NumericKeys = ["A", "AB", "A1", "Neg", "NZ", "Tenth", "Half", "Huge", "Big", "Tiny"];

        private static readonly string[] SmallNumbers = ["1", "2", "3", "4", "5", "7", "9", "10", "0.5", "1.5", "2.0", "1e1", "2E-1"];

        /// <summary>
        /// A doubled quote inside a text is one quote character. Some texts contain blanks,
        /// brackets, = or key names, to test how cutting at the separators treats quoted text.
        /// </summary>
        private static readonly string[] Texts = ["'a'", "'A'", "'a '", "'b'", "''", "'x''y'", "'1'", "'true'", "'Mara'", "' A '", "'0.5'",
            "'it''s'", "'A = 1'", "'(Half)'", "'lamp'", "'Lamp post'", "'0,5'", "'2.5'", "'-2'", "'  '"];

        /// <summary>
        /// '[*]' asks for a literal star. 'a*b*' has a wildcard in the middle, which the platform
        /// rejects, so the error has to match too.
        /// </summary>
        private static readonly string[] Patterns = ["'a*'", "'*a'", "'*a*'", "'a%'", "'%P'", "'%am%'", "'L*'", "'[*]'", "'*'", "'%'",
            "'Lamp post'", "'1*'", "'*''*'", "'a*b*'", "'*5'"];

        private static readonly string[] ConvertTypes = ["'System.Int32'", "'System.Double'", "'System.String'", "'System.Boolean'",
            "'System.Decimal'", "'System.Int64'", "'System.Single'", "'System.IO.File'", "'Int32'"];

        private static readonly string[] Comparisons = ["=", "<>", "<", "<=", ">", ">="];

        private static readonly string[] Arithmetic = ["+", "-", "*", "/", "%"];

        private static readonly string[] Junk = ["(", ")", "=", "and", "OR", "not", "+", "%", "<", ">", "'", "1", "A", ",", "Len(1)", "&&",
            "in", "like", "IIF(", "Trim", "Between"];

        public List<string> Build(int count)
        {
            var corpus = new List<string>(count);
            while (corpus.Count < count)
            {
                // A quarter are chains, a quarter memberships and half are conditions of depth 0
                // to 2.
                var text = random.Next(4) switch
                {
                    0 => Chain(),
                    1 => Membership(random.Next(3)),
                    _ => Condition(depth: random.Next(3)),
                };
                // About one in five is damaged. Break can cut a text down to nothing, so blank
                // conditions occur too.
                if (random.Next(5) == 0)
                    text = Break(text);
                corpus.Add(text);
            }
            return corpus;
        }

        private string Condition(int depth)
        {
            // Each nested call uses up one level, and this is the floor. It also catches -1, which
            // Membership passes for iif at depth 0.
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

        /// <summary>IN over a list, LIKE with both wildcards, BETWEEN, or a function that gives a boolean.</summary>
        private string Membership(int depth) => random.Next(5) switch
        {
            0 => Value(1) + " " + (random.Next(4) == 0 ? Word("not") + " " : "") + Word("in") + Gap() + "(" + List() + ")",
            1 => Value(random.Next(2)) + " " + (random.Next(5) == 0 ? Word("not") + " " : "") + Word("like") + " " + Pick(Patterns),
            2 => Value(1) + " " + Word("between") + " " + Value(0) + " " + Word("and") + " " + Value(0),
            3 => Function(depth) + Gap() + Pick(Comparisons) + Gap() + Value(1),
            _ => Word("iif") + "(" + Condition(depth - 1) + Comma() + Condition(0) + Comma() + Word(random.Next(2) == 0 ? "true" : "false") + ")",
        };

        private string List()
        {
            var items = new List<string>();
            // The upper bound is exclusive, so a list has one to three items.
            var count = random.Next(1, 4);
            for (var i = 0; i < count; i++)
                items.Add(Value(random.Next(2)));
            return string.Join(Comma(), items);
        }

        /// <summary>One of the evaluator's functions over values, texts or nested functions.</summary>
        private string Function(int depth)
        {
            // Nesting a function directly costs a level, so that path ends at depth 0.
            string Argument() => depth > 0 && random.Next(4) == 0 ? Function(depth - 1) : Value(random.Next(2));
            string Text() => random.Next(3) == 0 ? Argument() : Pick(Texts);
            return random.Next(6) switch
            {
                0 => Word("len") + "(" + Text() + ")",
                1 => Word("trim") + "(" + Text() + ")",
                2 => Word("substring") + "(" + Text() + Comma() + Pick(SmallNumbers) + Comma() + Pick(SmallNumbers) + ")",
                3 => Word("iif") + "(" + Condition(0) + Comma() + Argument() + Comma() + Argument() + ")",
                4 => Word("isnull") + "(" + (random.Next(2) == 0 ? Word("null") : Argument()) + Comma() + Argument() + ")",
                _ => Word("convert") + "(" + Argument() + Comma() + Pick(ConvertTypes) + ")",
            };
        }

        /// <summary>A comma with a blank before it, as a key before it needs, or glued to what comes before.</summary>
        private string Comma() => random.Next(4) == 0 ? ", " : random.Next(8) == 0 ? "," : " , ";

        /// <summary>Operators of mixed binding strength in one run, on numbers and keys that always read as numbers.</summary>
        private string Chain()
        {
            var text = new StringBuilder(Operand());
            // Two to four operators without brackets, as in "A + 2 * -3 < 7", so the result
            // depends on which operator binds first.
            var length = random.Next(2, 5);
            for (var i = 0; i < length; i++)
                text.Append(' ').Append(Pick(Arithmetic)).Append(' ').Append(Operand());
            text.Append(' ').Append(Pick(Comparisons)).Append(' ').Append(Operand());
            // Calls itself without a depth limit. It ends because two times in three nothing is
            // appended.
            if (random.Next(3) == 0)
                text.Append(' ').Append(Word(random.Next(2) == 0 ? "and" : "or")).Append(' ').Append(Chain());
            return text.ToString();
        }

        /// <summary>
        /// The minus is glued to the number, so a chain can contain "5 - -2", where one sign
        /// subtracts and the other negates.
        /// </summary>
        private string Operand() => random.Next(3) switch
        {
            0 => Pick(NumericKeys),
            1 => Pick(SmallNumbers),
            _ => "-" + Pick(SmallNumbers),
        };

        private string Comparison(int depth)
        {
            // Membership can lead back here through Condition(0), which starts again at depth 1.
            // That loop is ended by the odds of the draws and not by the depth.
            if (random.Next(4) == 0)
                return Membership(depth);
            if (random.Next(12) == 0)
                return Value(depth) + " " + Word("is") + (random.Next(2) == 0 ? " " + Word("not") : "") + " " + Word("null");
            return Value(depth) + Gap() + Pick(Comparisons) + Gap() + Value(depth);
        }

        private string Value(int depth)
        {
            if (depth > 0 && random.Next(3) == 0)
            {
                var inner = Value(depth - 1) + Gap() + Pick(Arithmetic) + Gap() + Value(depth - 1);
                // Two times in three the brackets are left out, so an inner sum next to an outer
                // operator is regrouped by precedence.
                return random.Next(3) == 0 ? "(" + inner + ")" : inner;
            }
            if (depth > 0 && random.Next(8) == 0)
                return Function(depth - 1);
            // Out of 20 draws, 8 give a key, 7 a number, 2 a text, 1 a negated key and 2 a
            // keyword. The arms are tested from the top, so "< 15" means 8 to 14.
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
            // Two blanks in a row give an empty part, so the join at the end restores them. Even
            // an empty text yields one part, so the draw below has an index to pick.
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
                    // The length is drawn from zero to the full length, so the result can be empty
                    // or the whole text.
                    return text[..random.Next(text.Length + 1)];
            }
            return string.Join(" ", parts);
        }

        /// <summary>Mostly a blank, sometimes none, so that keys touch operators as content sometimes writes them.</summary>
        private string Gap() => random.Next(12) == 0 ? "" : random.Next(8) == 0 ? "  " : " ";

        /// <summary>A keyword in a random letter case.</summary>
        private string Word(string word)
        {
            // Each letter is raised to upper case half the time, so "and" may come out as "aNd".
            // The keywords must be read in any mixture.
            var chars = new StringBuilder(word.Length);
            foreach (var c in word)
                chars.Append(random.Next(2) == 0 ? char.ToUpperInvariant(c) : c);
            return chars.ToString();
        }

        /// <summary>
        /// Each position is equally likely, so repeating an entry in an array raises its share. The
        /// array must not be empty.
        /// </summary>
        private string Pick(string[] items) => items[random.Next(items.Length)];
    }
}
