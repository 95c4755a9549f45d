using System.Globalization;
using MistyHarbour.Toolkit.Expressions;

namespace MistyHarbour.Toolkit;

/// <summary>The game's shared static helpers.</summary>
public static partial class MiniGameUtil
{
    /// <summary>Transparent white, the start or end colour of fades.</summary>
    public static readonly Loom.Color AlphaWhite = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Global stop flag: set when the player quits a story to the title page, cleared by the title page. While set,
    /// timed waits end at once and the story routines return.
    /// </summary>
    public static bool s_isStop;

    /// <summary>
    /// Evaluates a data-column expression; throws on any error. The compiled trees answer what they cover; any
    /// other text (IN, LIKE, the functions) is given to the platform's evaluator, whose result or error stands.
    /// There are no names or columns, so an expression can only compute a value from literals.
    /// </summary>
    public static object Eval(string expression)
    {
        if (string.IsNullOrWhiteSpace(expression))
            throw new ArgumentException("empty expression", nameof(expression));
        ExpressionValue value;
        try
        {
            value = ExpressionParser.Parse(expression).Evaluate([]);
        }
        catch (ExpressionException)
        {
            return PlatformExpression.Compute(expression);
        }
        return value.ToObject();
    }

    /// <summary>Evaluates an expression that must give a boolean; throws otherwise.</summary>
    public static bool EvalBool(string expression)
    {
        var result = Eval(expression);
        if (result is bool value)
            return value;
        throw new InvalidCastException("expression result is not a boolean: " + DescribeResult(result));
    }

    /// <summary>Evaluates an expression that must give a finite number; throws otherwise.</summary>
    public static float EvalFloat(string expression)
    {
        var result = Eval(expression);
        var text = Convert.ToString(result, CultureInfo.InvariantCulture);
        if (result is not bool && InvariantNumber.TryParseFloat(text, out var value))
            return value;
        throw new FormatException("expression result is not a number: " + DescribeResult(result));
    }

    private static string DescribeResult(object? result) =>
        result == null || result is DBNull ? "(none)" : Convert.ToString(result, CultureInfo.InvariantCulture) ?? "";
}
