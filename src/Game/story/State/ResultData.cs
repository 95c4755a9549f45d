/// <summary>An ordered list of result commands, carried by story lines and options.</summary>
public sealed class ResultData
{
    public List<Result> resultList = new();

    /// <summary>The results' text forms joined by ";".</summary>
    public string ToExcelString() => string.Join(";", resultList.Select(r => r.ToEditFormat()));

    /// <summary>Replaces the list with the results read from a ";"-joined text; unreadable parts are logged and skipped.</summary>
    public ResultData ReadExcelString(string? text)
    {
        resultList = new List<Result>();
        if (string.IsNullOrWhiteSpace(text))
            return this;
        foreach (var part in text.Split(';'))
        {
            var result = new Result();
            if (result.ReadFromFormat(part))
                resultList.Add(result);
            else
                Loom.Log.Error("ReadFromFormat Failed:" + part);
        }
        return this;
    }

    internal void WriteJson(CompactJsonWriter writer)
    {
        writer.BeginObject()
            .ArrayMember("resultList", resultList, (w, result) => w.BeginObject()
                .Member("type", result.type)
                .Member("key", result.key)
                .Member("value", result.value)
                .EndObject())
            .EndObject();
    }

    internal static ResultData ReadJson(System.Text.Json.JsonElement? element)
    {
        var data = new ResultData();
        if (element is not { } e)
            return data;
        foreach (var item in JsonRead.Objects(e, "resultList"))
        {
            data.resultList.Add(new Result
            {
                type = JsonRead.String(item, "type", null),
                key = JsonRead.String(item, "key", null),
                value = JsonRead.String(item, "value", null),
            });
        }
        return data;
    }
}
