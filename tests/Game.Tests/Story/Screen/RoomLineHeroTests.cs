using Loom;
using Loom.UI;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>
/// A line said over a room stands at the top of the screen, and higher still where its box would cut the hero's
/// head drawn under it: the box ends above what his figure draws, and never leaves the screen.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomLineHeroTests : IDisposable
{
    private readonly ScreenWorld world = new(show: false);

    public void Dispose()
    {
        AvgPlayer.RoomUnderLines = null;
        AvgPlayer.RoomHero = null;
        world.Dispose();
    }

    private RectTransform Box => world.Screen.dialogueTextDisplayer!.dialoguePanel!.RectTransform!;

    /// <summary>The hero drawn in the middle of the screen, his feet on the floor and his top at the height given (from the foot of the screen).</summary>
    private static Rect HeroUpTo(float top) => Rect.FromMinMax(new System.Numerics.Vector2(1150f, 180f), new System.Numerics.Vector2(1310f, top));

    public static TheoryData<string, float> Heroes => new()
    {
        // The old house's telephone: his hair reaches just into the box's foot.
        { "hair under the box's foot", 615f },
        { "head well into the box", 700f },
        // A figure drawn nearly to the top: the box goes as high as the screen lets it.
        { "drawn to the top", 1000f },
    };

    [Theory]
    [MemberData(nameof(Heroes))]
    public void A_line_over_a_room_stands_above_the_heros_head(string what, float top)
    {
        var hero = HeroUpTo(top);
        AvgPlayer.RoomUnderLines = () => true;
        AvgPlayer.RoomHero = () => hero;
        var box = Tell("An old telephone. Not a sound on the line.");

        var screen = world.Screen.dialogueTextDisplayer!.SceneObject.RectTransform!.WorldRect;
        Assert.True(box.YMax <= screen.YMax + 0.5f, what + ": the box " + box + " leaves the screen " + screen);
        if (top + HeroClearance.Gap + box.Height <= screen.YMax - HeroClearance.TopMargin)
            Assert.True(box.YMin >= hero.YMax + HeroClearance.Gap - 0.5f, what + ": the box " + box + " cuts the hero drawn at " + hero);
        else
            Assert.Equal(screen.YMax - HeroClearance.TopMargin, box.YMax, 0.5f);
    }

    [Fact]
    public void A_line_over_a_room_far_above_the_hero_stands_where_lines_over_rooms_stand()
    {
        var rest = Box.WorldRect;
        var group = world.Screen.dialogueTextDisplayer!.SceneObject.RectTransform!.WorldRect;
        var hero = HeroUpTo(300f);
        AvgPlayer.RoomUnderLines = () => true;
        AvgPlayer.RoomHero = () => hero;

        var box = Tell("The fog comes in.");

        Assert.Equal(rest.YMin + group.Height * RoomLinePlacement.RaiseShare, box.YMin, 0.5f);
    }

    [Fact]
    public void A_story_line_read_over_a_room_has_its_name_plate_by_the_raised_box()
    {
        var hero = HeroUpTo(640f);
        AvgPlayer.RoomUnderLines = () => true;
        AvgPlayer.RoomHero = () => hero;
        var screen = world.Screen;
        for (var o = screen.SceneObject; o != null; o = o.Parent)
            o.SetActive(true);
        const string text = "The note says the bolt is on the far side.";
        var node = StorySegmentPlayer.CustomLine(text, MistyHarbour.Story.Roles.RoleManager.GetRole("mo"), "");

        // As a diary or a note read in a room plays: the line straight from the story, not a line said on its own.
        screen.StartRoutine(screen.CorPlayDialogue(node.dialogueData));
        world.Host.StepUntil(() => screen.dialogueTextDisplayer!.proDialogueText!.PlainText == text, "the line " + text, 300);
        world.Host.Step(2);

        var box = Box.WorldRect;
        var plate = screen.dialogueTextDisplayer!.roleNamePanel!.WorldRect;
        Assert.True(plate.YMax >= box.YMin - plate.Height && plate.YMin <= box.YMax,
            "the name plate " + plate + " stands away from its box " + box);
    }

    private Rect Tell(string text)
    {
        var screen = world.Screen;
        for (var o = screen.SceneObject; o != null; o = o.Parent)
            o.SetActive(true);
        var node = StorySegmentPlayer.CustomLine(text, MistyHarbour.Story.Roles.RoleManager.GetRole("mo"), "");
        screen.StartRoutine(screen.CorPlayCustomDialogue(new StoryData { version = StoryData.CurrentVersion }, node, GameSession.flowCtrl?.playerData ?? new PlayerData()));
        world.Host.StepUntil(() => screen.dialogueTextDisplayer!.proDialogueText!.PlainText == text, "the line " + text, 300);
        world.Host.Step(2);
        return Box.WorldRect;
    }

}
