/*
 * Runs the content check for the scene games over a folder and reads the list of faults it
 * returns. The shipped content has to give an empty list. The other tests write one small broken
 * template or asset into a temporary folder and look for a fault containing the expected words.
 */
using MistyHarbour.MiniGames;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.MiniGames;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SceneGameCheckTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, since xUnit builds a new instance per case; Dispose
    /// clears it away.
    /// </summary>
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void The_shipped_scenes_and_keyword_game_pass() => Assert.Empty(new SceneGameCheck().Check(MistyHarbour.Boot.ContentLocator.FindRoot()!));

    [Theory]
    [InlineData("""{ "$type": "GongTaiGame", "imgLazhu_off": [ null, null, null ], "imgLazhu_on": [ null, null ], "imgPwd": [ null, null, null ] }""", "three unlit candles")]
    [InlineData("""{ "$type": "ReadBook", "pageList": [ ] }""", "the diary has no pages")]
    [InlineData("""{ "$type": "ClassRoomBlackWord", "textList": [ ], "finalText": null }""", "no mocking words")]
    [InlineData("""{ "$type": "ClassRoomBlackWord", "textList": [ null ] }""", "no last, red word")]
    [InlineData("""{ "$type": "TurtleSoupStoryTeller" }""", "names no story data")]
    public void A_scene_missing_its_pictures_fails_the_build(string component, string expected)
    {
        // Wraps the component in the smallest template that holds it. Other faults may be reported
        // beside the expected one, since only one match is asked for.
        content.Write("Game.prefab", """{ "$template": 1, "name": "Game", "components": [ """ + component + " ] }");
        Assert.Contains(new SceneGameCheck().Check(content.Path), f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""[ ]""", "has no keywords")]
    [InlineData("""[ "灯塔", " " ]""", "a blank keyword")]
    public void A_keyword_entry_without_a_keyword_at_each_place_fails_the_build(string keywords, string expected)
    {
        // The first entry is complete and the second takes the case's keywords, so the fault must
        // name index 1 and leave index 0 alone. In the second case a single space counts as a
        // blank keyword.
        content.Write("Story.asset", """{ "$type": "TurtleSoupStoryData", "keywordDataList": [ { "keywordList": [ "灯塔", "熄灭" ] }, { "keywordList": """ + keywords + " } ] }");
        var faults = new SceneGameCheck().Check(content.Path);

        Assert.Contains(faults, f => f.Contains("keywordDataList[1]", StringComparison.Ordinal) && f.Contains(expected, StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.Contains("keywordDataList[0]", StringComparison.Ordinal));
    }
}
