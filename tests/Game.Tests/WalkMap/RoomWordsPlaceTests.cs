using System.Text.Json;
using Loom;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// Where a room's words stand on the screen: a way's sign in the hedge maze is drawn whole on the screen wherever
/// the view has scrolled, and a card of words a room shows over the walk (the maze's loading and fall cards)
/// stands clear of the figure, whose place along the walk it cannot know.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomWordsPlaceTests
{
    private static readonly Rect Screen = new(0f, 0f, 1920f, 1080f);

    private static bool Inside(Rect area) =>
        area.XMin >= Screen.XMin - 0.5f && area.XMax <= Screen.XMax + 0.5f && area.YMin >= Screen.YMin - 0.5f && area.YMax <= Screen.YMax + 0.5f;

    /// <summary>
    /// The lamp gallery's two doors each carry a sign: walking from wall to wall, the sign of a door the view has
    /// left stays with its door, never drawn over the other door's sign (which left one glyph of it peeking out).
    /// </summary>
    [Fact]
    public void A_door_sign_out_of_view_stays_with_its_door_off_the_other_doors_sign()
    {
        using var room = new RoomWorld("LampGallery");
        room.Host.StepSeconds(0.5);
        var signs = WalkWorld.Room.SceneObject.GetComponentsInChildren<RoomSign>().ToDictionary(s => (Component)s.SceneObject.GetComponent<Loom.UI.Image>()!, s => s.SceneObject.Path);
        Assert.Equal(2, signs.Count);
        var frames = 0;
        room.WalkWallToWall(() =>
        {
            if (frames++ % 10 != 0)
                return;
            var drawn = Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
                .Where(c => signs.ContainsKey(c.Source))
                .Select(c => (Path: signs[c.Source], Area: new Rect(c.Quad.BottomLeft, c.Quad.TopRight - c.Quad.BottomLeft)))
                .Where(sign => sign.Area.Overlaps(Screen))
                .ToList();
            if (drawn.Count == 2)
            {
                Assert.False(drawn[0].Area.Overlaps(drawn[1].Area),
                    drawn[0].Path + " at " + drawn[0].Area + " is drawn over " + drawn[1].Path + " at " + drawn[1].Area + ", at x " + WalkWorld.Player.Visual.PosX);
            }
        });
        Assert.True(frames > 0, "the walk stepped no frame");
    }

    [Fact]
    public void The_mazes_signs_are_drawn_whole_on_the_screen_across_the_walk()
    {
        using var room = new RoomWorld("MazeRoom_FromRooms");
        room.Host.StepSeconds(0.5);
        var maze = (MazeGamePlay)WalkWorld.Room.gamePlay!;
        Assert.NotEmpty(maze.Signs);

        var atTheEdge = 0;
        var atASign = 0;
        var player = WalkWorld.Room.GetPlayer()!;
        room.WalkWallToWall(() =>
        {
            var figure = player.RectTransform.WorldRect;
            var head = PromptPlacement.HeadOf(PromptPlacement.FigureArea(player.SceneObject, figure));
            foreach (var sign in maze.Signs)
            {
                var drawn = PromptPlacement.DrawnArea(sign);
                Assert.True(Inside(drawn), sign.SceneObject.Path + " is drawn at " + drawn + ", past the screen's edge");
                // Standing at a sign, the player's head stays in sight: the board stands above it.
                if (sign.SceneObject.ActiveInHierarchy && drawn.XMin < head.XMax && head.XMin < drawn.XMax)
                {
                    atASign++;
                    Assert.False(drawn.Overlaps(head), sign.SceneObject.Path + " is drawn at " + drawn + ", over the head at " + head);
                }
                if (drawn.XMax >= Screen.XMax - PromptPlacement.ScreenMargin - 1f || drawn.XMin <= Screen.XMin + PromptPlacement.ScreenMargin + 1f)
                    atTheEdge++;
            }
        });
        // The walk brought a way's sign to the edge it would have crossed.
        Assert.True(atTheEdge > 0, "no sign came to the screen's edge");
        Assert.True(atASign > 0, "the walk never stood the player at a sign");
    }

    /// <summary>The rooms whose windows include a card of words: no control, not over the whole room.</summary>
    public static TheoryData<string, string> WordCards()
    {
        var data = new TheoryData<string, string>();
        var root = ContentLocator.FindRoot()!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            if (RoomWindowOverlapTests.EntryOf(json.RootElement) is not { } entry)
                continue;
            foreach (var card in Cards(json.RootElement))
                data.Add(Path.GetFileNameWithoutExtension(file) + "_" + entry, card);
        }
        return data;
    }

    private static IEnumerable<string> Cards(JsonElement node)
    {
        var name = node.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
        if (name.StartsWith(PanelGroundCheck.WindowPrefix, StringComparison.Ordinal))
        {
            var text = node.GetRawText();
            var stretched = node.TryGetProperty("rect", out var r) && r.TryGetProperty("anchorMax", out var max) && max[0].GetSingle() == 1f
                && r.TryGetProperty("anchorMin", out var min) && min[0].GetSingle() == 0f;
            if (!stretched && text.Contains("\"Label\"", StringComparison.Ordinal)
                && !new[] { "\"Button\"", "\"Slider\"", "\"Toggle\"", "\"InputField\"" }.Any(c => text.Contains(c, StringComparison.Ordinal)))
                yield return name;
            yield break;
        }
        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                foreach (var card in Cards(child))
                    yield return card;
            }
        }
    }

    [Theory]
    [MemberData(nameof(WordCards))]
    public void A_card_of_words_over_the_walk_stands_clear_of_the_figure(string entry, string window)
    {
        using var room = new RoomWorld(entry, store => store.SetFloat(ForestGamePlay.key_BirdState, 1f));
        room.Host.StepSeconds(0.5);
        WalkWorld.Room.ShowWindow(window);
        room.Host.Step(2);
        var card = WalkWorld.Room.SceneObject.GetComponentsInChildren<WalkGameWindow>(true).Single(w => w.SceneObject.Name == window);
        Assert.True(card.SceneObject.ActiveInHierarchy, window + " did not open");
        var player = WalkWorld.Player;
        var figure = PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect);
        var at = PromptPlacement.DrawnArea(card.RectTransform!);

        // The figure walks the whole width: the card keeps above its head or below its feet.
        Assert.True(at.YMin >= figure.YMax || at.YMax <= figure.YMin, window + " at " + at + " lies across the figure at " + figure);
        Assert.True(Inside(at), window + " at " + at + " crosses the screen's edge");
    }

    /// <summary>
    /// The words of a loss of sanity are scattered over the room but never over the hero as he is drawn, wherever
    /// along the walk he stands when the loss comes.
    /// </summary>
    [Theory]
    [InlineData("LampGallery")]
    [InlineData("Pier")]
    [InlineData("WMC4S2R1B")]
    public void The_words_of_a_sanity_loss_stand_clear_of_the_hero(string entry)
    {
        using var room = new RoomWorld(entry);
        var words = LossWords(room);
        var player = WalkWorld.Player;
        var shown = 0;
        for (var step = 1; step <= 5; step++)
        {
            LoseAt(room, step);
            room.Host.Step();
            var hero = PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect);
            foreach (var word in words.textList!.Where(w => w.SceneObject.ActiveInHierarchy))
            {
                shown++;
                Assert.False(word.RectTransform.WorldRect.Overlaps(hero), entry + ": the word \"" + word.Text + "\" at " + word.RectTransform.WorldRect + " lies over the hero drawn at " + hero);
            }
        }
        Assert.True(shown > 0, entry + ": no word of the loss was shown");
    }

    /// <summary>
    /// The words of a loss stay clear of the hero as he walks on into them from where the loss came, either way,
    /// and of every door's sign and prompt, shown then or coming as he walks.
    /// </summary>
    [Theory]
    [InlineData("LampGallery")]
    [InlineData("Pier")]
    [InlineData("WMC4S2R1B")]
    public void The_words_of_a_sanity_loss_stay_clear_of_the_walking_hero_and_the_doors(string entry)
    {
        using var room = new RoomWorld(entry);
        var words = LossWords(room);
        var player = WalkWorld.Player;
        var signs = WalkWorld.Room.SceneObject.GetComponentsInChildren<RoomSign>(true);
        var shown = 0;
        for (var step = 1; step <= 5; step++)
        {
            LoseAt(room, step);
            var key = step % 2 == 0 ? Loom.Key.A : Loom.Key.D;
            room.Driver.KeyDown(key);
            try
            {
                for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(5); frame++)
                {
                    room.Host.Step();
                    var hero = PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect);
                    var kept = signs.Where(s => s.SceneObject.ActiveInHierarchy).Select(s => (s.SceneObject.Path, PromptPlacement.DrawnArea(s.RectTransform!)))
                        .Concat(WalkWorld.Room.Items.Select(i => i.interactiveBtn).Append(player.interactiveButton)
                            .Where(b => b != null && b.SceneObject.ActiveInHierarchy)
                            .Select(b => (b!.SceneObject.Path, PromptPlacement.DrawnArea(b.SceneObject.RectTransform!))))
                        .Append(("the hero", hero)).ToList();
                    foreach (var word in words.textList!.Where(w => w.SceneObject.ActiveInHierarchy && w.Color.A > 0.01f))
                    {
                        shown++;
                        var at = word.RectTransform.WorldRect;
                        foreach (var (what, area) in kept)
                            Assert.False(at.Overlaps(area), entry + ": the word \"" + word.Text + "\" at " + at + " lies over " + what + " at " + area + ", frame " + frame + " of walk " + step);
                    }
                }
            }
            finally
            {
                room.Driver.KeyUp(key);
            }
        }
        Assert.True(shown > 0, entry + ": no word of the loss was shown");
    }

    /// <summary>
    /// A loss of sanity, alone or followed at once by another (a touch that hurts in steps), tells of itself in one
    /// notice at a time, its phrase whole, kept <see cref="LowSanDisplayer.ButtonClearance"/> off every button of the
    /// screen (the bag, the menu, the notebook): never words piled over the floor, none touching a button.
    /// </summary>
    [Theory]
    [InlineData("LampGallery")]
    [InlineData("Pier")]
    [InlineData("WMC4S2R1B")]
    public void A_loss_of_sanity_tells_of_itself_in_one_notice_clear_of_the_screens_buttons(string entry)
    {
        using var room = new RoomWorld(entry);
        var words = LossWords(room);
        var shown = 0;
        for (var step = 1; step <= 5; step++)
        {
            LoseAt(room, step);
            for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(4); frame++)
            {
                if (frame == Loom.Headless.HeadlessHost.FramesFor(0.4))
                    WalkWorld.Page.ChangePlayerSan(-1);
                room.Host.Step();
                var up = words.textList!.Where(w => w.SceneObject.ActiveInHierarchy && w.Color.A > 0.01f).ToList();
                Assert.True(up.Count <= 1, entry + ": " + up.Count + " notices of the loss at once: " + string.Join(", ", up.Select(w => "\"" + w.Text + "\" at " + w.RectTransform.WorldRect)));
                foreach (var word in up)
                {
                    shown++;
                    Assert.Equal(MistyHarbour.Toolkit.Text.FadeTextGroupEffect.Phrase(words.message), word.Text);
                    AssertClearOfTheButtons(word, entry + ", loss " + step);
                }
            }
        }
        Assert.True(shown > 0, entry + ": no notice of the loss was shown");
    }

    /// <summary>
    /// Wherever a loss's notice falls, over many losses along the whole walk: it stands
    /// <see cref="LowSanDisplayer.ButtonClearance"/> off every button of the screen.
    /// </summary>
    [Theory]
    [InlineData("LampGallery")]
    [InlineData("Pier")]
    [InlineData("WMC4S2R1B")]
    public void A_loss_of_sanitys_notice_never_stands_against_a_button(string entry)
    {
        using var room = new RoomWorld(entry);
        var words = LossWords(room);
        var placed = 0;
        for (var loss = 0; loss < 120; loss++)
        {
            words.random = new Random(loss);
            LoseAt(room, 1 + loss % 5);
            room.Host.Step();
            foreach (var word in words.textList!.Where(w => w.SceneObject.ActiveInHierarchy))
            {
                placed++;
                AssertClearOfTheButtons(word, entry + ", loss " + loss);
            }
        }
        Assert.True(placed > 0, entry + ": no notice of a loss was placed");
    }

    /// <summary>The notice stands <see cref="LowSanDisplayer.ButtonClearance"/> off every button of the screen.</summary>
    private static void AssertClearOfTheButtons(Loom.UI.Label word, string when)
    {
        var at = word.RectTransform.WorldRect;
        foreach (var (name, button) in ScreenButtons())
            Assert.False(at.Overlaps(PromptPlacement.Grown(button, LowSanDisplayer.ButtonClearance - 0.5f)),
                when + ": the notice at " + at + " is within " + LowSanDisplayer.ButtonClearance + " of " + name + " at " + button);
    }

    /// <summary>The buttons the page shows over the room, outside the room's walk line (its doors' and items' prompts).</summary>
    private static IEnumerable<(string Name, Rect Rect)> ScreenButtons()
    {
        var line = WalkWorld.Room.content!.SceneObject;
        foreach (var control in WalkWorld.Page.SceneObject.GetComponentsInChildren<Loom.UI.Selectable>())
        {
            if (control.SceneObject.IsChildOf(line) || control.TargetGraphic is not { IsActiveAndEnabled: true } face || face.Color.A <= LowSanDisplayer.UnseenAlpha
                || Loom.UI.CanvasGroup.EffectiveAlpha(control.SceneObject) <= 0f)
                continue;
            yield return (control.SceneObject.Path, control.SceneObject.RectTransform!.WorldRect);
        }
    }

    /// <summary>The room's words of a loss, settled in and scattered the same way on every run.</summary>
    private static MistyHarbour.Toolkit.Text.FadeTextGroupEffect LossWords(RoomWorld room)
    {
        room.Host.StepSeconds(0.5);
        var words = WalkWorld.Page.lowSanDisplayer!.sanLossText!;
        words.random = new Random(75);
        return words;
    }

    /// <summary>The hero stands at the step's sixth of the walk line, the view on him, and loses a point of sanity.</summary>
    private static void LoseAt(RoomWorld room, int step)
    {
        var walkLine = WalkWorld.Room.walkLine!.RectTransform!.Rect;
        WalkWorld.Player.Visual.PosX = walkLine.XMin + walkLine.Width * step / 6f;
        WalkWorld.Room.CameraOnTarget(true, 0f);
        room.World.Store.SetFloat("san", 100f);
        room.Host.Step(3);
        WalkWorld.Page.ChangePlayerSan(-1);
    }

    /// <summary>A notice over the walk stands above the hero where its band would cross his figure as it is drawn, wherever he stands.</summary>
    [Theory]
    [InlineData("Pier", "PlayNotice_pier_look_back")]
    [InlineData("WMC4S2R1B", "PlayNotice_门闩拉开了")]
    public void A_notice_over_the_walk_stands_clear_of_the_hero(string entry, string notice)
    {
        using var room = new RoomWorld(entry);
        room.Host.StepSeconds(0.5);
        var page = WalkWorld.Page;
        var player = WalkWorld.Player;
        var walkLine = WalkWorld.Room.walkLine!.RectTransform!.Rect;
        var crossed = 0;
        for (var step = 1; step <= 5; step++)
        {
            player.Visual.PosX = walkLine.XMin + walkLine.Width * step / 6f;
            WalkWorld.Room.CameraOnTarget(true, 0f);
            room.Host.Step(3);
            page.AddMapEvent(notice);
            room.Host.Step(3);
            room.World.Pages.WaitOnTop(PageViewData.NoticeView);
            var view = (NoticeView)PageViewData.NoticeView.pageView!;
            room.Host.StepUntil(() => view.fadeGroup!.Alpha >= 0.99f, "the notice's words", 300);
            var hero = PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect);
            var band = view.mask!.SceneObject.Parent!.RectTransform!.WorldRect;
            if (band.XMin < hero.XMax && hero.XMin < band.XMax)
                crossed++;
            Assert.False(band.Overlaps(hero), entry + ": the notice at " + band + " lies over the hero drawn at " + hero);
            Assert.True(Inside(band), entry + ": the notice at " + band + " crosses the screen's edge");
            room.Host.StepUntil(() => !page.IsShowNotice, "the notice to go", 900);
        }
        Assert.True(crossed > 0, entry + ": the hero never stood under the notice");
    }
}
