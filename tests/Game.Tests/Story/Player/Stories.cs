/*
 * Builds story nodes and whole stories from plain arguments, so that a test can spell out its
 * story inline. The node builders each return one node with only the data of its own type filled
 * in, and `Of` lists the nodes in the order given and sets their child indexes. A node's place
 * among the arguments of `Of` is therefore the index by which a test starts or finds it.
 */
using MistyHarbour.Story.Model;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Player;

/// <summary>Small stories built in code.</summary>
internal static class Stories
{
    public static StoryNodeData Line(string? id, string text, bool isEnd = false) => new()
    {
        id = id,
        type = StoryNodeType.Dialogue,
        dialogueData = new DialogueData { text = text },
        isEnd = isEnd,
    };

    public static StoryNodeData Choice(string? id, string question, params OptionData[] options)
    {
        var node = new StoryNodeData { id = id, type = StoryNodeType.Option };
        node.optionViewData.question = question;
        node.optionViewData.optionDataList.AddRange(options);
        return node;
    }

    /// <summary>
    /// The results text is parsed by ReadExcelString: "LampOil + 1" raises LampOil by one when the
    /// option is taken. A null `next` names no target.
    /// </summary>
    public static OptionData Option(string text, string results = "", string? next = null, bool isEnd = false) => new()
    {
        text = text,
        resultData = new ResultData().ReadExcelString(results),
        assignNextStoryNodeId = next,
        isEnd = isEnd,
    };

    /// <summary>
    /// The judges keep the order given, which matters because the first one that holds is taken. An
    /// empty expression holds without a condition, so it belongs last.
    /// </summary>
    public static StoryNodeData Jump(string? id, params (string Expression, string Target)[] judges)
    {
        var node = new StoryNodeData { id = id, type = StoryNodeType.Jump };
        foreach (var (expression, target) in judges)
            node.jumpData.judgeList.Add(new JumpJudgeData { expression = expression, targetStoryNodeId = target });
        return node;
    }

    public static StoryData Of(params StoryNodeData[] nodes)
    {
        var story = new StoryData { version = StoryData.CurrentVersion };
        story.storyNodeDataList.AddRange(nodes);
        // Runs after the nodes are added, as it works on the finished list.
        story.SetChildIndex();
        return story;
    }

    /// <summary>The lamp-keeper's greeting: a line, a choice that fills the lamp, and a jump on it.</summary>
    public static StoryData Keeper() => Of(
        Line("keeper_start", "keeper_hello"),
        Choice("keeper_ask", "keeper_ask_help",
            Option("keeper_opt_help", "LampOil + 1"),
            Option("keeper_opt_leave", "", isEnd: true)),
        Jump("keeper_judge", ("LampOil >= 1", "keeper_glad"), ("", "keeper_sad")),
        Line("keeper_sad", "keeper_sad_line", isEnd: true),
        Line("keeper_glad", "keeper_glad_line", isEnd: true));
}
