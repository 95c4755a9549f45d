using Loom.Graphics;
using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using Xunit;

namespace MistyHarbour.Tests.Story.Model;

/// <summary>
/// Each line of the demo stands over a picture of its place at its hour: the keeper's talk in the lamp room over
/// the lamp room, the second night's ground floor with a dark window, the fog's dawn on a grey foggy pier rather
/// than the night pier with its lamps lit, the relit lamp's beams over the lamp flaring up, the nine cans Chun found over the back of the net shed where they stand,
/// and the dawn ending's title over the pier at daybreak once the office's night is over, not over that night; the
/// old clock the second night's lines speak of hangs on the ground floor's wall, stopped, then set going again; the
/// store room the walk opens in is its own picture, with the note lying on its floor where the line says; the
/// morning after the pier is the lodging by day; and what a line says is lit there is drawn alight.
/// </summary>
public sealed class StoryHourPicturesTests
{
    [Theory]
    [InlineData("lamp_gallery_dark.png", new[]
    {
        "yue_4", "yue_5_line", "lamp_out", "lamp_truth_line", "truth_2", "truth_3", "truth_4", "truth_5", "truth_6", "truth_7", "truth_clock", "truth_pin",
        "truth_choice", "truth_ledger", "truth_ledger_2", "truth_mirror", "truth_fear", "truth_horn", "truth_hurry",
        "truth_timeout", "truth_stopped", "truth_wait", "fog_fall", "lit_1",
    })]
    [InlineData("lamp_gallery.png", new[] { "top", "yue_watch", "yue_2" })]
    [InlineData("lamp_gallery_blaze.png", new[] { "lit_2", "lit_3" })]
    [InlineData("lighthouse_room_night.png", new[] { "yue_clock", "clock_left_line" })]
    [InlineData("lighthouse_room_clock_set.png", new[] { "clock_set_line" })]
    [InlineData("lighthouse_store_room.png", new[] { "wm_demo_arrive_line", "wm_demo_arrive_clock_going" })]
    [InlineData("fog_dawn_pier.png", new[] { "fog_epilogue", "fog_2", "fog_3", "fog_4", "fog_end" })]
    [InlineData("lighthouse_room.png", new[] { "stairs", "follow" })]
    [InlineData("lodging.png", new[] { "phone_news", "home_evening" })]
    [InlineData("lodging_morning.png", new[] { "home_after_pier", "home_after_pier_2", "home_after_pier_3" })]
    [InlineData("net_shed_night.png", new[] { "pier_5" })]
    [InlineData("harbour_office_night.png", new[] { "harbour_office", "harbour_office_2", "harbour_office_3", "harbour_office_4" })]
    [InlineData("dawn_pier.png", new[]
    {
        "ferry_home", "ferry_2", "ferry_3", "ferry_4", "ferry_5", "ferry_lead_office", "ferry_lead_shed", "ferry_6", "ferry_end",
        "harbour_office_daybreak", "harbour_office_end_line",
    })]
    public void Each_line_stands_over_its_place_at_its_hour(string picture, string[] nodes)
    {
        var root = ContentLocator.FindRoot()!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")))!;
        var byId = story.storyNodeDataList.ToDictionary(node => node.id ?? "");
        Assert.True(File.Exists(Path.Combine(root, "AvgStory", "Background", picture)), picture + " is not painted");
        foreach (var id in nodes)
        {
            var node = byId[id];
            var shown = node.type == StoryNodeType.Option ? node.optionViewData.backgroundData.path : node.dialogueData.backgroundData.path;
            Assert.True(shown == picture, id + " stands over " + shown + ", not " + picture);
        }
    }

    [Fact]
    public void The_ground_floors_old_clock_is_drawn_where_the_lines_say_and_shows_its_hands_set()
    {
        var stopped = Background("lighthouse_room_night.png");
        var set = Background("lighthouse_room_clock_set.png");

        // The wall right of the window, above the floor and clear of the lamp's glow on the left, holds a pale
        // clock face the size of a hand's span at the least.
        foreach (var picture in new[] { Background("lighthouse_room.png"), stopped, set })
            Assert.True(PalePixels(picture, picture.Width * 2 / 3, picture.Height * 2 / 3) > 2000, picture.Name + " has no clock on its wall");
        // Set going again, its hands stand elsewhere than where it stopped.
        Assert.NotEqual(stopped.Pixels, set.Pixels);
    }

