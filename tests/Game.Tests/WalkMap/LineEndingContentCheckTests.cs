/*
 * Runs LineEndingContentCheck over small content trees written to a temporary folder, and then
 * over the shipped content. Each small tree pairs language files with a room prefab or a key
 * spoken from code, and the faults that Check returns are matched by where the line is used and by
 * language. The folder belongs to the test case and is removed in Dispose.
 */
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>Spoken lines end as sentences do in every language; titles told as lines stand as they are.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class LineEndingContentCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// An empty fault means the pair must pass. A full stop just inside or left out before a
    /// closing quote passes, and so does the title row; a colon followed by 1907 does not.
    /// </summary>
    [Theory]
    [InlineData("门开了。", "The door opens.", "")]
    [InlineData("真的吗？", "Really?", "")]
    [InlineData("等等……", "Wait!", "")]
    [InlineData("他说：“走吧”", "He said, “Go”", "")]
    [InlineData("结局·破晓归航", "Ending: Home at Daybreak", "")]
    [InlineData("门开了", "The door opens.", "in zh-hans: '门开了'")]
    [InlineData("门开了。", "The door opens", "in en: 'The door opens'")]
    [InlineData("墙上刻着数字：1907", "Carved in the wall: 1907", "in zh-hans")]
    public void A_line_a_room_says_ends_as_a_sentence_in_every_language(string source, string english, string fault)
    {
        content.Write("Language/zh-hans.json", System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["line"] = source }));
        content.Write("Language/en.json", System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["line"] = english }));
        // The key 'line' is reached only through the CustomAvg_line command, placed after another
        // command, so the check has to split the content at the semicolon.
        content.Write("WalkMap/S1/Room.prefab", """{ "$template": 1, "name": "Room", "rect": {}, "components": [ { "$type": "InteractiveItem", "data": { "content": "SetFloat_A_1;CustomAvg_line" } } ] }""");
        var faults = new LineEndingContentCheck().Check(content.Path);
        if (fault == "")
            Assert.Empty(faults);
        else
            Assert.Contains(faults, f => f.StartsWith("WalkMap/S1/Room.prefab: the line 'line'", StringComparison.Ordinal) && f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_the_rooms_scripted_play_speaks_from_code_is_held_to_it_too()
    {
        // No prefab is written here, so the fault can only come from the key held in code.
        var key = MistyHarbour.WalkMap.GamePlay.SneakIn.Lang_BC_HearSound;
        content.Write("Language/zh-hans.json", System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [key] = "我好像听到什么声音" }));
        var faults = new LineEndingContentCheck().Check(content.Path);
        Assert.Contains(faults, f => f.StartsWith("code SneakIn.Lang_BC_HearSound: the line", StringComparison.Ordinal) && f.Contains("in zh-hans", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_line_of_the_shipped_story_and_rooms_ends_as_a_sentence()
    {
        var faults = new LineEndingContentCheck().Check(ContentLocator.FindRoot()!);
        Assert.Empty(faults);
    }
}
