namespace MistyHarbour.Story.State;

public sealed partial class PlayerData
{
    /// <summary>The float keys as conditions read them; kept in step with <see cref="floatDataList"/> at each evaluation.</summary>
    private readonly FloatKeyIndex floatKeys = new();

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
            floatKeys.Sync(floatDataList);
            result = ConditionCache.Get(condition).Evaluate(floatKeys);
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            replaced = SubstitutedText(condition);
            return false;
        }
    }

    /// <summary>The text the condition reads as, for the error log; empty when even that fails.</summary>
    private string SubstitutedText(string condition)
    {
        try
        {
            return ConditionExpression.Substitute(condition, key => floatKeys.Find(key)?.value);
        }
        catch (Exception)
        {
            return "";
        }
    }
}
