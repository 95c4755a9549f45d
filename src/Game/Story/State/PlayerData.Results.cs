using MistyHarbour.Toolkit;

namespace MistyHarbour.Story.State;

public sealed partial class PlayerData
{
    /// <summary>Applies one result command. A value is a number only in plain invariant decimal form.</summary>
    public void ApplyResult(Result result)
    {
        var key = result.key ?? "";
        var value = result.value ?? "";
        var isNumber = InvariantNumber.TryParseFloat(value, out var number);
        switch (result.type)
        {
            case "+":
                if (isNumber)
                    AddFloat(key, number);
                else
                {
                    var old = GetString(key, "");
                    SetString(key, string.IsNullOrWhiteSpace(old) ? value : old + ";" + value);
                }
                break;
            case "-":
                if (isNumber)
                    AddFloat(key, -number);
                else
                    Loom.Log.Error("result value is not a number, nothing subtracted: " + result.ToEditFormat());
                break;
            case "=":
                if (isNumber)
                    SetFloat(key, number);
                else
                    SetString(key, value);
                break;
            default:
                Loom.Log.Error("未知的result type " + result.type);
                break;
        }
    }

    /// <summary>Applies the results in order, then raises <see cref="OnDataChange"/> once more.</summary>
    public void ApplyResult(ResultData resultData)
    {
        foreach (var result in resultData.resultList.ToArray())
            ApplyResult(result);
        OnDataChange?.Invoke();
    }

    /// <summary>Reads one result command from its text form and applies it; a malformed text changes nothing.</summary>
    public void ApplyResult(string text)
    {
        var result = new Result();
        if (result.ReadFromFormat(text))
            ApplyResult(result);
    }
}
