using System.Text.Json.Nodes;
using Loom;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Every shipped room, with the player standing at each of its items in turn: the prompt shown for the item is
/// wholly on the screen, off the player's figure, and answers a click where it is drawn; and no button the room or
/// the page keeps on the screen (the bag, the hall's drum, the guest rooms' switch) lies on the item, its prompt
/// or the player's head.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomPromptPlaceTests
{
    private static readonly string Root = ContentLocator.FindRoot()!;

    /// <summary>
    /// Rooms whose own script shows their prompts (the old house's years, the season rooms' guides, the cellar's
    /// hiding, the maze's ways); their prompts come after what it plays first.
    /// </summary>
    private static readonly HashSet<string> ScriptedEntries = new(StringComparer.Ordinal)
    {
        "WMC4S2R1A", "WMC4S2R2A", "SeasonWinter", "SeasonLift", "WorkshopCellar", "MazeRoom",
    };

    public static TheoryData<string> Rooms()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var root = JsonNode.Parse(File.ReadAllText(file));
            if ((root?["components"] as JsonArray)?.Any(c => (string?)c?["$type"] == "WalkMap") == true)
                data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Prompts_stand_on_the_screen_off_the_head_and_clear_of_the_rooms_buttons(string room)
    {
        using var world = OpenRoom(room);
        var map = WalkWorld.Room;
        var screen = world.World.Pages.Canvas.RectTransform!.WorldRect;
        Settle(world, WalkWorld.Page, 900);
        var maze = map.gamePlay as MistyHarbour.WalkMap.GamePlay.MazeGamePlay;
        if (maze != null)
            world.Host.StepUntil(() => maze.outPointDic.Count > 0, "the maze's first room", 120);
        var checkedPrompts = CheckItemPrompts(world, room, screen);
        // The maze shows its rooms one at a time in the one walk-map room: each is gone into by its way and checked.
        if (maze != null)
            checkedPrompts += CheckEveryMazeRoom(world, maze, screen);
        if (!ScriptedEntries.Contains(room) && map.SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true).Count > 0)
            Assert.True(checkedPrompts > 0, room + ": no item's prompt was met");
    }

    /// <summary>
    /// Every shipped room walked by keys to each of its walls, the view following: every prompt shown on the way and
    /// at the walk's ends (the item's, the one over the player, a standing button) keeps
    /// <see cref="PromptPlacement.ScreenMargin"/> off the screen's edges.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public void Prompts_keep_the_margin_off_the_screens_edges_at_the_walks_ends(string room)
    {
        using var world = OpenRoom(room);
        var map = WalkWorld.Room;
        Settle(world, WalkWorld.Page, 900);
        var screen = world.World.Pages.Canvas.RectTransform!.WorldRect;
        var kept = Within(screen, PromptPlacement.ScreenMargin);
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var seen = 0;
        world.WalkWallToWall(() =>
        {
            LayoutRebuilder.RebuildDirty();
            var shown = new[] { map.GetPlayer()?.interactiveButton, map.CurrentItem?.interactiveBtn }
                .Concat(map.StandingPrompts.Where(map.IsStandingPromptShown))
                .OfType<Button>().Where(b => b.SceneObject.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(b.SceneObject) > 0f);
            foreach (var prompt in shown)
            {
                seen++;
                var at = PromptPlacement.DrawnArea(prompt.RectTransform!);
                if (!Inside(at, kept))
                    faults.Add(room + "/" + prompt.SceneObject.Parent?.Name + "/" + prompt.SceneObject.Name + " at " + at + " comes within " + PromptPlacement.ScreenMargin + " of the screen's edge " + screen);
            }
        });
        Assert.True(faults.Count == 0, string.Join("\n", faults) + " (" + seen + " prompts seen)");
    }

    /// <summary>
    /// Every shipped room, with the player standing at each of its doors in turn: the words on the door (its
    /// <see cref="RoomSign"/>) are drawn clear of what the hero's figure draws, above the door rather than across him.
    /// A door is whatever item carries such words, be it a way into another room, the way out that ends the walk or
    /// one that plays its story first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public void Door_signs_stand_clear_of_the_drawn_figure(string room)
    {
        using var world = OpenRoom(room);
        var doorsChecked = AssertDoorSignsClearOfTheFigure(world, room);
        var signed = WalkWorld.Room.SceneObject.GetComponentsInChildren<RoomSign>(includeInactive: true).Count(s => !s.keepInView && s.SceneObject.GetComponentInParent<InteractiveItem>() != null);
        if (signed > 0 && !ScriptedEntries.Contains(room))
            Assert.True(doorsChecked > 0, room + ": " + signed + " door signs, none checked");
    }

    /// <summary>
    /// As <see cref="Door_signs_stand_clear_of_the_drawn_figure"/>, in the shipped game with a line told over the room
    /// while the hero stands at each signed door: the door's words stay on the screen, off the line's box, and kept
    /// <see cref="PromptPlacement.FigureClearance"/> off every picture the hero's figure draws, so they never touch his head.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public void Door_signs_stand_clear_of_a_told_lines_box_and_the_drawn_figure(string room)
    {
        if (!HasSigns(room))
            return;
        using var game = OpenSignedRoom("signs-under-a-line-", room);
        var avg = MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!;
        var page = ShippedGame.Page;
        var map = ShippedGame.Room;
        var player = map.GetPlayer()!;
        var screen = map.View!.WorldRect;
        var doorsChecked = 0;
        foreach (var door in map.SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true))
        {
            var signs = door.SceneObject.GetComponentsInChildren<RoomSign>().Where(s => !s.keepInView).ToList();
            if (!door.SceneObject.ActiveInHierarchy || signs.Count == 0 || !page.IsGameRunning)
                continue;
            player.Visual.PosX = door.RectTransform.AnchoredPosition.X;
            map.CameraOnTarget(true, 0f);
            game.Host.Step(3);
            // The gallery's way-out line, told over the room by the map event a door's story plays it by.
            var (tell, line) = MapEventTable.Match("Avg_wm_demo_exit");
            page.StartRoutine(tell.Run(page, line));
            for (var frame = 0; frame < 600 && LineBox() == null; frame++)
                game.Host.Step();
            Assert.True(LineBox() != null, room + ": no line's box over the room: " + string.Join(" | ", game.Driver.VisibleTexts()));
            game.Host.StepSeconds(0.5);
            LayoutRebuilder.RebuildDirty();
            var box = LineBox()!.Value;
            var figure = player.SceneObject.GetComponentsInChildren<Loom.Media.Figures.UIFigure>().Select(f => f.DrawnWorldRect()).OfType<Rect>().ToList();
            Assert.NotEmpty(figure);
            foreach (var sign in signs.Where(s => s.SceneObject.GetComponent<CanvasGroup>() is not { Alpha: 0f }))
            {
                var at = PromptPlacement.DrawnArea(sign.RectTransform!);
                var where = room + "/" + door.SceneObject.Name + ": the sign " + sign.SceneObject.Name + " " + at;
                Assert.True(Inside(at, screen), where + " is not wholly on the screen " + screen);
                Assert.False(at.Overlaps(box), where + " lies under the line's box " + box);
                foreach (var drawn in figure)
                {
                    var kept = new Rect(drawn.X - PromptPlacement.FigureClearance, drawn.Y - PromptPlacement.FigureClearance,
                        drawn.Width + 2 * PromptPlacement.FigureClearance, drawn.Height + 2 * PromptPlacement.FigureClearance);
                    Assert.False(at.Overlaps(kept), where + " stands within " + PromptPlacement.FigureClearance + " of the hero drawn at " + drawn);
                }
            }
            ReadOn(game, avg);
            doorsChecked++;
        }
        var signed = map.SceneObject.GetComponentsInChildren<RoomSign>(includeInactive: true).Count(s => !s.keepInView && s.SceneObject.GetComponentInParent<InteractiveItem>() != null);
        if (signed > 0 && !ScriptedEntries.Contains(room))
            Assert.True(doorsChecked > 0, room + ": " + signed + " door signs, none checked");
    }

    /// <summary>
    /// Every shipped room with a line told over it (its first lines as it is entered, and one told once it runs): the
    /// line's box keeps <see cref="MistyHarbour.Story.Screen.RoomLinePlacement.ButtonMargin"/> off each button the page
    /// stack shows over the room's top right (the save button or its refusal mark, and the menu button), never running
    /// under them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_told_lines_box_keeps_clear_of_the_rooms_buttons(string room)
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        using var game = OpenSignedRoom("line-by-the-buttons-", room, () => CheckLineBoxByButtons(room + " as it is entered", faults));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        var page = ShippedGame.Page;
        var (tell, line) = MapEventTable.Match("Avg_wm_demo_exit");
        page.StartRoutine(tell.Run(page, line));
        for (var frame = 0; frame < 600 && LineBox() == null; frame++)
            game.Host.Step();
        // A room whose own window is open at its entry (the cellar's) tells its lines over the window, not the room.
        if (LineBox() == null && !MistyHarbour.Story.Player.AvgPlayer.LinesOverRoom)
            return;
        Assert.True(LineBox() != null, room + ": no line's box over the room");
        game.Host.StepSeconds(0.5);
        LayoutRebuilder.RebuildDirty();
        var pages = (MistyHarbour.Pages.UIManager)MistyHarbour.Story.Segments.GameManager.inst!.uiManager!;
        Assert.Contains(new[] { pages.saveBtn?.SceneObject, pages.unsavableFlag, pages.menuBtn?.SceneObject }, b => b is { ActiveInHierarchy: true });
        CheckLineBoxByButtons(room, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Notes where the box of the line told over the room now comes within the kept margin of a shown save or menu button.</summary>
    private static void CheckLineBoxByButtons(string where, SortedSet<string> faults)
    {
        if (LineBox() is not { } box)
            return;
        var pages = (MistyHarbour.Pages.UIManager)MistyHarbour.Story.Segments.GameManager.inst!.uiManager!;
        foreach (var button in new[] { pages.saveBtn?.SceneObject, pages.unsavableFlag, pages.menuBtn?.SceneObject }.OfType<SceneObject>().Where(b => b.ActiveInHierarchy))
        {
            var at = button.RectTransform!.WorldRect;
            if (box.Overlaps(PromptPlacement.Grown(at, MistyHarbour.Story.Screen.RoomLinePlacement.ButtonMargin)))
                faults.Add(where + ": the line's box " + box + " comes within " + MistyHarbour.Story.Screen.RoomLinePlacement.ButtonMargin + " of " + button.Name + " at " + at);
        }
    }

    /// <summary>The shipped game booted straight into the room on <see cref="SignedRoomStore"/>, past the privacy notice, read on until the walk runs.</summary>
    private static ShippedGame OpenSignedRoom(string name, string room, Action? eachFrameOfALine = null)
    {
        var game = new ShippedGame(name + room, beforeBoot: () => MistyHarbour.Looks.TitleDemo.RunWhenTitleShows("SignsUnderALine",
            (pages, runner) => MistyHarbour.Looks.RoomLook.Enter(pages, runner, new MistyHarbour.Story.Flow.FlowCtrl { playerData = SignedRoomStore(room) }, room)), agree: false);
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || MistyHarbour.Pages.PageViewData.WalkGame.pageView is MistyHarbour.WalkMap.WalkGame { CurMap: not null }, "the room or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => MistyHarbour.Pages.PageViewData.WalkGame.pageView is MistyHarbour.WalkMap.WalkGame { CurMap: not null }, room, 60 * 60);
        ReadOn(game, MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!, eachFrameOfALine);
        game.Host.StepUntil(() => WalkRunning(), room + " to run", 60 * 20);
        return game;
    }

    /// <summary>Whether the room's template carries words on its scenery.</summary>
    private static bool HasSigns(string room) =>
        File.ReadAllText(Directory.GetFiles(Path.Combine(Root, "WalkMap"), room + ".prefab", SearchOption.AllDirectories).Single()).Contains("\"RoomSign\"", StringComparison.Ordinal);

    /// <summary>
    /// Every shipped room with signed doors, the hero standing off every door in turn: the words on each door in
    /// sight stand where they stood before a line was told over the room, and over their door, and no two of them
    /// are drawn over one another, with the line told and without it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public void Door_signs_keep_their_place_over_their_doors_with_and_without_a_line(string room)
    {
        if (!HasSigns(room))
            return;
        using var game = OpenSignedRoom("signs-keep-their-place-", room);
        var avg = MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!;
        var page = ShippedGame.Page;
        var map = ShippedGame.Room;
        var player = map.GetPlayer()!;
        var doors = map.SceneObject.GetComponentsInChildren<InteractiveItem>()
            .Where(d => d.SceneObject.GetComponentsInChildren<RoomSign>().Any(s => !s.keepInView)).ToList();
        var checkedSigns = 0;
        foreach (var door in doors)
        {
            if (!page.IsGameRunning)
                continue;
            // Off the door, on the side the room goes on, so that the door stands in sight and the hero by none.
            var at = door.RectTransform.AnchoredPosition.X;
            var aside = at + (at > 0f ? -OffTheDoor : OffTheDoor);
            if (doors.Any(d => MathF.Abs(d.RectTransform.AnchoredPosition.X - aside) < OffTheDoor / 2f))
                aside = at + (at > 0f ? OffTheDoor : -OffTheDoor);
            player.Visual.PosX = aside;
            map.CameraOnTarget(true, 0f);
            game.Host.Step(3);
            LayoutRebuilder.RebuildDirty();
            var before = SignsInSight(map, room);
            var (tell, line) = MapEventTable.Match("Avg_wm_demo_exit");
            page.StartRoutine(tell.Run(page, line));
            for (var frame = 0; frame < 600 && LineBox() == null; frame++)
                game.Host.Step();
            Assert.True(LineBox() != null, room + ": no line's box over the room");
            game.Host.StepSeconds(0.5);
            LayoutRebuilder.RebuildDirty();
            var under = SignsInSight(map, room);
            foreach (var (name, area) in before)
            {
                if (NearTheHero(area, player))
                    continue;
                Assert.True(under.TryGetValue(name, out var told), name + " at " + area + " is gone while the line is told");
                Assert.True(MathF.Abs(told.X - area.X) < 0.5f && MathF.Abs(told.Y - area.Y) < 0.5f,
                    name + " stood at " + area + " and moved to " + told + " as the line was told");
                checkedSigns++;
            }
            ReadOn(game, avg);
        }
        Assert.True(checkedSigns > 0 || doors.Count == 0 || ScriptedEntries.Contains(room), room + ": no door's sign was in sight off the hero");
    }

    /// <summary>
    /// Whether words standing over their door at <paramref name="area"/> come within
    /// <see cref="PromptPlacement.FigureClearance"/> of the hero along the wall: there they are moved off him.
    /// </summary>
    private static bool NearTheHero(Rect area, MistyHarbour.WalkMap.Figures.Player? player) =>
        PromptPlacement.HeroArea(player) is { } hero
        && area.XMax > hero.XMin - PromptPlacement.FigureClearance && area.XMin < hero.XMax + PromptPlacement.FigureClearance;

    /// <summary>How far off a door the hero stands while its words are checked against a line.</summary>
    private const float OffTheDoor = 450f;

    /// <summary>
    /// Every shipped room with signed doors, walked from wall to wall: each door's words in sight are drawn over
    /// their door, never brought in from the screen's edge, at one height while the hero is away from them, and no
    /// two of them over one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rooms))]
    public void Door_signs_stay_over_their_doors_and_off_one_another_from_wall_to_wall(string room)
    {
        if (!HasSigns(room))
            return;
        using var world = OpenRoom(room);
        Settle(world, WalkWorld.Page, 900);
        var frames = 0;
        var heights = new Dictionary<string, float>(StringComparer.Ordinal);
        world.WalkWallToWall(() =>
        {
            if (frames++ % 6 != 0)
                return;
            // Nor up and down as the hero walks, where he is nowhere near them.
            foreach (var (name, area) in SignsInSight(WalkWorld.Room, room))
            {
                if (NearTheHero(area, WalkWorld.Player))
                    continue;
                if (heights.TryGetValue(name, out var y))
                    Assert.True(MathF.Abs(area.Y - y) < 0.5f, name + " stood at a height of " + y + " and now at " + area.Y + ", the hero at " + PromptPlacement.HeroArea(WalkWorld.Player));
                heights[name] = area.Y;
            }
        });
        Assert.True(frames > 0, "the walk stepped no frame");
    }

    /// <summary>
    /// The words on the room's doors drawn in sight now, by name, each checked to stand over its door (its middle
    /// over the door's, unless it stands beside the hero a line keeps it off) and off every other.
    /// </summary>
    private static Dictionary<string, Rect> SignsInSight(MistyHarbour.WalkMap.WalkMap map, string room)
    {
        LayoutRebuilder.RebuildDirty();
        var screen = map.View!.WorldRect;
        var seen = new Dictionary<string, Rect>(StringComparer.Ordinal);
        foreach (var sign in map.SceneObject.GetComponentsInChildren<RoomSign>())
        {
            if (sign.keepInView || sign.SceneObject.GetComponentInParent<InteractiveItem>() is not { } door
                || sign.SceneObject.GetComponent<CanvasGroup>() is { Alpha: 0f })
                continue;
            var area = PromptPlacement.DrawnArea(sign.RectTransform!);
            if (!area.Overlaps(screen))
                continue;
            var name = room + "/" + door.SceneObject.Name + "/" + sign.SceneObject.Name;
            var over = door.RectTransform.WorldRect.Center.X;
            var own = new Rect(over - area.Width / 2f, area.Y, area.Width, area.Height);
            Assert.True(MathF.Abs(area.Center.X - over) < 0.5f || NearTheHero(own, map.GetPlayer()), name + " at " + area + " is not over its door, whose middle is at " + over + " (its own place " + PromptPlacement.HomePosition(sign.RectTransform!) + ", the hero at " + PromptPlacement.HeroArea(map.GetPlayer()) + ")");
            foreach (var (other, drawn) in seen)
                Assert.False(area.Overlaps(drawn), name + " at " + area + " is drawn over " + other + " at " + drawn);
            seen[name] = area;
        }
        return seen;
    }

    /// <summary>The store a room's signed doors are checked on: the prompt checks' own, with the old house's later doors standing.</summary>
    private static MistyHarbour.Story.State.PlayerData SignedRoomStore(string room)
    {
        var store = RoomStore(room, MistyHarbour.Looks.RoomLook.HeroStore());
        if (room == "WMC4S2R2B")
            store.SetFloat("WMC4S2Year1998State", 2f);
        return store;
    }

    private static bool WalkRunning() => MistyHarbour.Pages.PageViewData.WalkGame.pageView is MistyHarbour.WalkMap.WalkGame { IsGameRunning: true, CurMap: not null };

    /// <summary>Reads on, by clicks on the line as a player does, until no line is told over the room.</summary>
    private static void ReadOn(ShippedGame game, MistyHarbour.Story.Player.AvgPlayer avg, Action? eachFrameOfALine = null)
    {
        var quiet = 0;
        for (var frame = 0; frame < 60 * 40 && quiet < 60; frame++)
        {
            quiet = avg.IsTelling || avg.SceneObject.ActiveSelf ? 0 : quiet + 1;
            if (quiet == 0)
                eachFrameOfALine?.Invoke();
            if (quiet == 0 && frame % 20 == 0 && avg.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next)
                game.Driver.Click(next);
            else
                game.Host.Step();
        }
        Assert.True(quiet >= 60, "the line over the room never ended");
    }

    /// <summary>Where the box of the line told over the room stands; none while no line is.</summary>
    private static Rect? LineBox() =>
        (MistyHarbour.Story.Segments.GameManager.inst?.avgPlayer?.storyTeller as MistyHarbour.Story.Screen.StoryTellerUI)?.RoomLineBox;

    /// <summary>As <see cref="Door_signs_stand_clear_of_the_drawn_figure"/>, in a room whose signed doors stand only at a later state of the story.</summary>
    [Theory]
    [InlineData("WMC4S2R2B", "WMC4S2Year1998State", 2f)]
    public void Door_signs_of_a_later_state_stand_clear_of_the_drawn_figure(string room, string key, float value)
    {
        using var world = new RoomWorld(room, store => store.SetFloat(key, value));
        var at = room + " at " + key + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(AssertDoorSignsClearOfTheFigure(world, at) > 0, at + ": no signed door stands");
    }

    /// <summary>
    /// The chase's doors room, the hero at each numbered door he can go through: the door's number plate stays
    /// drawn with its prompt up, and the prompt stands clear of it rather than over it.
    /// </summary>
    [Fact]
    public void A_doors_number_plate_stays_drawn_clear_of_its_prompt()
    {
        using var world = new RoomWorld("WMC4S2R2B", store => store.SetFloat("WMC4S2Year1998State", 2f));
        var map = WalkWorld.Room;
        var page = WalkWorld.Page;
        Assert.True(Settle(world, page, 900), "the doors room to settle");
        var doorsChecked = 0;
        foreach (var door in map.SceneObject.GetComponentsInChildren<InteractiveItem>())
        {
            var plates = door.SceneObject.GetComponentsInChildren<RoomSign>().Where(s => !s.keepInView).ToList();
            if (plates.Count == 0)
                continue;
            WalkWorld.Player.Visual.PosX = door.RectTransform.AnchoredPosition.X;
            map.CameraOnTarget(true, 0f);
            world.Host.Step(3);
            Assert.True(Settle(world, page, 300), "the doors room to settle at " + door.SceneObject.Name);
            map.CameraOnTarget(true, 0f);
            world.Host.Step(2);
            LayoutRebuilder.RebuildDirty();
            if (map.CurrentItem != door || door.interactiveBtn is not { SceneObject.ActiveInHierarchy: true } shown)
                continue;
            var prompt = shown.RectTransform!.WorldRect;
            foreach (var plate in plates)
            {
                var at = PromptPlacement.DrawnArea(plate.RectTransform!);
                var where = door.SceneObject.Name + "/" + plate.SceneObject.Name + " " + at;
                Assert.False(plate.SceneObject.GetComponent<CanvasGroup>() is { Alpha: 0f }, where + " is not drawn while its door's prompt is up");
                Assert.False(prompt.Overlaps(at), where + " lies under its door's prompt " + prompt);
            }
            doorsChecked++;
        }
        Assert.True(doorsChecked > 0, "no numbered door's prompt was met");
    }

    /// <summary>With the hero at each signed door (any item carrying words) in turn, its signs are drawn clear of him; the number of doors checked.</summary>
    [Fact]
    public void A_door_sign_gives_way_to_its_prompt_while_the_prompt_is_up()
    {
        using var world = OpenRoom("Pier");
        var map = WalkWorld.Room;
        var player = WalkWorld.Player;
        Assert.True(Settle(world, WalkWorld.Page, 900), "the pier to settle");
        var door = map.SceneObject.Find("Content/WalkLine/Exit")!.GetComponent<InteractiveItem>()!;
        var sign = door.SceneObject.GetComponentInChildren<RoomSign>()!.SceneObject;

        var faults = new List<string>();
        foreach (var (offset, prompted) in new[] { (-500f, false), (0f, true), (-500f, false) })
        {
            player.Visual.PosX = door.RectTransform.AnchoredPosition.X + offset;
            map.CameraOnTarget(true, 0f);
            world.Host.Step(3);
            Assert.True(Settle(world, WalkWorld.Page, 300), "the pier to settle");
            map.CameraOnTarget(true, 0f);
            world.Host.Step(2);
            Assert.Equal(prompted, door.IsBtnShown);
            if (SignDrawn() == prompted)
                faults.Add((offset == 0f ? "at the door" : "away from the door") + ": the sign is " + (prompted ? "drawn stacked on the door's prompt" : "not drawn with no prompt up"));
        }
        Assert.Empty(faults);

        bool SignDrawn() => UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
            .Any(c => c.Quad.Color.A > 0.5f && Ancestors(c.Source.SceneObject).Contains(sign));
    }

    private static int AssertDoorSignsClearOfTheFigure(RoomWorld world, string room)
    {
        var map = WalkWorld.Room;
        var page = WalkWorld.Page;
        var player = WalkWorld.Player;
        Settle(world, page, 900);
        var doorsChecked = 0;
        foreach (var door in map.SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true))
        {
            var signs = door.SceneObject.GetComponentsInChildren<RoomSign>().Where(s => !s.keepInView).ToList();
            if (!door.SceneObject.ActiveInHierarchy || signs.Count == 0)
                continue;
            player.Visual.PosX = door.RectTransform.AnchoredPosition.X;
            map.CameraOnTarget(true, 0f);
            world.Host.Step(3);
            LayoutRebuilder.RebuildDirty();
            var figure = player.SceneObject.GetComponentsInChildren<Loom.Media.Figures.UIFigure>()
                .Select(f => f.DrawnWorldRect()).OfType<Rect>().ToList();
            Assert.NotEmpty(figure);
            foreach (var sign in signs)
            {
                var at = PromptPlacement.DrawnArea(sign.RectTransform!);
                foreach (var drawn in figure)
                    Assert.False(at.Overlaps(drawn), room + "/" + door.SceneObject.Name + ": the sign " + sign.SceneObject.Name + " " + at + " crosses the hero drawn at " + drawn);
            }
            doorsChecked++;
        }
        return doorsChecked;
    }

    /// <summary>A shipped room as the prompt checks see it (<see cref="RoomStore"/>).</summary>
    private static RoomWorld OpenRoom(string room) => new(room, store => RoomStore(room, store));

    /// <summary>The store the prompt checks open a room on: the forest's first visit seen, the hall's far door as it is once both ghosts are driven out.</summary>
    private static MistyHarbour.Story.State.PlayerData RoomStore(string room, MistyHarbour.Story.State.PlayerData store)
    {
        if (room == "Forest")
            store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
        store.SetFloat("C3S1R2BlockPass1", 1f);
        store.SetFloat("C3S1R2BlockPass2", 1f);
        return store;
    }

    /// <summary>Goes into each maze room not seen yet by a way of the room shown, and checks its prompts.</summary>
    private static int CheckEveryMazeRoom(RoomWorld world, MistyHarbour.WalkMap.GamePlay.MazeGamePlay maze, Rect screen)
    {
        var seen = new HashSet<float> { world.World.Store.GetFloat(MistyHarbour.WalkMap.GamePlay.MazeGamePlay.RoomIDKey) };
        var checkedPrompts = 0;
        while (maze.outPointDic.Values.FirstOrDefault(p => p.pointTypeEnum == MistyHarbour.WalkMap.GamePlay.MazeGamePlay.PointTypeEnum.Normal
            && float.TryParse(p.targetPoint?.SceneObject.Parent?.Name, System.Globalization.CultureInfo.InvariantCulture, out var to) && !seen.Contains(to)) is { } way)
        {
            var to = float.Parse(way.targetPoint!.SceneObject.Parent!.Name, System.Globalization.CultureInfo.InvariantCulture);
            WalkWorld.Player.Visual.PosX = way.LocalX;
            world.Host.StepUntil(() => WalkWorld.Room.CurrentItem is { interactiveBtn.SceneObject.ActiveInHierarchy: true } item && item.Visual.PosX == way.LocalX,
                "the way to maze room " + to, 120);
            world.Driver.Click(WalkWorld.Room.CurrentItem!.interactiveBtn!);
            world.Host.StepUntil(() => world.World.Store.GetFloat(MistyHarbour.WalkMap.GamePlay.MazeGamePlay.RoomIDKey) == to && !WalkWorld.Page.IsPlayAnimation,
                "maze room " + to, 300);
            seen.Add(to);
            var inRoom = CheckItemPrompts(world, "MazeRoom " + to, screen);
            Assert.True(inRoom > 0, "maze room " + to + ": no way's prompt was met");
            checkedPrompts += inRoom;
        }
        Assert.True(maze.roomDatas.Length == seen.Count, "maze rooms gone into: " + string.Join(", ", seen) + " of " + maze.roomDatas.Length
            + "; ways of the last: " + string.Join(", ", maze.outPointDic.Values.Select(p => p.Name + ">" + p.targetPoint?.SceneObject.Parent?.Name)));
        return checkedPrompts;
    }

    /// <summary>With the player standing at each item of the room shown in turn, its prompt is checked; the number checked.</summary>
    private static int CheckItemPrompts(RoomWorld world, string room, Rect screen)
    {
        var map = WalkWorld.Room;
        var page = WalkWorld.Page;
        var player = WalkWorld.Player;
        var checkedPrompts = 0;
        foreach (var item in map.SceneObject.GetComponentsInChildren<InteractiveItem>(includeInactive: true))
        {
            if (!item.SceneObject.ActiveInHierarchy || !page.IsGameRunning)
                continue;
            player.Visual.PosX = item.RectTransform.AnchoredPosition.X;
            map.CameraOnTarget(true, 0f);
            world.Host.Step(3);
            if (!Settle(world, page, 300))
                continue;
            map.CameraOnTarget(true, 0f);
            world.Host.Step(2);
            LayoutRebuilder.RebuildDirty();
            var shown = item.data?.interactiveType == InteractiveType.ShowBtnOnPlayer ? player.interactiveButton : item.interactiveBtn;
            if (map.CurrentItem != item || shown is not { SceneObject.ActiveInHierarchy: true } || !page.IsGameRunning)
                continue;
            var prompt = shown.RectTransform!.WorldRect;
            var head = PromptPlacement.HeadOf(player.RectTransform.WorldRect);
            var where = room + "/" + item.SceneObject.Name + ": its prompt " + prompt;
            Assert.True(Inside(prompt, screen), where + " is not wholly on the screen " + screen);
            // Nor pressed against the screen's edge: it keeps the margin the screen's buttons keep.
            Assert.True(Inside(prompt, Within(screen, PromptPlacement.ScreenMargin)), where + " is closer than " + PromptPlacement.ScreenMargin + " to the edge of the screen " + screen);
            // What it draws past its rect (an arrow over its plate) is on the screen too.
            if (DrawnUnder(shown.SceneObject) is { } drawnPrompt)
                Assert.True(Inside(drawnPrompt, screen), where + " draws past the screen " + screen + ": " + drawnPrompt);
            Assert.False(prompt.Overlaps(head), where + " covers the player's head " + head);
            // The head as it is drawn: the top of what the figure's own pictures cover.
            if (DrawnFigure(player) is { } drawn)
                Assert.False(prompt.Overlaps(PromptPlacement.HeadOf(drawn)), where + " covers the head drawn at " + PromptPlacement.HeadOf(drawn) + " (figure drawn over " + drawn + ")");
            // Nor across the figure lower down: a pick-up's prompt stands above the head, not at the waist.
            foreach (var figure in player.SceneObject.GetComponentsInChildren<Loom.Media.Figures.UIFigure>().Select(f => f.DrawnWorldRect()).OfType<Rect>())
                Assert.False(prompt.Overlaps(figure), where + " crosses the hero drawn at " + figure);
            // Nor over the words on its own door where they are still drawn (a door's sign gives way to its prompt).
            foreach (var sign in item.SceneObject.GetComponentsInChildren<RoomSign>().Where(s => !s.keepInView && s.SceneObject.GetComponent<CanvasGroup>() is not { Alpha: 0f }))
                Assert.False(prompt.Overlaps(PromptPlacement.DrawnArea(sign.RectTransform!)), where + " lies on its door's sign " + PromptPlacement.DrawnArea(sign.RectTransform!));
            Assert.Contains(shown.SceneObject, EventSystemHits(prompt.Center));
            foreach (var (name, button) in ScreenButtons(page, map))
            {
                Assert.False(button.Overlaps(prompt), room + ": " + name + " " + button + " lies on the prompt of " + item.SceneObject.Name + " " + prompt);
                Assert.False(button.Overlaps(head), room + ": " + name + " " + button + " lies on the player's head " + head + " at " + item.SceneObject.Name);
                if (IsDoor(item))
                    Assert.False(button.Overlaps(item.RectTransform.WorldRect), room + ": " + name + " " + button + " lies on the door " + item.SceneObject.Name);
            }
            checkedPrompts++;
        }
        return checkedPrompts;
    }

    /// <summary>What the draw pass draws for the object and everything under it; none when nothing of it is drawn.</summary>
    private static Rect? DrawnUnder(SceneObject target)
    {
        var corners = UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
            .Where(c => c.Quad.Color.A > 0f && Ancestors(c.Source.SceneObject).Contains(target))
            .SelectMany(c => new[] { c.Quad.BottomLeft, c.Quad.TopLeft, c.Quad.TopRight, c.Quad.BottomRight })
            .ToList();
        if (corners.Count == 0)
            return null;
        return Rect.FromMinMax(corners.Aggregate(System.Numerics.Vector2.Min), corners.Aggregate(System.Numerics.Vector2.Max));
    }

    /// <summary>
    /// A button standing on the walk line by itself (a pick-up's, the light's way out, the forest's bamboo): the
    /// player walks up to it by keys, and it is drawn wholly on the screen and off the player's head, and a click
    /// where it is drawn acts; walked away from the place it stands at, it is gone again.
    /// </summary>
    [Theory]
    [InlineData("Attic", "Candle1/Here/Btn")]
    [InlineData("Attic", "Bag/Here/Btn")]
    [InlineData("Attic", "LightDoor/Here/Btn")]
    [InlineData("Forest", "CutBamboo")]
    public void A_standing_button_is_read_off_the_head_on_the_screen_and_acts_where_the_player_stands(string room, string path)
    {
        using var world = new RoomWorld(room, store =>
        {
            store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
            store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_Axe, 1f);
            store.SetFloat("WMAtticCanEscape", 1f);
        });
        var map = WalkWorld.Room;
        var page = WalkWorld.Page;
        var player = WalkWorld.Player;
        var screen = world.World.Pages.Canvas.RectTransform!.WorldRect;
        Assert.True(Settle(world, page, 900), room + " never ran");
        var button = map.walkLine!.SceneObject.Find(path)!.GetComponent<Button>()!;
        bool Shown() => button.SceneObject.ActiveInHierarchy && map.IsStandingPromptShown(button);
        var key = button.RectTransform!.WorldRect.Center.X < player.RectTransform.WorldRect.Center.X ? Key.A : Key.D;
        world.Driver.KeyDown(key);
        try
        {
            world.Host.StepUntil(Shown, "walking up to " + path, 60 * 20);
        }
        finally
        {
            world.Driver.KeyUp(key);
        }
        world.Host.Step(40);
        LayoutRebuilder.RebuildDirty();
        Assert.True(Shown(), path + " went as the player stopped by it");
        var drawn = button.RectTransform!.WorldRect;
        var head = PromptPlacement.HeadOf(player.RectTransform.WorldRect);
        Assert.True(Inside(drawn, screen), room + "/" + path + " " + drawn + " is not wholly on the screen " + screen);
        Assert.False(drawn.Overlaps(head), room + "/" + path + " " + drawn + " covers the player's head " + head);
        if (DrawnFigure(player) is { } figure)
            Assert.False(drawn.Overlaps(PromptPlacement.HeadOf(figure)), room + "/" + path + " " + drawn + " covers the head drawn at " + PromptPlacement.HeadOf(figure));
        Assert.Contains(button.SceneObject, EventSystemHits(drawn.Center));
        var pressed = 0;
        button.OnClick.AddListener(() => pressed++);
        world.Driver.Click(button);
        Assert.Equal(1, pressed);
    }

    [Theory]
    [InlineData("Attic", "Bag/Here/Btn")]
    [InlineData("Forest", "CutBamboo")]
    public void A_standing_button_moved_to_be_read_is_still_shown_only_from_where_it_stands(string room, string path)
    {
        using var world = new RoomWorld(room, store =>
        {
            store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
            store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_Axe, 1f);
        });
        var map = WalkWorld.Room;
        var player = WalkWorld.Player;
        Assert.True(Settle(world, WalkWorld.Page, 900), room + " never ran");
        var button = map.walkLine!.SceneObject.Find(path)!.GetComponent<Button>()!;
        bool Shown() => button.SceneObject.ActiveInHierarchy && map.IsStandingPromptShown(button);
        var key = button.RectTransform!.WorldRect.Center.X < player.RectTransform.WorldRect.Center.X ? Key.A : Key.D;
        world.Driver.KeyDown(key);
        try
        {
            world.Host.StepUntil(Shown, "walking up to " + path, 60 * 20);
            // On through the stretch it stands at, wherever it is drawn: once past it, it is gone.
            world.Host.StepUntil(() => !Shown(), "walking past " + path, 60 * 5);
        }
        finally
        {
            world.Driver.KeyUp(key);
        }
        var home = PromptPlacement.HomeRect(button.RectTransform!);
        var x = player.RectTransform.WorldRect.Center.X;
        Assert.True(x >= home.XMax || x <= home.XMin, "the button went while the player still stood at its place " + home + " (player at " + x + ")");
        Assert.True(MathF.Abs(x - home.Center.X) < home.Width, "the button went long before the player left its place " + home + " (player at " + x + ")");
    }

    /// <summary>A prompt at the screen's edge is drawn wholly inside it, and lifted off a head it would cover.</summary>
    [Theory]
    [InlineData(-60f, 500f, 48f, 500f)]
    [InlineData(1800f, 500f, 1652f, 500f)]
    [InlineData(900f, 1050f, 900f, 968f)]
    [InlineData(900f, 420f, 900f, 560f)]
    public void A_prompt_is_moved_inside_the_screen_and_off_the_head(float x, float y, float expectX, float expectY)
    {
        using var host = Loom.Headless.HeadlessHost.Create();
        var screen = new Rect(0, 0, 1920, 1080);
        var figure = new Rect(880, 200, 140, 350);
        var canvasObject = SceneObject.CreateUI("Screen");
        canvasObject.AddComponent<Canvas>();
        var prompt = SceneObject.CreateUI("Prompt", canvasObject).RectTransform!;
        prompt.AnchorMin = prompt.AnchorMax = System.Numerics.Vector2.Zero;
        prompt.Pivot = System.Numerics.Vector2.Zero;
        prompt.SizeDelta = new System.Numerics.Vector2(220, 64);
        prompt.AnchoredPosition = new System.Numerics.Vector2(x, y);
        host.Step();
        LayoutRebuilder.RebuildDirty();
        var origin = prompt.WorldRect.Position - new System.Numerics.Vector2(x, y);

        PromptPlacement.Place(prompt, Shift(screen, origin), Shift(figure, origin), []);

        Assert.Equal(expectX, prompt.AnchoredPosition.X, 1f);
        Assert.Equal(expectY, prompt.AnchoredPosition.Y, 1f);
    }

    /// <summary>Steps until the room runs with no line told and no command waiting; false when it does not within the frames.</summary>
    private static bool Settle(RoomWorld world, MistyHarbour.WalkMap.WalkGame page, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (page.IsGameRunning && !RoomDisplayAside.IsLineTold && page.MapEventList.Count == 0 && !page.IsHandlingMapEvent)
                return true;
            world.Host.Step();
        }
        return false;
    }

    /// <summary>What the figure's own pictures cover on the screen, its prompt left out; none when nothing of it is drawn.</summary>
    private static Rect? DrawnFigure(MistyHarbour.WalkMap.Figures.Player player)
    {
        var prompt = player.interactiveButton?.SceneObject;
        var quads = UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
            .Where(c => c.Quad.Color.A > 0f && Ancestors(c.Source.SceneObject).Contains(player.SceneObject) && (prompt == null || !Ancestors(c.Source.SceneObject).Contains(prompt)))
            .SelectMany(c => new[] { c.Quad.BottomLeft, c.Quad.TopLeft, c.Quad.TopRight, c.Quad.BottomRight })
            .ToList();
        if (quads.Count == 0)
            return null;
        return Rect.FromMinMax(quads.Aggregate(System.Numerics.Vector2.Min), quads.Aggregate(System.Numerics.Vector2.Max));
    }

    private static Rect Within(Rect area, float margin) => new(area.X + margin, area.Y + margin, area.Width - 2 * margin, area.Height - 2 * margin);

    private static Rect Shift(Rect area, System.Numerics.Vector2 by) => new(area.X + by.X, area.Y + by.Y, area.Width, area.Height);

    private static bool IsDoor(InteractiveItem item) =>
        item.data?.content?.Contains(MistyHarbour.WalkMap.WalkGame.EnterMapEventPrefix, StringComparison.Ordinal) == true;

    private static IEnumerable<SceneObject> EventSystemHits(System.Numerics.Vector2 point) =>
        EventSystem.RaycastAll(point).Select(h => h.SceneObject).OfType<SceneObject>().SelectMany(Ancestors);

    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            yield return at;
    }

    /// <summary>The buttons drawn on the screen over the room: the page's bag and the room's own, outside its walk line and windows.</summary>
    private static IEnumerable<(string Name, Rect Rect)> ScreenButtons(MistyHarbour.WalkMap.WalkGame page, MistyHarbour.WalkMap.WalkMap map)
    {
        if (page.bagBtn is { SceneObject.ActiveInHierarchy: true } bag)
            yield return ("the bag button", bag.RectTransform!.WorldRect);
        foreach (var button in map.SceneObject.GetComponentsInChildren<Button>())
        {
            if (Ancestors(button.SceneObject).Contains(map.content!.SceneObject) || button.SceneObject.GetComponentInParent<WalkGameWindow>() != null)
                continue;
            if (CanvasGroup.EffectiveAlpha(button.SceneObject) > 0f)
                yield return (button.SceneObject.Name, button.RectTransform!.WorldRect);
        }
    }

    private static bool Inside(Rect inner, Rect outer) => ScreenRects.Inside(inner, outer);
}
