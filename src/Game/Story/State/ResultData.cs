/*
 * Holds result commands and moves them between three forms: the list, a ";"-joined text and JSON.
 * The text form relies on Result for each part, while JSON is written member by member and read
 * back in one forward pass over a shared reader. Each reading helper therefore has to consume
 * exactly its own value before the next member is asked for.
 */
using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.State;

/// <summary>An ordered list of result commands, carried by story lines and options.</summary>
public sealed class ResultData
{
    public List<Result> resultList = new();

    /// <summary>The results' text forms joined by ";".</summary>
    public string ToExcelString() => string.Join(";", resultList.Select(r => r.ToEditFormat()));

    /// <summary>Replaces the list with the results read from a ";"-joined text; unreadable parts are logged and skipped.</summary>
    public ResultData ReadExcelString(string? text)
    {
        // A new list is assigned instead of clearing the old one, so code still holding the
        // earlier list keeps its contents.
        resultList = new List<Result>();
        if (string.IsNullOrWhiteSpace(text))
            return this;
        // Parts are not trimmed: in "a = 1; b = 2" the second part starts with a blank, splits
        // into four pieces and is skipped.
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

    /// <summary>Reads a result list; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static ResultData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var data = new ResultData();
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (!name.SequenceEqual("resultList"u8))
            {
                JsonWalk.SkipValue(ref reader);
                continue;
            }
            // Clearing first lets a repeated "resultList" member replace the earlier one instead
            // of adding to it.
            data.resultList.Clear();
            if (!JsonWalk.BeginArray(ref reader, "resultList"))
                continue;
            while (JsonWalk.NextObject(ref reader, "resultList"))
                data.resultList.Add(ReadResult(ref reader, pool));
        }
        return data;
    }

    /// <summary>
    /// Falls back to an empty list when BeginObject returns false, so callers never get null.
    /// </summary>
    internal static ResultData ReadMember(ref Utf8JsonReader reader, TextPool pool, string name) =>
        JsonWalk.BeginObject(ref reader, name) ? ReadJson(ref reader, pool) : new ResultData();

    /// <summary>
    /// Members may come in any order, and absent ones stay null; PlayerData.ApplyResult reads a
    /// null key or value as "" and logs a null type as unknown.
    /// </summary>
    private static Result ReadResult(ref Utf8JsonReader reader, TextPool pool)
    {
        var result = new Result();
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("type"u8))
                result.type = pool.String(ref reader, "type");
            else if (name.SequenceEqual("key"u8))
                result.key = JsonWalk.String(ref reader, "key");
            else if (name.SequenceEqual("value"u8))
                result.value = JsonWalk.String(ref reader, "value");
            else
                JsonWalk.SkipValue(ref reader);
        }
        return result;
    }
}
