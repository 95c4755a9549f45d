using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SequenceInput;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Pages.Home;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Phone;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The demo as a first-time player meets it: the puzzles on the way up the lighthouse, each failed once, left
/// and entered again before it is solved through real clicks, drags and walks; the tile check's look-alike
/// turns; the clue board's goal and solved state; and the map chooser's explored pier. This part holds the
/// class's fixture attribute; other parts of the class add to it without one.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed partial class FirstPlayerTests
{
    // ---------------------------------------------------------------- walking the shipped game

    /// <summary>The built game, continued from an automatic save at the scene before the lighthouse walk.</summary>
    private static ShippedGame ContinueAtTheLighthouse(string name = "first-player", Action<PlayerData>? more = null)
    {
        var game = new ShippedGame(name, store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
            store.SetFloat(FlowKeys.San, 45);
            more?.Invoke(store);
        });
        game.ClickTitle(p => p.continueGameBtn);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");
        return game;
    }

    private static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Room;

    private static InteractiveItem Item(string name) => ShippedGame.RoomItem(name);

    /// <summary>Holds A or D towards the item until its button shows, then lets go.</summary>
    private static void WalkUpTo(ShippedGame game, string name) => game.WalkUpTo(name);

    /// <summary>Walks up to the item and clicks its button.</summary>
    private static void Use(ShippedGame game, string name)
    {
        WalkUpTo(game, name);
        game.Driver.Click(Item(name).interactiveBtn!);
        game.Host.Step(2);
    }

    /// <summary>Once the note is read, walks up to the gallery door and draws its bolt there.</summary>
    private static void DrawTheBolt(ShippedGame game)
    {
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMDemoNoteRead") > 0f && ShippedGame.Page.IsGameRunning && ShippedGame.Page.MapEventList.Count == 0,
            "the note read", 600);
        Assert.Equal(0f, ShippedGame.Store.GetFloat("WMDemoGalleryDoor"));
        Use(game, "DoorBolt");
        game.ReadStory("the bolt's line");
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMDemoGalleryDoor") > 0f, "the bolt drawn", 600);
    }

    /// <summary>Walks up to the stand and opens its window.</summary>
    private static GameContainerWindow Open(ShippedGame game, string name)
    {
        Use(game, name);
        game.Host.StepUntil(() => Room.OpenedWindows.Any(w => w.Name == "Window_" + name), "the window " + name, 240);
        game.Host.Step(2);
        return (GameContainerWindow)Room.OpenedWindows.Single(w => w.Name == "Window_" + name);
    }

    private static void Close(ShippedGame game, GameContainerWindow window)
    {
        game.Driver.Click(window.closeBtn!);
        game.Host.StepUntil(() => !Room.OpenedWindows.Contains(window) && ShippedGame.Page.IsGameRunning, "the window to close", 240);
        game.Host.Step(2);
    }

    /// <summary>Waits for the line to be on screen, then reads it away.</summary>
    private static void ReadLine(ShippedGame game, string text)
    {
        try
        {
            // A long line may be broken where the box wraps it: between two characters, or at a space it takes.
            game.Host.StepUntil(() => game.Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == text
                || t.Replace("\n", " ", StringComparison.Ordinal) == text), "the line " + text, 900);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException(e.Message + "; on screen: " + string.Join(" | ", game.Driver.VisibleTexts()), e);
        }
        game.ReadStory(text);
    }

    private static void Walk(ShippedGame game, string door, string room)
    {
        Use(game, door);
        game.WaitForWalk(room);
    }

    private static bool Lit(string puzzle) => Room.SceneObject.FindDescendant(puzzle + "Lamp")!.FindDescendant("Lit")!.ActiveSelf;

    // ---------------------------------------------------------------- the puzzles, one by one

    private static void Piano(ShippedGame game)
    {
        var window = Open(game, "Piano");
        var piano = (PianoGame)window.gameContent!;
        Assert.True(game.Driver.IsShown("琴盖上贴着守灯人的字条：“从左数第五键、第三键、第一键、第三键、第五键——那首老歌。”"));

        // A wrong tune: every note shows on the staff, the line says so and the staff is cleared, keys whole.
        foreach (var key in new[] { 0, 1, 2, 3, 4 })
            game.Driver.Click(piano.keyDatas[key].btn!);
        Assert.All(piano.keyImages, note => Assert.True(note.SceneObject.ActiveSelf));
        ReadLine(game, "这段旋律不对，再听听看。");
        game.Host.StepSeconds(PianoGame.KeyFlashTime + 0.1);
        Assert.All(piano.keyImages, note => Assert.False(note.SceneObject.ActiveSelf));
        Assert.All(piano.keyDatas, key => Assert.Equal(1f, key.btn!.TargetGraphic!.Color.A));

        // Left in the middle of a flash and entered again: every key is there.
        game.Driver.Click(piano.keyDatas[5].btn!);
        Close(game, window);
        window = Open(game, "Piano");
        Assert.All(piano.keyDatas, key => Assert.Equal(Color.White, key.btn!.TargetGraphic!.Color));
        Assert.All(piano.keyImages, note => Assert.False(note.SceneObject.ActiveSelf));

        foreach (var key in piano.correctPassword)
            game.Driver.Click(piano.keyDatas[key].btn!);
        ReadLine(game, "就是这首歌，守灯人常哼的那首。");
        Assert.Equal(1f, ShippedGame.Store.GetFloat(piano.successResult));
        game.Host.Step(2);
        // The found tune leaves the keyboard whole: no key goes dark.
        game.Host.StepSeconds(PianoGame.KeyFlashTime + 0.1);
        Assert.All(piano.keyDatas, key => Assert.Equal(Color.White, key.btn!.TargetGraphic!.Color));
        Assert.True(Lit("Piano"));
        Close(game, window);
    }

    private static void Cabinet(ShippedGame game, PuzzleSolver solver)
    {
        var window = Open(game, "Mechanism");
        var cabinet = (TapByOrderGame)window.gameContent!;
        Assert.True(game.Driver.IsShown("柜门上刻着一行小字：“月亮升起，潮水上涨，灯火点亮，繁星满天。”"));
        Button Sigil(int slot) => cabinet.btnList[2 + slot];

        // The moon lights up when pressed; the star next is off the order: the line says so, the lights go out.
        solver.ClickWhenReady(Sigil(2));
        game.Host.Step();
        Assert.Equal(cabinet.enteredColor, Sigil(2).TargetGraphic!.Color);
        solver.ClickWhenReady(Sigil(1));
        ReadLine(game, "顺序不对，符号的光都熄了。从头再按一次吧。");
        game.Host.StepSeconds(TapByOrderGame.ResetFadeTime + 0.1);
        Assert.Empty(cabinet.Inputs);
        Assert.All(cabinet.orderList, sigil => Assert.Equal(Color.White, sigil.TargetGraphic!.Color));

        // Half entered, left and entered again: the order starts afresh.
        solver.ClickWhenReady(Sigil(2));
        game.Host.StepSeconds(1);
        Close(game, window);
        window = Open(game, "Mechanism");
        Assert.Empty(cabinet.Inputs);
        Assert.All(cabinet.orderList, sigil => Assert.Equal(Color.White, sigil.TargetGraphic!.Color));

        foreach (var sigil in cabinet.orderList)
            solver.ClickWhenReady(sigil);
        ReadLine(game, "咔哒一声，柜门弹开了！");
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMPuzzleMechanism") == 1f && !Room.OpenedWindows.Contains(window), "the cabinet to open", 600);
        game.Host.Step(2);
        Assert.True(Lit("Mechanism"));
    }

    private static void TilePicture(ShippedGame game, PuzzleSolver solver)
    {
        var window = Open(game, "TurnTiles");
        var picture = (WireConnectGame)window.gameContent!;
        Assert.True(game.Driver.IsShown("照着右边框里的原图，点击碎片把它们一块块转正。"));
        Assert.True(game.Driver.IsShown("原图"));

        // Two taps on the first tile, then away: the picture is still broken and waits as it was left.
        var first = picture.Items[0];
        game.Driver.Click(first);
        game.Driver.Click(first);
        var left = picture.Tiles.Select(t => t.dir).ToList();
        Assert.False(picture.IsSolved);
        Close(game, window);
        window = Open(game, "TurnTiles");
        Assert.Equal(left, picture.Tiles.Select(t => t.dir).ToList());
        Assert.All(picture.Items, tile => Assert.True(tile.Enabled));

        solver.Tiles(picture);
        Assert.True(picture.IsSolved);
        Assert.True(game.Driver.IsShown("解开了！"));
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMPuzzleTurnTiles") == 1f && !Room.OpenedWindows.Contains(window), "the picture to be done", 600);
        game.Host.Step(2);
        Assert.True(Lit("TurnTiles"));
    }

    /// <summary>The screen point of a value on the slider's track (the handle's parent).</summary>
    private static Vector2 SliderAt(Slider slider, float value)
    {
        var rect = slider.HandleRect?.Parent as RectTransform ?? slider.RectTransform;
        var r = rect.Rect;
        var t = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        return rect.LocalToScreenPoint(new Vector2(r.Min.X + t * r.Width, r.Center.Y));
    }

    private static void SlideTo(ShippedGame game, Slider slider, float value)
    {
        game.Driver.Drag(SliderAt(slider, slider.Value), SliderAt(slider, value), 24);
        game.Host.Step(2);
        Assert.Equal(value, slider.Value);
    }

    /// <summary>Grabs the knob near its top, where it stands out above the track, as a hand does, and drags it along.</summary>
    private static void DragKnobTo(ShippedGame game, Slider slider, float value)
    {
        var knob = slider.HandleRect!;
        var track = (RectTransform)knob.Parent!;
        var from = knob.LocalToScreenPoint(new Vector2(knob.Rect.Center.X, knob.Rect.Y + knob.Rect.Height * 0.92f));
        Assert.True(track.ScreenPointToLocal(from, out var onTrack) && !track.Rect.Contains(onTrack), "the grip lies off the track");
        game.Driver.Drag(from, new Vector2(SliderAt(slider, value).X, from.Y), 24);
        game.Host.Step(2);
        Assert.Equal(value, slider.Value);
    }

    /// <summary>The fuse panel misses a slider; the radio's label gives its station, which frees the slider and reads the code.</summary>
    private static void RadioAndPanel(ShippedGame game)
    {
        var window = Open(game, "Panel", "SliderPanel");
        var panel = (SlideBlockGame)window.gameContent!;
        ReadLine(game, "这块面板原本有两根滑杆，另一根不见了。旁边收音机的后盖鼓鼓的，像塞着什么。");
        Assert.False(panel.items[1]!.SceneObject.ActiveSelf);
        // With one slider drawn, the panel's clue says the other is missing, not to set "the two sliders".
        Assert.True(game.Driver.IsShown(MissingSliderClue));
        Assert.False(game.Driver.IsShown(BothSlidersClue));
        Close(game, window);

        window = Open(game, "Radio", "Radio");
        var radio = (RadioGame)window.gameContent!;
        Assert.True(game.Driver.IsShown("收音机背面贴着旧标签：“守灯人的频道——前两个旋钮拨到三、一。”"));
        // A wrong station: the dials turn and show their digits, the radio only hisses.
        game.Driver.Click(radio.numberBtnList[0]!);
        game.Driver.Click(radio.numberBtnList[0]!);
        game.Host.StepSeconds(1.2);
        Assert.Equal("200", radio.Digits);
        Assert.True(game.Driver.IsShown("200"));
        Assert.Equal(0f, ShippedGame.Store.GetFloat(SlideBlockGame.SecondSliderKey));
        Close(game, window);

        window = Open(game, "Radio", "Radio");
        Assert.Equal("200", radio.Digits);
        game.Driver.Click(radio.numberBtnList[0]!);
        game.Host.Step(2);
        game.Driver.Click(radio.numberBtnList[1]!);
        ReadLine(game, "收音机里传来守灯人的声音：“配电面板，六，二。”后盖咔哒一声松开，掉出一根滑杆——正是配电面板缺的那根。");
        Assert.Equal(1f, ShippedGame.Store.GetFloat(SlideBlockGame.SecondSliderKey));
        // Tuned, the radio closed by itself before the keeper spoke.
        game.Host.StepUntil(() => !Room.OpenedWindows.Contains(window) && ShippedGame.Page.IsGameRunning, "the room after the radio", 240);
        Assert.False(window.IsOpen);

        window = Open(game, "Panel", "SliderPanel");
        Assert.True(panel.items[1]!.SceneObject.ActiveSelf);
        Assert.True(game.Driver.IsShown(BothSlidersClue));
        Assert.False(game.Driver.IsShown(MissingSliderClue));
        // A wrong code first: the panel stays shut.
        SlideTo(game, panel.items[1]!, 3f);
        DragKnobTo(game, panel.items[0]!, 6f);
        game.Host.StepSeconds(1.2);
        Assert.Equal("Workshop", ShippedGame.Page.CurMapName);
        Assert.Equal(["6", "3"], panel.valueTexts.Select(t => t!.Text));
        SlideTo(game, panel.items[1]!, 2f);
        ReadLine(game, "电闸合上了，墙后咔哒一响，一扇暗门松开了。");
        // Through the hidden door the flat says where the player has come.
        ReadLine(game, "暗门后是一条窄窄的夹道，通到隔壁楼的一间公寓里。屋里没人——趁主人不在，采到她的指纹，别让她看见我，再从楼道离开。");
        game.WaitForWalk("WMC3S2R1");
    }

    private static GameContainerWindow Open(ShippedGame game, string item, string window)
    {
        Use(game, item);
        game.Host.StepUntil(() => Room.OpenedWindows.Any(w => w.Name == "Window_" + window), "the window " + window, 240);
        game.Host.Step(2);
        return (GameContainerWindow)Room.OpenedWindows.Single(w => w.Name == "Window_" + window);
    }

    // ---------------------------------------------------------------- the tests

    [Fact]
    public void Each_puzzle_on_the_way_up_is_failed_left_and_entered_again_and_then_solved_by_its_clues()
    {
        RandomSource.UseSeed(43);
        try
        {
            using var game = ContinueAtTheLighthouse();
            var solver = new PuzzleSolver(game.Driver);

            // The gallery door is bolted, and the door says where the note that opens it lies.
            Use(game, "BoltedDoor");
            ReadLine(game, "去灯廊的门闩住了，门闩卡得死死的，拉不动。储藏室中间地上那张字条，也许写着开门的法子。");

            Walk(game, "PuzzleDoor", "PuzzleRoom");
            Piano(game);
            Cabinet(game, solver);
            TilePicture(game, solver);

            Walk(game, "BackDoor", "Lighthouse");
            Walk(game, "WorkshopDoor", "Workshop");
            RadioAndPanel(game);
        }
        finally
        {
            RandomSource.Use(null);
        }
    }

    private static WireConnectGame WaitForTheLens(ShippedGame game)
    {
        game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name == "C2_S2_LampRoom"
            && PageViewData.ContainerView.pageView is ContainerView { Content: GamePageContent } && !game.Pages.clickBlocker!.ActiveSelf
            && game.Pages.transitionView!.Alpha == 0f, "the lamp room's lens", 1800);
        var lens = (WireConnectGame)((GamePageContent)((ContainerView)PageViewData.ContainerView.pageView!).Content!).gameContent!;
        game.Host.StepUntil(() => lens.Items.Count == 9 && lens.Items.All(t => t.Enabled), "the lens's tiles to take taps", 300);
        return lens;
    }

    [Fact]
    public void The_road_up_is_told_by_the_bolted_door_and_the_note_and_the_lens_left_half_done_is_whole_again_after_continue()
    {
        RandomSource.UseSeed(7);
        try
        {
            using var game = ContinueAtTheLighthouse();
            // Walking right until the bolt stops the player short of the gallery door: the bolted door offers its
            // button there, over the door with its bolt drawn across.
            game.Driver.HoldKey(Key.D, 12.0);
            game.Host.Step(2);
            Assert.True(Room.GetPlayer()!.Visual.PosX < ShippedGame.GalleryDoorBarEdge);
            Assert.Same(Item("BoltedDoor"), Room.CurrentItem);
            Use(game, "BoltedDoor");
            ReadLine(game, "去灯廊的门闩住了，门闩卡得死死的，拉不动。储藏室中间地上那张字条，也许写着开门的法子。");
            Use(game, "Note");
            ReadLine(game, "字条上写着：灯廊门上的门闩就在这一侧，卡住了就先往上抬，再往旁边拉。");
            DrawTheBolt(game);
            Assert.False(Item("BoltedDoor").SceneObject.ActiveSelf);
            Walk(game, "Door", "LampGallery");
            Use(game, "Exit");
            game.ReadStory("the way to the lamp room");

            // Two taps, then back to the title: the lamp room comes back with its lens to be mended whole.
            var lens = WaitForTheLens(game);
            Assert.True(game.Driver.IsShown("照着右边框里的原图，点击碎片把它们一块块转正。"));
            game.Driver.Click(lens.Items[4]);
            game.Driver.Click(lens.Items[4]);
            Assert.False(lens.IsSolved);
            // Escape steps back from the lens first; the next one opens the menu.
            game.Driver.PressKey(Key.Escape);
            game.Host.StepUntil(() => game.Driver.IsShown("回到透镜前"), "the way back to the lens", 120);
            game.BackToTitle();
            game.ClickTitle(p => p.continueGameBtn);
            lens = WaitForTheLens(game);
            Assert.All(lens.Items, tile => Assert.True(tile.Enabled));

            new PuzzleSolver(game.Driver).Tiles(lens);
            Assert.True(lens.IsSolved);
            Assert.True(game.Driver.IsShown("解开了！"));
            // The lamp comes on before the story goes on: its light, the lit lamp and the words stand a while.
            game.Host.StepUntil(() => game.Driver.IsShown("灯亮了！暖黄的光又一次越过雾，照向海面。"), "the lamp lit", 300);
            Assert.Equal("C2_S2_LampRoom", StageCtrl.CurrentStageScene?.Name);
            game.Host.StepSeconds(1.5);
            Assert.Equal("C2_S2_LampRoom", StageCtrl.CurrentStageScene?.Name);
            game.Host.StepUntil(() => StageCtrl.CurrentStageScene?.Name != "C2_S2_LampRoom", "the scene after the lit lamp", 900);
        }
        finally
        {
            RandomSource.Use(null);
        }
    }

    /// <summary>Pictures of 8 × 8 pixels drawn by rows of letters, one colour each, row 0 at the top.</summary>
    private static Texture2D Drawn(params string[] rows)
    {
        var texture = new Texture2D(8, 8, "tile");
        for (var row = 0; row < 8; row++)
        {
            for (var x = 0; x < 8; x++)
            {
                var colour = rows[row][x] switch
                {
                    'r' => new Color(0.9f, 0.2f, 0.2f, 1f),
                    'g' => new Color(0.2f, 0.8f, 0.3f, 1f),
                    'b' => new Color(0.2f, 0.3f, 0.9f, 1f),
                    _ => new Color(0.1f, 0.1f, 0.1f, 1f),
                };
                texture.SetPixel(x, 7 - row, colour);
            }
        }
        return texture;
    }

    public static TheoryData<string, bool, int> LookAlikes => new()
    {
        // A plain patch looks right in every turn and every flip.
        { "plain", false, 0b1111 }, { "plain", true, 0b1111 },
        // A plus: every quarter turn and flip looks the same.
        { "plus", false, 0b1111 }, { "plus", true, 0b1111 },
        // A band across the middle: a half turn looks the same, a quarter turn stands it upright.
        { "band", false, 0b0101 }, { "band", true, 0b1111 },
        // A T: mirrored across it looks the same, turned it never does.
        { "tee", false, 0b0001 }, { "tee", true, 0b0011 },
        // An L in one corner: only the right turn.
        { "ell", false, 0b0001 }, { "ell", true, 0b0001 },
    };

    private static Texture2D Pattern(string name) => name switch
    {
        "plain" => Drawn("........", "........", "........", "........", "........", "........", "........", "........"),
        "plus" => Drawn("...rr...", "...rr...", "...rr...", "rrrrrrrr", "rrrrrrrr", "...rr...", "...rr...", "...rr..."),
        "band" => Drawn("........", "........", "gggggggg", "bbbbbbbb", "bbbbbbbb", "gggggggg", "........", "........"),
        "tee" => Drawn("rrrrrrrr", "rrrrrrrr", "...rr...", "...rr...", "...rr...", "...rr...", "...rr...", "...rr..."),
        _ => Drawn("r.......", "r.......", "r.......", "r.......", "r.......", "r.......", "rrrrrrr.", "........"),
    };

    [Theory]
    [MemberData(nameof(LookAlikes))]
    public void The_tile_check_accepts_every_turn_that_looks_like_the_right_one(string pattern, bool mirror, int expected)
    {
        var texture = Pattern(pattern);
        var turns = TileLooks.LookAlikeTurns(texture, new Rect(0, 0, 1, 1), mirror);
        Assert.Equal(expected, turns);
        for (var dir = 0; dir < 4; dir++)
            Assert.Equal((expected & (1 << dir)) != 0, new WireConnectData { dir = dir, lookAlikeTurns = turns, useMirror = mirror }.LooksRight);
        // A tile that can look wrong starts wrong, whatever turn is drawn.
        for (var drawn = 1; drawn < 4; drawn++)
        {
            var start = WireConnectGame.StartTurn(drawn, turns);
            Assert.True(turns == 0b1111 || !TileLooks.LooksRight(start, turns), pattern + " starts right at " + start);
        }
    }

    [Fact]
    public void A_picture_is_whole_when_every_tile_looks_right_a_symmetric_one_on_a_look_alike_turn_included()
    {
        // A symmetric band turned half way round looks right; a quarter turn stands it upright and does not.
        var band = Pattern("band");
        var turns = TileLooks.LookAlikeTurns(band, new Rect(0, 0, 1, 1), mirror: false);
        var tiles = new List<WireConnectData>
        {
            new() { dir = 0, lookAlikeTurns = TileLooks.OnlyRight },
            new() { dir = 2, lookAlikeTurns = turns },
        };
        Assert.True(tiles.TrueForAll(t => t.LooksRight));
        tiles[1].dir = 1;
        Assert.False(tiles.TrueForAll(t => t.LooksRight));
    }

    [Fact]
    public void The_clue_board_says_what_to_do_and_shows_each_solved_clue_and_the_solved_chapter()
    {
        using var world = PhonePages.NewWorld();
        var routine = world.Open(PageViewData.ClueCollectionView);
        world.Host.Step();
        var board = (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;
        ClueNode Node(string name) => board.ClueNodeList.Single(n => n.SceneObject.Name == name);
        void Pick(string name)
        {
            world.Driver.Click(Node(name).clickBtn!);
            world.Host.StepSeconds(ClueNode.UnlockTime + 0.05);
        }

        Assert.True(board.goalText!.SceneObject.ActiveInHierarchy);
        Assert.Equal(ClueCollectionView.GoalKey, board.goalText.SceneObject.GetComponent<MV.Avg.Localizer_Text>()?.args?[0].key);
        Assert.Equal(ClueCollectionView.OpenKey, board.StatusKey);
        Assert.False(board.IsChapterSolved);

        Pick("Keeper");
        Assert.Equal(ClueCollectionView.RightKey, board.StatusKey);
        Assert.True(Node("Keeper").solvedMark!.ActiveSelf);
        Assert.False(Node("Letter").solvedMark!.ActiveSelf);

        Pick("Rumour");
        Assert.Equal(ClueCollectionView.WrongKey, board.StatusKey);
        Pick("Letter");
        Assert.True(Node("Letter").solvedMark!.ActiveSelf);
        Assert.False(board.IsChapterSolved);

        // The last clue of the branch: the chapter is solved and says so, also at the next opening.
        Pick("Pier");
        Assert.True(board.IsChapterSolved);
        Assert.Equal(ClueCollectionView.SolvedKey, board.StatusKey);
        Assert.True(Node("Pier").solvedMark!.ActiveSelf);
        world.Driver.Click(board.closeBtn!);
        world.Host.Step(2);
        Assert.True(routine.IsDone);

        world.Open(PageViewData.ClueCollectionView);
        world.Host.Step();
        board = (ClueCollectionView)PageViewData.ClueCollectionView.pageView!;
        Assert.Equal(ClueCollectionView.SolvedKey, board.StatusKey);
        Assert.True(board.ClueNodeList.Single(n => n.SceneObject.Name == "Letter").solvedMark!.ActiveSelf);
        // The keeper opens again at every visit, and still shows his branch solved.
        Assert.True(board.ClueNodeList.Single(n => n.SceneObject.Name == "Keeper").solvedMark!.ActiveSelf);
        Assert.False(board.ClueNodeList.Single(n => n.SceneObject.Name == "Oil").SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The story has already taken the player to the end of the pier at night: until its walk is over the map says
    /// the pier is still to be searched, not that it was never seen; then that it has been searched.
    /// </summary>
    [Fact]
    public void The_map_chooser_marks_the_pier_explored_once_its_walk_is_over()
    {
        using var game = new ShippedGame("first-player-map", store =>
        {
            ShippedGame.AtHomeWithMap(store, "Pier");
        });
        game.ClickTitle(p => p.continueGameBtn);
        Assert.Equal("还有事要做", PierOnTheMap(game).stateText!.Text);
        EnterThePier(game);

        Use(game, "Exit");
        game.ReadStory("the pier's closing line");
        WaitForHome(game);
        Assert.NotEqual(0f, GameManager.inst!.GetMapFinishState("Pier"));
        var pier = PierOnTheMap(game);
        Assert.Equal("已搜寻", pier.stateText!.Text);
        Assert.False(pier.CanEnter);
    }

    private static HomeScene Home => (HomeScene)PageViewData.HomeScene.pageView!;

    private static void WaitForHome(ShippedGame game) =>
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.HomeScene && Home.IsSavable && game.Pages.GetTopPageViewData() == PageViewData.HomeScene
            && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f, "the home page's buttons", 60 * 60);

    private static void WaitForTop(ShippedGame game, PageViewData page) =>
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == page && page.pageView!.IsActiveAndEnabled && !game.Pages.clickBlocker!.ActiveSelf, "the page " + page.PageName, 60 * 20);

    /// <summary>From the home page: the phone, its map button, the chooser; the pier's button once the cover is gone.</summary>
    private static ChapterBtn PierOnTheMap(ShippedGame game)
    {
        WaitForHome(game);
        game.Driver.Click(Home.phoneBtn!);
        WaitForTop(game, PageViewData.PhoneView);
        game.Host.StepSeconds(PhoneView.SlideTime + 0.1);
        game.Driver.Click(((PhoneView)PageViewData.PhoneView.pageView!).mapBtn!);
        WaitForTop(game, PageViewData.MapView);
        game.Host.StepSeconds(MapView.MaskFadeTime + 0.1);
        return ((MapView)PageViewData.MapView.pageView!).chapterPage!.chapterList.Single(c => c.sceneId == "Pier").chapterBtn!;
    }

    private static void EnterThePier(ShippedGame game)
    {
        var chooser = (MapView)PageViewData.MapView.pageView!;
        var pier = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Pier").chapterBtn!;
        game.Driver.Press(pier.imgIcon!.SceneObject);
        game.Driver.ReleasePointer();
        game.Host.StepSeconds(ChapterPage.SlideTime + 0.1);
        game.Driver.Click(chooser.chapterPage.enterBtn!);
        game.WaitForWalk("Pier");
    }
}
