using System.Text.Json.Nodes;
using MistyHarbour.Boot;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Model;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Model;

/// <summary>
/// The demo's words, in every table, agree with what is drawn and with one another: the bell rings in the tower
/// the harbour's picture stands by the quay, the keyword riddle's night is the night the keeper tells of at the
/// fog's end, a scene card bears the name of the room its scene opens in, a good ending's button offers to
/// play again rather than to try again, Chun's night in the office ends at daybreak without putting her errand off
/// to a morrow that has already come, the notice on waking holds at whatever hour the player sleeps until, and the
/// store room's arrival finds its note where the room lays it, and the pier walk goes back for the letter dropped
/// on the pier's night.
/// </summary>
public sealed class StoryLinesAgreeTests
{
    private const string BellLine = "远处的钟又响了一声。钟楼里没有人。";
    private const string OfficeErrand = "明天一早，我得去灯塔告诉他们。";
    private const string OfficeDaybreak = "等阿椿合上账本，天已破晓。码头边，海燕号静静地系着缆绳。";
    private const string StoreRoomArrival = "灯塔楼下的储藏室黑着灯，守灯人说字条就在地上。";
    private const string KeepersNight = "二十年前，我守着亮着的灯等了一夜，那艘船也没能回来。今晚，我连灯都没点。";

