using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string SheIsAwayLine = "她应该是走远了";
    private const string NotFoundLine = "脚步声远去了……它没有发现我。";

    /// <summary>Seconds a new player needs to read the cellar's how-to before the thing first looks out.</summary>
    private const double HidingReadingSeconds = 5.0;

    /// <summary>The texts of a hiding screen: its bars' names, its hold button, its lungs, its how-to and its tell.</summary>
    private static readonly string[] HidingScreenTexts =
        ["呼吸", "危险", "长按屏住呼吸（S）", "屏住呼吸中", "正在换气", HidingGoal, HidingLooking];

    /// <summary>The names of what is drawn of <paramref name="root"/> and below it now (faded-out quads left out).</summary>
    private static List<string> DrawnOf(SceneObject root) =>
        UIDrawPass.Record().Calls
            .Where(c => c is TextCall || c is QuadCall { Quad.Color.A: > 0f })
            .Where(c => c.Source.SceneObject == root || c.Source.SceneObject.IsChildOf(root))
            .Select(c => c.Source.SceneObject.Name)
            .Distinct()
            .ToList();

    /// <summary>A new game walked into the flat, the owner come home and the hero hidden in the sofa by keys.</summary>
    private SneakIn HiddenInTheSofa(string name)
    {
        StartTheWalk(name);
        IntoTheFlat();
        var patrol = OwnerComesHome();
        UseByKeys("Sofa");
        Host.StepUntil(() => Walk!.CurMap!.GetPlayer()!.isHideIn, "the player in the sofa", HeadlessHost.FramesFor(2));
        return patrol;
    }

    private void AssertNoHidingScreen(string when, params SceneObject[] parts)
    {
        var texts = Driver.VisibleTexts();
        Assert.True(!texts.Any(HidingScreenTexts.Contains), when + ", the hiding screen still says: " + string.Join(" | ", texts.Where(HidingScreenTexts.Contains)));
        foreach (var part in parts)
        {
            var drawn = DrawnOf(part);
            Assert.True(drawn.Count == 0, when + ", " + part.Name + " still draws " + string.Join(", ", drawn));
        }
    }

    /// <summary>
    /// In the flat the first search is sat out in the sofa with the breath held: while it runs its screen shows
    /// the bars, the lungs and the hold button; the moment it ends, and while she goes out and the hero says she has
    /// gone, nothing of that screen is left on the room.
    /// </summary>
    [Fact]
    public void The_flats_hiding_screen_goes_as_soon_as_her_search_ends()
    {
        var patrol = HiddenInTheSofa("side-flat-screen");
        ReadUntil(() => patrol.breathGame!.IsGameRunning, "the first hold-breath game");
        var screen = patrol.breathGame!.SceneObject;
        Host.Step(40);
        Assert.True(Driver.IsShown("呼吸") && Driver.IsShown("危险"), "the hiding screen is not up");
        Assert.Contains("HoldBtn", DrawnOf(screen));
        // The hiding popup keeps its come-out button in its place, drawn but not to be pressed while she searches.
        var popup = Walk!.CurMap!.OpenedWindows.Single(w => w.Name == SneakIn.ShaFaWindow);
        Assert.Contains("ComeOutBtn", DrawnOf(popup.SceneObject));
        Assert.False(popup.SceneObject.Find("ComeOutBtn")!.GetComponent<Button>()!.IsInteractable(), "the come-out button can be pressed during her search");
        Driver.PressKey(Key.E);
        Host.Step(2);
        Assert.True(Walk.CurMap.GetPlayer()!.isHideIn, "E brought the hero out during her search");

        Driver.KeyDown(Key.S);
        try
        {
            Host.StepSeconds(4.5);
        }
        finally
        {
            Driver.KeyUp(Key.S);
        }
        Host.StepUntil(() => !patrol.breathGame.IsGameRunning, "the end of the search", HeadlessHost.FramesFor(10));
        Host.Step();
        AssertNoHidingScreen("as the search ends", screen);
        Host.StepUntil(() => string.Join("", Driver.VisibleTexts()).Contains(SheIsAwayLine, StringComparison.Ordinal),
            "the hero's word that she has gone", HeadlessHost.FramesFor(15));
        AssertNoHidingScreen("as the hero says she has gone", screen);
        ReadUntil(() => Get(SneakIn.StateKey) == 2f && RoomIsFree(Flat), "the owner gone out");
        AssertNoHidingScreen("back in the flat", screen);
        Assert.Equal(0f, Get(SneakIn.ResultKey));
    }

    /// <summary>
    /// Down in the workshop's cellar the hiding screen leaves a new player the time to read it: the thing first
    /// looks out only once its how-to has been up long enough to read, and says so; the breath, held from that
    /// moment, outlasts the look with breath to spare, and the label of the lungs stands wholly on its plate. Played
    /// by the screen to its end, nothing of it stays behind the line that follows.
    /// </summary>
    [Fact]
    public void The_cellar_hiding_screen_gives_the_time_to_read_it_and_is_gone_before_the_next_line()
    {
        StartTheWalk("side-hiding-screen");
        var hide = DownTheHatch();
        var window = hide.SceneObject;
        var up = Time.FrameCount;
        Assert.True(Driver.IsShown(HidingGoal), "the how-to is not up");

        // The lungs' label on its plate, drawn whole: no other part of the screen lies over the plate.
        var plate = window.Find("Breathing/Tag")!.RectTransform!.WorldRect;
        var whole = window.RectTransform!.WorldRect;
        Assert.True(whole.Contains(new System.Numerics.Vector2(plate.X, plate.Y)) && whole.Contains(new System.Numerics.Vector2(plate.X + plate.Width, plate.Y + plate.Height)),
            "the lungs' plate runs off the screen");
        foreach (var other in new[] { "HowTo", "Bars", "HoldBtn", "Looking" })
            Assert.False(window.Find(other)!.RectTransform!.WorldRect.Overlaps(plate), "the lungs' plate lies under " + other);

        Host.StepUntil(() => hide.IsLooking, "the first look", HeadlessHost.FramesFor(20));
        var firstLook = (Time.FrameCount - up) / 60.0;
        Assert.True(firstLook >= HidingReadingSeconds, $"it first looked out {firstLook:0.0} s after the screen came up");
        Host.Step();
        Assert.True(Driver.IsShown(HidingLooking), "its look is not told");
        Assert.Contains("Looking", DrawnOf(window));

        // Held from the look's first frame to its last: the breath lasts it, with a good part left.
        Driver.KeyDown(Key.S);
        try
        {
            Host.StepUntil(() => !hide.IsLooking, "the end of the first look", HeadlessHost.FramesFor(10));
            Assert.True(Driver.IsShown("屏住呼吸中"), "the held breath is not told");
        }
        finally
        {
            Driver.KeyUp(Key.S);
        }
        Assert.False(hide.IsChocked || hide.IsFound, "choked or found through a look held out");
        Assert.True(hide.Breath >= 0.4f, "after one look the breath left is " + hide.Breath);

        var held = false;
        var lineSeen = false;
        try
        {
            ReadUntil(() =>
            {
                if (Driver.IsShown(NotFoundLine))
                {
                    lineSeen = true;
                    return true;
                }
                var looking = hide.IsLooking;
                if (looking != held)
                {
                    if (looking)
                        Driver.KeyDown(Key.S);
                    else
                        Driver.KeyUp(Key.S);
                    held = looking;
                }
                Assert.False(hide.IsFound || hide.IsChocked, "found or choked while playing by the screen");
                return false;
            }, "the line after the search");
        }
        finally
        {
            Driver.KeyUp(Key.S);
        }
        Assert.True(lineSeen);
        AssertNoHidingScreen("under the line after the search",
            [.. new[] { "Bars", "HowTo", "HoldBtn", "Held", "Breathing", "Looking", "Blood" }.Select(n => window.Find(n)!)]);
        WaitForRoom("Workshop");
        Assert.Equal(0f, Get("C3L5_Result"));
    }

    /// <summary>
    /// The owner comes home at the flat's far end and the view goes to her while she speaks; when the player is
    /// let go the view is back on him, his figure and the sofa the hero names both in sight.
    /// </summary>
    [Fact]
    public void When_the_owner_lets_the_player_go_the_view_shows_him_and_the_sofa()
    {
        StartTheWalk("side-flat-view");
        IntoTheFlat();
        OwnerComesHome();
        var room = Walk!.CurMap!;
        var view = room.View!.WorldRect;
        var player = room.GetPlayer()!;
        var figure = MistyHarbour.WalkMap.PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect);
        Assert.True(Within(view, figure), $"the player's figure {figure} is not in the view {view}");
        var sofa = InRoom("Sofa/Picture").RectTransform!.WorldRect;
        Assert.True(Within(view, sofa), $"the sofa {sofa} is not in the view {view}");
    }

    private static bool Within(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
