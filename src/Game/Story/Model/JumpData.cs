using System.Text.Json;
using MistyHarbour.Story.Json;

namespace MistyHarbour.Story.Model;

/// <summary>A conditional jump: the first branch whose condition holds (or is empty) is taken.</summary>
public sealed class JumpData
{
    /// <summary>The owning node's list position; not stored.</summary>
    public int index;

    public List<JumpJudgeData> judgeList = new();

    internal void WriteJson(CompactJsonWriter writer)
    {
        writer.BeginObject()
            .ArrayMember("judgeList", judgeList, (w, judge) => w.BeginObject()
                .Member("expression", judge.expression)
                .Member("targetStoryNodeId", judge.targetStoryNodeId)
                .EndObject())
            .EndObject();
    }

    /// <summary>Reads a jump; the reader stands on its opening brace and is left on its closing one.</summary>
    internal static JumpData ReadJson(ref Utf8JsonReader reader, TextPool pool)
    {
        var data = new JumpData();
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (!name.SequenceEqual("judgeList"u8))
            {
                JsonWalk.SkipValue(ref reader);
                continue;
            }
            data.judgeList.Clear();
            if (!JsonWalk.BeginArray(ref reader, "judgeList"))
                continue;
            while (JsonWalk.NextObject(ref reader, "judgeList"))
                data.judgeList.Add(ReadJudge(ref reader));
        }
        return data;
    }

    internal static JumpData ReadMember(ref Utf8JsonReader reader, TextPool pool, string name) =>
        JsonWalk.BeginObject(ref reader, name) ? ReadJson(ref reader, pool) : new JumpData();

    private static JumpJudgeData ReadJudge(ref Utf8JsonReader reader)
    {
        var judge = new JumpJudgeData();
        while (JsonWalk.NextMember(ref reader))
        {
            var name = JsonWalk.Name(ref reader);
            if (name.SequenceEqual("expression"u8))
                judge.expression = JsonWalk.String(ref reader, "expression");
            else if (name.SequenceEqual("targetStoryNodeId"u8))
                judge.targetStoryNodeId = JsonWalk.String(ref reader, "targetStoryNodeId");
            else
                JsonWalk.SkipValue(ref reader);
        }
        return judge;
    }
}

/// <summary>One branch of a jump: a condition (empty = always) and the node to go to.</summary>
public sealed class JumpJudgeData
{
    public string? expression;
    public string? targetStoryNodeId;
}