    [Theory]
    [InlineData("zh-hans", "远")]
    [InlineData("zh-hant", "遠")]
    [InlineData("en", "far")]
    [InlineData("ja", "遠")]
    public void The_bell_rings_in_the_tower_drawn_by_the_quay_not_far_off(string table, string far)
    {
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")))!;
        var line = story.storyNodeDataList.Single(n => n.id == "harbour_bell_line").dialogueData;
        Assert.Equal(BellLine, line.text);
        // The harbour at dusk draws the bell tower in front, on the quay's end.
        Assert.Equal("harbour_dusk.png", line.backgroundData.path);
        var text = ShippedTables.Texts(table)[BellLine]!;
        Assert.DoesNotContain(far, text, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("zh-hans", "二十年前")]
    [InlineData("zh-hant", "二十年前")]
    [InlineData("en", "twenty years ago")]
    [InlineData("ja", "二十年前")]
    public void The_keyword_riddles_night_is_the_keepers_night_with_the_lamp_burning(string table, string past)
    {
        var texts = ShippedTables.Texts(table);
        Assert.Contains(past, texts[KeepersNight]!, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(past, texts["keyword_story_info"]!, StringComparison.OrdinalIgnoreCase);
        // The keeper kept his lamp burning that night: asked whether the lamp went out, the riddle says no as it
        // does of the ferry being late; asked whether the keeper was there, it does not.
        Assert.Equal(texts["keyword_a_ferry"]![..1], texts["keyword_a_lamp_out"]![..1]);
        Assert.NotEqual(texts["keyword_a_lamp_out"]![..1], texts["keyword_a_keeper"]![..1]);
    }

    /// <summary>
    /// The fog's end follows a night on which the lamp was lit by the lens and went out on the sea water in its
    /// tank: the keeper owns letting it stay dark, he does not say it was never lit.
    /// </summary>
    [Theory]
    [InlineData("zh-hans", "没点")]
    [InlineData("zh-hant", "沒點")]
    [InlineData("en", "not even light")]
    [InlineData("ja", "ともしもしなかった")]
    public void The_keepers_fog_end_line_does_not_deny_the_lamp_lit_that_night(string table, string neverLit)
    {
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")))!;
        Assert.Equal(KeepersNight, story.storyNodeDataList.Single(n => n.id == "fog_4").dialogueData.text);
        Assert.Contains(story.storyNodeDataList, n => n.id == "lamp_out");
        Assert.DoesNotContain(neverLit, ShippedTables.Texts(table)[KeepersNight]!, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The evening at Yue's house opens on the phone she hands Mo; the stove's line comes after it, so it goes on in
    /// the room already shown rather than setting the scene a second time.
    /// </summary>
    [Theory]
    [InlineData("zh-hans", "月屋")]
    [InlineData("zh-hant", "月屋")]
    [InlineData("en", "Yue's house")]
    [InlineData("ja", "ユエの家")]
    public void The_stoves_line_after_the_phone_does_not_set_the_scene_again(string table, string house)
    {
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")))!;
        var evening = story.storyNodeDataList.Single(n => n.id == "home_evening").dialogueData.text!;
        Assert.DoesNotContain(house, ShippedTables.Texts(table)[evening]!, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("港边的小屋", ShippedTables.Texts(table)[evening]!, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(ShippedTables.Names), MemberType = typeof(ShippedTables))]
    public void The_store_rooms_scene_card_is_named_after_the_room_it_opens(string table)
    {
        // The card's scene opens the lighthouse's walk in its store room, the room its picture shows.
        var scene = File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Stages", "Scenes", "C2_S1_ClimbStairs.asset"));
        Assert.Contains("\"Lighthouse_Stairs\"", scene, StringComparison.Ordinal);
        var texts = ShippedTables.Texts(table);
        Assert.Contains(texts["place_store_room"]!, texts["ending_node_stairs"]!, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("zh-hans", "重新开始")]
    [InlineData("zh-hant", "重新開始")]
    [InlineData("en", "Play again")]
    [InlineData("ja", "もう一度遊ぶ")]
    public void The_ending_screens_first_button_offers_to_play_again(string table, string caption)
    {
        Assert.Equal(caption, ShippedTables.Texts(table)[EndingScreen.RetryKey]);
    }

    [Theory]
    [InlineData("zh-hans", "明天", "天一亮")]
    [InlineData("zh-hant", "明天", "天一亮")]
    [InlineData("en", "tomorrow", "light")]
    [InlineData("ja", "明日", "明け")]
    public void Chuns_errand_waits_for_the_daybreak_the_next_line_brings_not_for_tomorrow(string table, string tomorrow, string daybreak)
    {
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")))!;
        var nodes = story.storyNodeDataList;
        var errand = nodes.FindIndex(n => n.dialogueData?.text == OfficeErrand);
        var after = nodes.Single(n => n.id == "harbour_office_daybreak");
        Assert.True(errand >= 0, "the office's night no longer ends on Chun's errand");
        Assert.Equal(OfficeDaybreak, after.dialogueData.text);
        var text = ShippedTables.Texts(table)[OfficeErrand]!;
        Assert.DoesNotContain(tomorrow, text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(daybreak, text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Both arrivals in the store room say where its note lies as the player sees it there: ahead, to the right of
    /// where the hero comes in, not in the middle of the room.
    /// </summary>
    [Theory]
    [InlineData("zh-hans", "右", "中间")]
    [InlineData("zh-hant", "右", "中間")]
    [InlineData("en", "right", "middle")]
    [InlineData("ja", "右", "真ん中")]
    public void The_store_rooms_arrival_puts_its_note_where_the_room_lays_it(string table, string right, string middle)
    {
        var root = ContentLocator.FindRoot()!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")))!;
        foreach (var id in new[] { "wm_demo_arrive_line", "wm_demo_arrive_clock_going" })
            Assert.Equal(StoreRoomArrival, story.storyNodeDataList.Single(n => n.id == id).dialogueData.text);
        var room = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "WalkMap", "Lighthouse", "Lighthouse.prefab")))!;
        var start = WalkLineX(room, "Start");
        var note = WalkLineX(room, "Note");
        Assert.True(note > start, "the note lies at " + note + ", not to the right of the hero coming in at " + start);
        var text = ShippedTables.Texts(table)[StoreRoomArrival]!;
        Assert.Contains(right, text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(middle, text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The pier walk opens on the day after the pier's night: Mo comes back for the letter he opened at the net
    /// shed's door and dropped that night as he ran from the shadow, not for one he let fall just now; and as the
    /// walk draws no shed, its line does not speak of one.
    /// </summary>
    [Theory]
    [InlineData("zh-hans", "那晚", "刚才", "网棚")]
    [InlineData("zh-hant", "那晚", "剛才", "網棚")]
    [InlineData("en", "That night", "In my hurry", "shed")]
    [InlineData("ja", "あの夜", "さっき", "網小屋")]
    public void The_pier_walk_goes_back_for_the_letter_dropped_that_night(string table, string thatNight, string justNow, string shed)
    {
        var root = ContentLocator.FindRoot()!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")))!;
        Assert.StartsWith("网棚门上钉着一封信", story.storyNodeDataList.Single(n => n.id == "pier_letter").dialogueData.text, StringComparison.Ordinal);
        var walk = File.ReadAllText(Path.Combine(root, "WalkMap", "Pier", "Pier.prefab"));
        Assert.Contains("\"CustomAvg_pier_goal\"", walk, StringComparison.Ordinal);
        Assert.DoesNotContain("shed", walk, StringComparison.OrdinalIgnoreCase);
        var text = ShippedTables.Texts(table)["pier_goal"]!;
        Assert.Contains(thatNight, text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(justNow, text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(shed, text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Where along the room's walk line its object of that name stands.</summary>
    private static double WalkLineX(JsonNode room, string name) =>
        FindX(room, name) ?? throw new InvalidOperationException("the room has no " + name);

    private static double? FindX(JsonNode? node, string name) => node switch
    {
        JsonObject thing when (string?)thing["name"] == name && thing["rect"]?["anchoredPosition"] is JsonArray at => (double)at[0]!,
        JsonObject thing => thing.Select(member => FindX(member.Value, name)).FirstOrDefault(x => x != null),
        JsonArray list => list.Select(child => FindX(child, name)).FirstOrDefault(x => x != null),
        _ => null,
    };

    [Theory]
    [InlineData("zh-hans", "夜")]
    [InlineData("zh-hant", "夜")]
    [InlineData("en", "night")]
    [InlineData("ja", "夜")]
    public void The_waking_notice_names_no_night_as_the_player_may_sleep_until_dusk(string table, string night)
    {
        var text = ShippedTables.Texts(table)[FreeStagePlay.NightNoticeText]!;
        Assert.DoesNotContain(night, text, StringComparison.OrdinalIgnoreCase);
    }
}
