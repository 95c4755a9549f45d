using Loom.UI;
using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.Tests.MiniGames.Scenes;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>Things set on the furniture or the wall of a room or a window stand there, entered as a player enters them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PropFootingTests
{
    [Fact]
    public void The_old_house_television_stands_on_its_cabinet()
    {
        using var world = new WalkWorld();
        var (room, picture) = EnterRoom(world, "WMC4S2R3B_FromRoom2");
        var tv = room.Find("Content/WalkLine/Television")!.RectTransform!;

        Assert.Empty(PictureFooting.Faults(tv, picture));
    }

    /// <summary>
    /// The back room's line on finding the bear says a rag doll lies under the bed too: the room draws it, lying on
    /// the floor with the bed standing over it, where the wall shows above everything else of the room's floor.
    /// </summary>
    [Fact]
    public void The_old_house_back_room_draws_the_rag_doll_under_its_bed()
    {
        using var world = new WalkWorld();
        var (room, picture) = EnterRoom(world, "WMC4S2R4B_FromRoom3");
        var doll = room.Find("Content/WalkLine/RagDoll")?.GetComponent<Image>();

        Assert.True(doll is { SceneObject.ActiveInHierarchy: true }, "the back room draws no rag doll for its line");
        Assert.Contains(UIDrawPass.Record().Calls, c => c.Source.SceneObject == doll!.SceneObject);
        var drawn = doll!.RectTransform.WorldRect;
        var faults = PictureFooting.OffTheFloor(drawn, picture, "the rag doll").ToList();
        foreach (var u in new[] { 0.2f, 0.5f, 0.8f })
        {
            var x = drawn.XMin + u * drawn.Width;
            var over = PictureFooting.Sample(picture, new System.Numerics.Vector2(x, drawn.YMax + 4f));
            var wall = PictureFooting.Sample(picture, new System.Numerics.Vector2(x, drawn.YMax + WallAboveTheBed));
            if (MathF.Abs(over.R - wall.R) + MathF.Abs(over.G - wall.G) + MathF.Abs(over.B - wall.B) < 0.3f)
                faults.Add("the rag doll at " + u + " of its width: nothing stands over it, the picture shows " + over + " as the wall above (" + wall + ")");
        }
        Assert.Empty(faults);
    }

    /// <summary>How far above the floor the back room's wall shows over its bed, in the room's units.</summary>
    private const float WallAboveTheBed = 320f;

    [Fact]
    public void The_hero_and_the_things_on_the_pier_stand_on_its_deck()
    {
        using var world = new WalkWorld();
        var (room, picture) = EnterRoom(world, "Pier_Start");
        var hero = MistyHarbour.WalkMap.PromptPlacement.PicturesOf(WalkWorld.Room.GetPlayer()!.SceneObject)!.Value;

        var faults = PictureFooting.OffTheFloor(hero, picture, "the hero").ToList();
        foreach (var thing in new[] { "PierLantern", "PierNote", "Exit" })
            faults.AddRange(PictureFooting.OffTheFloor(room.Find("Content/WalkLine/" + thing + "/Picture")!.RectTransform!.WorldRect, picture, thing));
        Assert.Empty(faults);
    }

    /// <summary>Enters a room at an entry and lets it settle; the room and its background picture.</summary>
    private static (Loom.SceneObject Room, Image Picture) EnterRoom(WalkWorld world, string entry)
    {
        world.Host.Step();
        world.Enter(entry);
        world.Host.StepSeconds(0.5);
        var room = WalkWorld.Room.SceneObject;
        return (room, room.Find("Content/Background")!.GetComponent<Image>()!);
    }

    [Fact]
    public void The_altar_candles_stand_on_the_altar_lit_or_not()
    {
        using var attic = new AtticWorld();
        var window = attic.Use("Altar");
        var altar = window.SceneObject.GetComponentInChildren<GongTaiGame>(true)!;
        var table = altar.SceneObject.Find("Table")!.GetComponent<Image>()!;
        var candles = altar.imgLazhu_off.Concat(altar.imgLazhu_on).Select(c => c!.RectTransform).ToList();

        Assert.Equal(6, candles.Count);
        Assert.Empty(candles.SelectMany(c => PictureFooting.Faults(c, table)));
    }

    [Fact]
    public void The_workshop_keypad_hangs_on_the_wall_with_its_keys()
    {
        using var world = new WalkWorld();
        world.Host.Step();
        world.Enter("Workshop");
        world.Host.StepSeconds(0.5);
        var picture = WalkWorld.Room.SceneObject.Find("Content/WalkLine/Keypad/Picture")!.GetComponent<Image>()!;
        var player = WalkWorld.Room.GetPlayer()!;
        var feet = player.RectTransform.WorldRect.YMin;
        var head = MistyHarbour.WalkMap.PromptPlacement.HeadOf(MistyHarbour.WalkMap.PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect));
        var drawn = picture.RectTransform.WorldRect;

        // Off the floor, at the height of a hand, under the head.
        Assert.InRange(drawn.YMin, feet + 100f, head.YMin);
        // Across its middle rows the picture shows keys: light squares on the dark box, three to a row.
        foreach (var v in new[] { 0.3f, 0.5f })
        {
            var keys = 0;
            var lit = false;
            for (var u = 0f; u < 1f; u += 0.01f)
            {
                var c = PictureFooting.Sample(picture, new System.Numerics.Vector2(drawn.XMin + u * drawn.Width, drawn.YMin + v * drawn.Height));
                var light = c.A > 0.5f && c.R + c.G + c.B > 1.8f;
                if (light && !lit)
                    keys++;
                lit = light;
            }
            Assert.Equal(3, keys);
        }
    }
}
