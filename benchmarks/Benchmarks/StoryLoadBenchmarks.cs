/*
 * Setup generates one story, serializes it with the model's own ToJson and keeps the result both
 * as a string and as UTF-8 bytes. Each benchmark reads one of these and returns the number of
 * nodes it found, so the parsed result is used. Only the text-based load starts from the string;
 * the others start from the bytes.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using MistyHarbour.Story.Model;

namespace Lantern.Benchmarks;

/// <summary>
/// Loading a story file of 10,000 nodes (dialogue lines, choices and jumps in a steady mix) beside a bare
/// <see cref="JsonDocument"/> parse of the same bytes, and beside System.Text.Json's serializer filling the
/// same model, whose allocations are the yardstick for ours.
/// </summary>
[MemoryDiagnoser]
[SmallOperationJob]
public class StoryLoadBenchmarks
{
    private const int NodeCount = 10_000;

    /// <summary>
    /// The serializer skips public fields unless told otherwise, and the model would then come back
    /// without the data it keeps in them.
    /// </summary>
    private static readonly JsonSerializerOptions SerializerOptions = new() { IncludeFields = true };

    private byte[] utf8 = [];
    private string text = "";

    [GlobalSetup]
    public void Setup()
    {
        Loom.Log.EchoToConsole = false;
        text = StoryOfNodes(NodeCount).ToJson();
        utf8 = Encoding.UTF8.GetBytes(text);
    }

    [Benchmark(Baseline = true, Description = "JsonDocument.Parse")]
    public int ParseDocument()
    {
        // JsonDocument rents its memory from a pool, and disposing it hands that back for the next
        // parse.
        using var document = JsonDocument.Parse(utf8);
        return document.RootElement.GetProperty("storyNodeDataList").GetArrayLength();
    }

    [Benchmark(Description = "StoryData.LoadJson(bytes)")]
    public int LoadFromBytes() => StoryData.LoadJson(utf8).storyNodeDataList.Count;

    [Benchmark(Description = "StoryData.LoadJson(string)")]
    public int LoadFromText() => StoryData.LoadJson(text).storyNodeDataList.Count;

    [Benchmark(Description = "JsonSerializer.Deserialize<StoryData>")]
    public int Deserialize() => JsonSerializer.Deserialize<StoryData>(utf8, SerializerOptions)!.storyNodeDataList.Count;

    /// <summary>A story shaped like the game's: mostly lines, a choice every fifth node, a jump every tenth.</summary>
    internal static StoryData StoryOfNodes(int count)
    {
        // Every value follows from the node's index, so the same count gives the same story each
        // time.
        var story = new StoryData { version = StoryData.CurrentVersion };
        for (var i = 0; i < count; i++)
        {
            // Ids group nodes by the hundred, so node 250 is "c1_s2_250"; nodes 49, 99 and so on
            // are marked as ends.
            var node = new StoryNodeData { id = "c1_s" + (i / 100) + "_" + i, isEnd = i % 50 == 49 };
            var line = node.dialogueData;
            // Chinese text and embedded quotes make the readers handle multi-byte characters and
            // escapes, not just plain ASCII.
            line.text = "第" + i + "句：雾从港口漫上来，灯塔的光一明一灭。\"快看！\"";
            line.role = i % 3 == 0 ? "Mara" : "Keeper";
            line.rolePos = i % 3;
            line.color = "#A0C4FF";
            line.textDisplayType = (DialogueTextDisplayType)(i % 3);
            line.leftPortraitData.path = "smile-Mara.prefab";
            // Odd nodes leave this path null, which puts absent values into the mix.
            line.rightPortraitData.path = i % 2 == 0 ? "Keeper.png" : null;
            line.rightPortraitData.reverse = i % 2 == 0;
            line.centerPortraitData.isPlayer = i % 7 == 0;
            line.backgroundData.path = "Harbor_" + (i % 20) + ".png";
            line.foregroundData.path = BackgroundData.BlankPath;
            line.bgm = i % 10 == 0 ? "tide.ogg" : null;
            // Every fourth node carries two results parted by a semicolon; node 4 reads "Seen4 =
            // 1;Clues + lens". The others pass an empty string.
            line.resultData.ReadExcelString(i % 4 == 0 ? "Seen" + i + " = 1;Clues + lens" : "");
            // Hits nodes 4, 9, 14 and so on. Those ending in 9 are turned into jumps below but
            // keep the question and options filled in here.
            if (i % 5 == 4)
            {
                node.type = StoryNodeType.Option;
                node.optionViewData.question = "去哪里？";
                for (var o = 0; o < 3; o++)
                {
                    var option = new OptionData
                    {
                        text = "Option " + o,
                        assignNextStoryNodeId = "c1_s0_" + (i + o),
                        clickSound = "click.wav",
                        countDownTime = o == 2 ? 5f : 0f,
                        visibleCondition = "Seen" + (i - 4) + " = 1",
                    };
                    // Each option records its own number under the node's name: the second option
                    // of node 4 writes "Choice4 = 1", which the jump at node 9 tests.
                    option.resultData.ReadExcelString("Choice" + i + " = " + o);
                    node.optionViewData.optionDataList.Add(option);
                }
            }
            // Must come after the option branch, since it overwrites the type. Ten nodes thus give
            // eight lines, one choice and one jump, or 8,000, 1,000 and 1,000 for the full story.
            if (i % 10 == 9)
            {
                node.type = StoryNodeType.Jump;
                // The index five back is a choice node: node 9 tests "Choice4 = 1" and targets
                // node 10. The second entry has no expression and targets node 11.
                node.jumpData.judgeList.Add(new JumpJudgeData { expression = "Choice" + (i - 5) + " = 1", targetStoryNodeId = "c1_s0_" + (i + 1) });
                node.jumpData.judgeList.Add(new JumpJudgeData { targetStoryNodeId = "c1_s0_" + (i + 2) });
            }
            story.storyNodeDataList.Add(node);
        }
        return story;
    }
}
