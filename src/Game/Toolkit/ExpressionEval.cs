using System.Globalization;
using MistyHarbour.Toolkit.Expressions;

namespace MistyHarbour.Toolkit;

/// <summary>Data-column expressions evaluated to values.</summary>
public static class ExpressionEval
{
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
            value = ExpressionParser.Parse(expression).Evaluate(ExpressionNode.NoSlots);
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
