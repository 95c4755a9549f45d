public sealed partial class PlayerData
{
    /// <summary>Evaluates a condition over the float keys; any failure is logged and counts as false.</summary>
    public bool Eval(string? condition)
    {
        if (Evaluate(condition, out var result, out _, out _))
            return result;
        Loom.Log.Error("Eval error! expression:" + condition);
        return false;
    }

    /// <summary>
    /// Evaluates a condition; returns false (and logs) when it cannot be evaluated, so a caller can tell a false
    /// condition from a broken one.
    /// </summary>
    public bool TryEval(string? condition, out bool result)
    {
        if (Evaluate(condition, out result, out var replaced, out var error))
            return true;
        Loom.Log.Error("Eval error! expression:" + condition + "\r\nreplace:" + replaced + "\r\n" + error);
        result = false;
        return false;
    }

    private bool Evaluate(string? condition, out bool result, out string replaced, out string error)
    {
        result = false;
        replaced = "";
        error = "";
        if (string.IsNullOrWhiteSpace(condition))
        {
            error = "empty condition";
            return false;
        }
        try
        {
            replaced = ConditionExpression.Substitute(condition, FloatValuesByKey());
            result = MiniGameUtil.EvalBool(replaced);
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    private Dictionary<string, float> FloatValuesByKey()
    {
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var entry in floatDataList)
            values.TryAdd(entry.key, entry.value);
        return values;
    }
}
