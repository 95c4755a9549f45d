using Loom;
using Loom.Content;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// What a player must see in a room stays clear of the buttons drawn over the top of the screen (the save and
/// menu buttons, and the story screen's skip, auto and backlog buttons while a line plays), wherever the view
/// has scrolled: the room is walked from wall to wall and each frame the thing's rectangle is checked.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomTopButtonsTests
{
    /// <summary>The buttons over the room's top: the save and menu buttons, and the story screen's three a line shows.</summary>
    private static List<(string Path, RectTransform Rect)> TopButtons(RoomWorld room)
    {
        var pages = room.World.Pages.Pages;
        var screen = ((Template)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("StoryScreen/StoryScreen.prefab", typeof(Template))!)
            .Instantiate(pages.pageViewContainer, AssetResolver.Current);
        pages.saveBtn!.SceneObject.SetActive(true);
        pages.menuBtn!.SceneObject.SetActive(true);
        room.Host.StepSeconds(0.5);
        var panel = screen.GetComponentInChildren<AvgControlPanel>(true)!;
        var buttons = new Component?[] { pages.saveBtn, pages.menuBtn, panel.skipBtn, panel.autoBtn, panel.readBtn }
            .OfType<Component>().Select(b => (b.SceneObject.Path, b.SceneObject.RectTransform!)).ToList();
        Assert.Equal(5, buttons.Count);
        return buttons;
    }

    [Fact]
    public void The_forest_web_hangs_clear_of_the_head_of_a_player_under_it()
    {
        using var room = new RoomWorld("Forest_FromBoathouse", store => store.SetFloat(ForestGamePlay.key_BirdState, 1f));
        room.Host.StepSeconds(0.5);
        var web = WalkWorld.Room.SceneObject.Find("Content/WalkLine/Web")!.RectTransform!;
        var player = WalkWorld.Room.GetPlayer()!;

        var under = 0;
        room.WalkWallToWall(() =>
        {
            var head = PromptPlacement.HeadOf(PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect));
            var at = web.WorldRect;
            if (at.XMin < head.XMax && head.XMin < at.XMax)
            {
                under++;
                Assert.False(at.Overlaps(head), "the web at " + at + " covers the head at " + head);
            }
        });
        Assert.True(under > 0, "the walk never brought the player under the web");
    }

    [Theory]
    [InlineData("Forest_FromBoathouse", "Content/WalkLine/Web", ForestGamePlay.key_BirdState, false)]
    [InlineData("SeasonLift_FromWorkbench", "Content/WalkLine/Dial", "WMSeasonState", true)]
    [InlineData("SeasonLift_FromWinter", "Content/WalkLine/Dial", "WMSeasonState", true)]
    public void A_rooms_thing_stays_clear_of_the_top_buttons_across_the_walk(string entry, string thing, string settledKey, bool wholeAtEntry)
    {
        // Entered as a room already met, so no first-entry scene holds the walk.
        using var room = new RoomWorld(entry, store => store.SetFloat(settledKey, 1f));
        var buttons = TopButtons(room);
        var target = WalkWorld.Room.SceneObject.Find(thing)!.RectTransform!;

        // As the player comes in, a small thing stands whole in the view or wholly out of it, never cut at an edge
        // (the web spreads over its tree past the view's edge by design).
        var screen = new Rect(0f, 0f, 1920f, 1080f);
        var first = target.WorldRect;
        Assert.True(!wholeAtEntry || !first.Overlaps(screen) || (first.XMin >= 0f && first.XMax <= 1920f && first.YMin >= 0f && first.YMax <= 1080f),
            thing + " at " + first + " is cut at the screen's edge as the player comes in");

        var underAButton = 0;
        room.WalkWallToWall(() =>
        {
            var at = target.WorldRect;
            foreach (var (path, rect) in buttons)
            {
                var button = rect.WorldRect;
                if (at.XMin < button.XMax && button.XMin < at.XMax)
                    underAButton++;
                Assert.False(at.Overlaps(button), thing + " at " + at + " lies under " + path + " at " + button);
            }
        });
        Assert.True(underAButton > 0, "the walk never brought " + thing + " below the top buttons");
    }

    /// <summary>What a room shows of its objects and prompts now: the shown graphics of its items and objects, its shown walk-line buttons and the prompt over the player.</summary>
    private static IEnumerable<Graphic> ShownObjects(MistyHarbour.WalkMap.WalkMap map)
    {
        var objects = map.SceneObject.GetComponentsInChildren<InteractiveItem>().Select(i => i.SceneObject)
            .Concat(map.SceneObject.GetComponentsInChildren<InteractiveObject>().Select(o => o.SceneObject))
            .Concat(map.StandingPrompts.Where(map.IsStandingPromptShown).Select(b => b.SceneObject))
            .Concat(map.GetPlayer()?.interactiveButton is { } own ? [own.SceneObject] : []);
        return objects.SelectMany(o => o.GetComponentsInChildren<Graphic>()).Distinct()
            .Where(g => g.IsActiveAndEnabled && g.DrawnColor.A > 0.05f && CanvasGroup.EffectiveAlpha(g.SceneObject) > 0.05f);
    }

    private static readonly Dictionary<Loom.Graphics.Sprite, (float X0, float Y0, float X1, float Y1)> PaintedShares = new();

    /// <summary>Where a graphic paints on the screen: a simple picture's opaque part (a picture with clear margins), else its rect.</summary>
    private static Rect Painted(Graphic graphic)
    {
        var rect = graphic.SceneObject.RectTransform!.WorldRect;
        if (graphic is not Image { Sprite: { } sprite, Type: ImageType.Simple, PreserveAspect: false })
            return rect;
        if (!PaintedShares.TryGetValue(sprite, out var share))
        {
            var (x0, y0, x1, y1) = (int.MaxValue, int.MaxValue, -1, -1);
            var r = sprite.Rect;
            for (var y = 0; y < (int)r.Height; y++)
            {
                for (var x = 0; x < (int)r.Width; x++)
                {
                    if (sprite.Texture.GetPixel((int)r.X + x, (int)r.Y + y).A <= 0.05f)
                        continue;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x + 1), Math.Max(y1, y + 1));
                }
            }
            share = x1 < 0 ? (0f, 0f, 0f, 0f) : (x0 / r.Width, y0 / r.Height, x1 / r.Width, y1 / r.Height);
            PaintedShares[sprite] = share;
        }
        return new Rect(rect.X + share.X0 * rect.Width, rect.Y + share.Y0 * rect.Height,
            (share.X1 - share.X0) * rect.Width, (share.Y1 - share.Y0) * rect.Height);
    }

    /// <summary>
    /// Every room, the player placed along its walk line from wall to wall in small steps, the view following to
    /// each end: each interactive object's pictures and every prompt shown stay clear of the buttons over the top.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomDrawOrderTests.Rooms), MemberType = typeof(RoomDrawOrderTests))]
    public void A_rooms_objects_and_prompts_stay_clear_of_the_top_buttons_wherever_the_view_scrolls(string entry)
    {
        using var room = new RoomWorld(entry, store => store.SetFloat(ForestGamePlay.key_BirdState, 1f));
        var buttons = TopButtons(room);
        var map = WalkWorld.Room;
        var walls = map.SceneObject.GetComponentsInChildren<BlockItem>(true)
            .Where(b => b.SceneObject.Name is "LeftWall" or "RightWall").Select(b => b.Visual.PosX).ToList();
        Assert.Equal(2, walls.Count);
        var (from, to) = (walls.Min() + 150f, walls.Max() - 150f);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var checkedGraphics = 0;
        void Check()
        {
            foreach (var graphic in ShownObjects(map))
            {
                checkedGraphics++;
                var at = Painted(graphic);
                foreach (var (path, rect) in buttons)
                {
                    if (at.Width > 0 && at.Height > 0 && at.Overlaps(rect.WorldRect))
                        faults.Add(graphic.SceneObject.Path + " at " + at + " lies under " + path);
                }
            }
        }
        var player = WalkWorld.Player;
        foreach (var (start, end, step) in new[] { (from, to, 24f), (to, from, -24f) })
        {
            for (var x = start; step > 0 ? x <= end : x >= end; x += step)
            {
                player.Visual.PosX = x;
                room.Host.Step();
                Check();
            }
            // The view settles at the end of the walk line.
            for (var frame = 0; frame < 120; frame++)
            {
                room.Host.Step();
                Check();
            }
        }
        // Rooms without objects or prompts (a corridor) have nothing to hide, but the shipped ones mostly do.
        Assert.True(checkedGraphics > 0 || map.SceneObject.GetComponentsInChildren<InteractiveItem>(true).Count == 0, "no object or prompt of " + entry + " was shown");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