    [Fact]
    public void The_store_rooms_note_lies_on_its_floor_in_the_middle_above_the_lines_box()
    {
        var root = ContentLocator.FindRoot()!;
        var store = Texture2D.Decode(File.ReadAllBytes(Path.Combine(root, "AvgStory", "Background", "lighthouse_store_room.png")), "store")!;
        // The middle fifth of the picture, between its middle and the top of the line's box at seven tenths of
        // its height, holds a pale sheet of paper, and the room has no window.
        Assert.True(PalePixels(store, store.Width * 2 / 5, store.Height * 7 / 10, store.Width * 3 / 5, store.Height / 2) > 1500, "the store room has no note on its floor");
        Assert.True(PalePixels(store, 0, store.Height) < 4000, "the store room is brighter than a room with its lamps out");
    }

    [Fact]
    public void The_morning_after_the_pier_lies_in_daylight_with_the_stove_and_the_lamp_out()
    {
        var evening = Background("lodging.png");
        var morning = Background("lodging_morning.png");
        int Window(Texture2D picture) => PalePixels(picture, picture.Width * 152 / 960, picture.Height * 288 / 540, picture.Width * 388 / 960, picture.Height * 102 / 540);
        int Glow(Texture2D picture) => WarmPixels(picture, 0, 0, picture.Width, picture.Height);
        // The window, full of night fog in the evening, is pale with the day; the lamp and the stove that light
        // the evening are out.
        Assert.True(Window(evening) < 1000, "the evening's window is not dark");
        Assert.True(Window(morning) > 30000, "the morning's window holds no daylight");
        Assert.True(Glow(evening) > 2000, "the evening's lamp and stove do not glow");
        Assert.True(Glow(morning) < 100, "the morning still glows with lamplight");
    }

    /// <summary>
    /// A lit thing a line speaks of is drawn where the line stands over it: the net shed's door ajar, lamplight
    /// down its gap, and the small oil lamp still burning in the dark lamp room, above the line's box. The part is
    /// given on the pictures' 960 by 540.
    /// </summary>
    [Theory]
    [InlineData("pier_night_line", "pier_night.png", 200, 240, 240, 330, 600)]
    [InlineData("lamp_truth_line", "lamp_gallery_dark.png", 0, 0, 960, 378, 800)]
    public void A_lit_thing_the_line_speaks_of_is_drawn_over_it(string node, string picture, int left, int top, int right, int bottom, int least)
    {
        var root = ContentLocator.FindRoot()!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")))!;
        Assert.Equal(picture, story.storyNodeDataList.Single(n => n.id == node).dialogueData.backgroundData.path);
        var drawn = Background(picture);
        var scale = drawn.Width / 960.0;
        var warm = WarmPixels(drawn, (int)(left * scale), (int)(top * scale), (int)(right * scale), (int)(bottom * scale));
        Assert.True(warm >= least * scale * scale, node + "'s " + picture + " shows " + warm + " lamplit pixels where the line's light is");
    }

    /// <summary>The story's picture of that name, as painted.</summary>
    private static Texture2D Background(string name) =>
        Texture2D.Decode(File.ReadAllBytes(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "Background", name)), name)!;

    /// <summary>The pixels of a warm light, far redder than blue and bright, in the picture's part from <paramref name="left"/> to <paramref name="right"/> and from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    private static int WarmPixels(Texture2D picture, int left, int top, int right, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var at = (y * picture.Width + x) * 4;
                if (picture.Pixels[at] >= 150 && picture.Pixels[at] >= picture.Pixels[at + 2] + 60)
                    count++;
            }
        }
        return count;
    }

    /// <summary>The light pixels of the picture's part from <paramref name="left"/> to <paramref name="right"/> and from <paramref name="top"/> to <paramref name="bottom"/> (rows from the top).</summary>
    private static int PalePixels(Texture2D picture, int left, int bottom, int right = int.MaxValue, int top = 0)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < Math.Min(right, picture.Width); x++)
            {
                var at = (y * picture.Width + x) * 4;
                if (picture.Pixels[at] + picture.Pixels[at + 1] + picture.Pixels[at + 2] > 3 * 180)
                    count++;
            }
        }
        return count;
    }
}
