using System.Text.Json;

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

    internal static JumpData ReadJson(JsonElement? element)
    {
        var data = new JumpData();
        if (element is not { } e)
            return data;
        foreach (var item in JsonRead.Objects(e, "judgeList"))
        {
            data.judgeList.Add(new JumpJudgeData
            {
                expression = JsonRead.String(item, "expression", null),
                targetStoryNodeId = JsonRead.String(item, "targetStoryNodeId", null),
            });
        }
        return data;
    }
}

/// <summary>One branch of a jump: a condition (empty = always) and the node to go to.</summary>
public sealed class JumpJudgeData
{
    public string? expression;
    public string? targetStoryNodeId;
}
