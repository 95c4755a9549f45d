using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The old house's doors room as the chase reaches it, opened by the developers' look: the line names the doors
/// that carry a number plate and their count, each plate is read from the room's entry across the room, and the
/// lit door's prompt shows wherever the player stands on its light.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OldHouseDoorsRoomTests
{
    private const string DoorsLine = "它会追过来的！门上钉着号牌的有三扇：1号、2号、4号……只有4号门的门缝下透着光——那是里屋，快进去！";

    private static readonly string[] ChineseCounts = ["零", "一", "两", "三", "四", "五", "六"];

    /// <summary>Enough contrast for a short text read at a glance.</summary>
    private const float ReadableContrast = 4.5f;

    [Fact]
    public void The_chase_line_counts_and_names_the_plated_doors_each_read_from_the_entry()
    {
        using var game = Boot("doors-room-plates");
        var page = ShippedGame.Page;
        Assert.Equal("WMC4S2R2B", page.CurMapName);
        Assert.Equal(2f, ShippedGame.Store.GetFloat(OldHouseGamePlay.DefaultYear1998StateKey));
        var line = ShippedGame.Room.walkLine!.SceneObject;

        // Every door drawn in the room; the numbered ones carry a plate, the ways back and on none.
        var doors = line.Children.Where(d => d.ActiveInHierarchy && d.Find("Picture")?.GetComponent<Image>() is { Sprite: { } s } && s.Name.Contains("door", StringComparison.Ordinal)).ToList();
        var plated = doors.Where(d => d.Find("Plate") is { ActiveInHierarchy: true }).ToList();
        Assert.Equal(["BackDoor", "Door1", "Door2", "Door4", "NextDoor"], doors.Select(d => d.Name).Order(StringComparer.Ordinal));
        Assert.Equal(["Door1", "Door2", "Door4"], plated.Select(d => d.Name).Order(StringComparer.Ordinal));
        // The line's count and numbers are the plates'.
        Assert.Contains(ChineseCounts[plated.Count] + "扇", DoorsLine, StringComparison.Ordinal);
        var named = System.Text.RegularExpressions.Regex.Matches(DoorsLine, "(\\d)号").Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(plated.Select(d => d.Name[^1..]).Order(StringComparer.Ordinal), named);

        var player = ShippedGame.Room.GetPlayer()!;
        var calls = UIDrawPass.Record().Calls;
        var screen = page.RectTransform!.WorldRect;
        foreach (var door in plated)
        {
            // Read from the entry: the player stands well outside the door's reach.
            Assert.True(MathF.Abs(door.RectTransform!.AnchoredPosition.X - player.Visual.PosX) > 300f, door.Name + " is at hand");
            var plate = door.Find("Plate")!;
            var label = plate.Find("Label")!.GetComponent<Label>()!;
            Assert.True(game.Driver.IsShown(label.Text), door.Name + "'s plate shows no words: " + label.Text);
            Assert.Contains(label.Text, DoorsLine, StringComparison.Ordinal);
            Assert.True(screen.Contains(plate.RectTransform!.WorldRect.Min) && screen.Contains(plate.RectTransform.WorldRect.Max), door.Name + "'s plate is off the screen");
            var picture = door.Find("Picture")!.RectTransform!.WorldRect;
            var at = plate.RectTransform.WorldRect;
            // Over its door, above it and clear of the hero's head as he stands there.
            Assert.True(at.XMin >= picture.XMin && at.XMax <= picture.XMax && at.YMin >= picture.YMax,
                door.Name + "'s plate at " + at + " is not above its door at " + picture);
            var text = calls.OfType<TextCall>().Last(c => c.Source == label).Text;
            var ground = plate.GetComponent<Image>()!.Color;
            var contrast = PanelGroundCheck.Contrast(text.Color, ground);
            Assert.True(contrast >= ReadableContrast, door.Name + "'s plate reads at a contrast of " + contrast);
        }
    }

    [Fact]
    public void Standing_anywhere_on_the_lit_doors_light_shows_its_prompt_and_E_goes_through()
    {
        using var game = Boot("doors-room-light");
        ReadTheLine(game);
        var door = ShippedGame.Room.walkLine!.SceneObject.Find("Door4")!;
        var prompt = door.GetComponent<InteractiveItem>()!.interactiveBtn!;
        var light = door.Find("Light")!.RectTransform!.WorldRect;
        var player = ShippedGame.Room.GetPlayer()!;
        float Feet() => TestDriver.CenterOf(player.SceneObject).X;
        Assert.True(Feet() < light.XMin, "the player starts past the light");

        // Walked across the light by keys, the prompt shows on every frame the player stands on it.
        var framesOnTheLight = 0;
        game.Driver.KeyDown(Key.D);
        try
        {
            for (var frame = 0; frame < 60 * 5 && Feet() <= light.XMax; frame++)
            {
                game.Host.Step();
                if (Feet() < light.XMin || Feet() > light.XMax)
                    continue;
                framesOnTheLight++;
                Assert.True(prompt.SceneObject.ActiveInHierarchy && ShippedGame.Room.IsStandingPromptShown(prompt),
                    "no prompt for the lit door with the player on its light at " + Feet());
            }
        }
        finally
        {
            game.Driver.KeyUp(Key.D);
        }
        Assert.True(framesOnTheLight > 0, "the walk never stood on the light");

        // Back onto the light, E there goes through the lit door into the back room.
        game.Driver.KeyDown(Key.A);
        try
        {
            game.Host.StepUntil(() => Feet() < light.Center.X, "back onto the light", 60 * 3);
        }
        finally
        {
            game.Driver.KeyUp(Key.A);
        }
        Assert.InRange(Feet(), light.XMin, light.XMax);
        Assert.True(prompt.SceneObject.ActiveInHierarchy, "no prompt for the lit door on its light");
        game.Driver.PressKey(Key.E);
        game.Host.StepUntil(() => ShippedGame.Page is { CurMapName: "WMC4S2R4B" } && !ShippedGame.Page.IsChangeMap, "the back room", 60 * 10);
        Assert.Equal(3f, ShippedGame.Store.GetFloat(OldHouseGamePlay.DefaultYear1998StateKey));
        // There the player says the chase is over.
        // It says too that the house is done with and where the player goes back to (a line long enough to wrap).
        const string over = "身后没有动静了……它没有追进里屋，屋子又安静了下来。老宅里已经没有要做的事了：从前门出去，沿着海岸小路回灯塔的储藏室吧。";
        game.Host.StepUntil(() => game.Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == over), "the line that the chase is over", 60 * 5);
    }

    /// <summary>The look booted to the doors room, its chase line on the screen.</summary>
    private static ShippedGame Boot(string name)
    {
        var game = new ShippedGame(name, beforeBoot: () => WalkMapDemo.ShowWhenReady(WalkMapDemo.Chase), agree: false);
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || game.Driver.IsShown(DoorsLine), "the doors room or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => game.Driver.IsShown(DoorsLine) && game.Pages.GetTopPageViewData() == PageViewData.WalkGame, "the doors room's line", 60 * 60);
        return game;
    }

    /// <summary>Space shows the line whole, then goes on: the room is the player's again.</summary>
    private static void ReadTheLine(ShippedGame game)
    {
        for (var press = 0; press < 10 && !(ShippedGame.Page is { IsGameRunning: true, IsShowAvg: false, IsPlayAnimation: false }); press++)
        {
            game.Driver.PressKey(Key.Space);
            game.Host.StepSeconds(0.5);
        }
        Assert.False(ShippedGame.Page.IsShowAvg, "the line is still up");
        Assert.False(game.Driver.IsShown(DoorsLine));
    }
}
