using System.Data;
using System.Globalization;

namespace MistyHarbour.Toolkit.Expressions;

/// <summary>
/// The platform's data-column evaluator, for every construct the compiled trees leave out (IN, LIKE, BETWEEN, the
/// functions Len, Trim, Substring, IIF, IsNull and Convert): the text is computed on one shared, empty table per
/// thread with the invariant culture, so content reads the same for every player. The table has no columns or
/// rows, and the evaluator's functions only compute values (its Convert accepts the data types alone), so content
/// text cannot run code or touch files.
/// </summary>
public static class PlatformExpression
{
    [ThreadStatic]
    private static DataTable? table;

    /// <summary>The evaluator's result for the text; throws where the evaluator errs.</summary>
    public static object Compute(string expression)
    {
        var shared = table ??= new DataTable { Locale = CultureInfo.InvariantCulture };
        return shared.Compute(expression, "");
    }
}
