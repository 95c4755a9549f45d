/*
 * Checks how a PlayerData store evaluates condition text such as "A = 1 and Zero = 0". Most tests
 * fill a store from Store() or from JSON, run TryEval or Eval, then compare the result and the
 * error messages that TestWorld reads back from the static platform log. Error counts hold only
 * because TestWorld empties that log before each test. Substitute and FindGluedComparisons, the
 * text steps of ConditionExpression, are also checked directly.
 */
using Xunit;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.State;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the log and
/// event bus that TestWorld resets are static.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ConditionTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private static PlayerData Store()
    {
        var store = new PlayerData();
        store.SetFloat("A", 1);
        store.SetFloat("Zero", 0);
        store.SetFloat("Tenth", 0.1f);
        // A minus sign is no separator, so "-Neg" is one token that matches no key and fails,
        // while "- Neg" gives 2.
        store.SetFloat("Neg", -2);
        // Huge and Tiny have the default text forms 1E+07 and 1E-05, so their cases cover values
        // whose plain text carries an exponent.
        store.SetFloat("Huge", 1e7f);
        store.SetFloat("Tiny", 0.00001f);
        store.SetString("Name", "Mara");
        return store;
    }

    // condition, evaluates?, value
    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "A = 1", true, true },
        { "Zero = 1", true, false },
        { "(A=1)", true, true },
        { "A <> 1", true, false },
        { "A < 1", true, false },
        { "A >= 1 and Zero <= 0", true, true },
        { "A = 1 and (Zero = 2 or Tenth = 0.1)", true, true },
        { "A = 1 or Zero = 1 and Zero = 2", true, true },
        { "(A = 1 or Zero = 1) and Zero = 2", true, false },
        { "not A = 1", true, false },
        { "NOT Zero = 1 AnD a = 1", false, false },
        { "not Zero = 1 AND A = 1", true, true },
        { "A + 2 * 3 = 7", true, true },
        { "(A + 2) * 3 = 9", true, true },
        { "7 % 4 = 3", true, true },
        { "7 + 5 % 3 = 9", true, true },
        { "7 % 4 * 2 = 7", true, true },
        { "A + 7 % 4 * 2 - 5 % 3 = 6", true, true },
        { "- Neg = 2", true, true },
        { "-Neg = 2", false, false },
        { "Neg = -2", true, true },
        { "Huge = 10000000", true, true },
        { "Tiny > 0", true, true },
        { "A = 1.0", true, true },
        { "TRUE", true, true },
        { "false or A = 1", true, true },
        { "'Mara' = 'Mara'", true, true },
        { "Name = 'Mara'", false, false },
        { "Missing = 1", false, false },
        { "A<1", false, false },
        { "A = ", false, false },
        { "A + 1", false, false },
        { "", false, false },
        { "A = 1)", false, false },
    };

    /// <summary>
    /// The rows pin operator binding: % binds looser than * but tighter than +, so "7 % 4 * 2" is 7
    /// % 8 = 7 and "7 + 5 % 3" is 7 + 2 = 9. "A&lt;1" fails because &lt; does not split tokens, and
    /// "a = 1" because keys are case-sensitive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Conditions_follow_the_data_column_syntax_and_failures_count_as_false(string condition, bool evaluates, bool value)
    {
        var store = Store();

        Assert.Equal(evaluates, store.TryEval(condition, out var result));
        Assert.Equal(value, result);
        Assert.Equal(value, store.Eval(condition));
        // TryEval and Eval each log one error for a condition that fails, hence 2.
        Assert.Equal(evaluates ? 0 : 2, TestWorld.Errors.Count(e => e.StartsWith("Eval error! expression:" + condition, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_try_form_logs_the_substituted_text_and_the_error()
    {
        var store = Store();

        store.TryEval("A = 1 and Missing = 1", out _);

        var error = Assert.Single(TestWorld.Errors);
        Assert.StartsWith("Eval error! expression:A = 1 and Missing = 1\r\nreplace:1   =   1   and   Missing   =   1\r\n", error);
    }

    [Fact]
    public void Conditions_read_the_same_under_a_comma_culture()
    {
        using var comma = new CultureScope("fr-FR");
        var store = Store();

        Assert.True(store.Eval("Tenth = 0.1 and Tenth < 0.5"));
    }

    /// <summary>
    /// A store may hold a float key that is one of the separators (a blank one only from a file, as setting it is
    /// refused); like every token that equals a key, the separator is then replaced by the key's value, which
    /// breaks the condition's text (the platform refuses it).
    /// </summary>
    [Theory]
    [InlineData(" ", "A = 1", "1 2 = 2 1")]
    [InlineData("(", "(A = 1)", "2 1   =   1 )")]
    [InlineData(")", "(A = 1)", "( 1   =   1 2")]
    [InlineData("=", "A = 1", "1   2   1")]
    public void A_separator_that_is_a_float_key_is_replaced_by_its_value_like_any_token(string separator, string condition, string replaced)
    {
        var store = PlayerData.FromJson("{\"floatDataList\":[{\"key\":\"A\",\"value\":1.0}]}");
        Assert.True(store.TryEval(condition, out var before));
        Assert.True(before);

        store = PlayerData.FromJson("{\"floatDataList\":[{\"key\":\"A\",\"value\":1.0},{\"key\":" +
            System.Text.Json.JsonSerializer.Serialize(separator) + ",\"value\":2.0}]}");

        Assert.False(store.TryEval(condition, out var after));
        Assert.False(after);
        // Separators are tokens too, and all tokens are joined by one space. So "A = 1" normally
        // becomes "1   =   1", and with the blank key worth 2 it becomes "1 2 = 2 1". A null from
        // the lookup leaves the token as it is.
        Assert.Equal(replaced, ConditionExpression.Substitute(condition, k => store.floatDataList.Find(d => d.key == k)?.value));
        var error = Assert.Single(TestWorld.Errors);
        Assert.StartsWith("Eval error! expression:" + condition + "\r\nreplace:" + replaced + "\r\n", error);
    }

    [Fact]
    public void A_fault_of_the_compiled_path_reaches_the_caller_instead_of_the_platform_evaluator()
    {
        // No key index at all is no refusal of the text: it must not be covered by the platform's answer.
        Assert.Throws<NullReferenceException>(() => new CompiledCondition("1 = 1").Evaluate(null!));
    }

    /// <summary>
    /// In floating point 0.1 / 0 would be infinity and "&gt; 1" would hold, so the second row shows
    /// that the division is refused, not carried on.
    /// </summary>
    [Theory]
    [InlineData("A % Zero = 0")]
    [InlineData("Tenth / Zero > 1")]
    public void A_division_by_zero_is_refused_and_the_platform_evaluators_error_stands(string condition)
    {
        var store = Store();

        Assert.False(store.TryEval(condition, out _));

        Assert.Contains("divide by zero", Assert.Single(TestWorld.Errors), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_first_entry_of_a_duplicated_key_wins()
    {
        var store = PlayerData.FromJson("{\"floatDataList\":[{\"key\":\"K\",\"value\":1.0},{\"key\":\"K\",\"value\":2.0}]}");

        Assert.True(store.Eval("K = 1"));
    }
}

public sealed class ConditionLintTests
{
    /// <summary>
    /// A key is glued when &lt; or &gt; shares its token. "Oil&gt;=2" is cut at the = sign and
    /// reported as "Oil&gt;", while "1&lt;2" names no key and passes.
    /// </summary>
    [Theory]
    [InlineData("A < 1 and B >= 2", new string[0])]
    [InlineData("A<1", new[] { "A<1" })]
    [InlineData("(Oil>=2) and 1<Lamp_On or K <> 1", new[] { "Oil>", "1<Lamp_On" })]
    [InlineData("1<2", new string[0])]
    [InlineData("", new string[0])]
    public void Keys_touching_comparison_signs_are_reported(string condition, string[] glued)
    {
        Assert.Equal(glued, ConditionExpression.FindGluedComparisons(condition));
    }
}
