/*
 * Plays the game as a new player would: each walkthrough starts a ShippedGame, sends it clicks,
 * keys or wheel turns through its driver and the static Input, and steps the host until a named
 * condition holds before asserting. The waits carry the order, because a page, fade or transition
 * must finish before the next input is sent. Story and page state is read through statics such as
 * StoryScreen, PageViewData and ShippedGame.Page, not from the game instance. The help card check
 * runs no game: it finds key caps in a picture by colour, decodes their letters and compares the
 * words with the card's text.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Loom;
using Loom.Graphics;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.Pages;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages.SaveSlots;
using MistyHarbour.Pages.SysOption;
using MistyHarbour.Pages.Tutorial;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// What a new player met in the window: the backlog's close button under the save button, the wheel over a
/// choice, a load from the in-game menu that kept the stopped run's state, the help cards' key pictures, the
/// fuse panel's clue and the lamp room's board drawn before its tiles.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private const string MissingSliderClue = "面板上只剩一根滑杆，另一根不见了。找到它，再把两根滑杆拨到收音机里念的两个数。";
    private const string BothSlidersClue = "把两根滑杆拨到收音机里念的两个数，电闸就会合上。";

    [Fact]
    public void The_backlogs_close_button_lies_clear_of_the_save_button_and_a_click_on_it_closes_the_backlog()
    {
        using var game = NewGameAtFirstLine();
        var backlog = StoryScreen.historyChatView!;
        game.Driver.Click(StoryScreen.controlPanel!.readBtn!);
        game.Host.StepUntil(() => backlog.SceneObject.ActiveInHierarchy, "the backlog", 60);
        // Over a story played on the home page the save button stays on while the backlog is open.
        game.Pages.ToggleSaveBtnVisible(true, true);
        game.Host.Step(2);
        Assert.True(game.Pages.saveBtn!.SceneObject.ActiveInHierarchy);

        // The overlaps found are joined into one string and compared with an empty one, so a
        // failure prints each overlap in its message.
        Assert.Equal("", string.Join("\n", ButtonOverlapCheck.Check(backlog.SceneObject, [game.Pages.saveBtn.SceneObject])));
        game.Driver.Click(backlog.closeBtn!);
        game.Host.Step(2);
        Assert.False(backlog.SceneObject.ActiveSelf);
        // Closing the backlog is not enough: the same click must not have reached the save button,
        // which would show as a loaded save page or an open popup.
        Assert.False(PageViewData.SaveSlotView.IsLoaded);
        Assert.False(game.Pages.popupView!.isShowingPopup);
    }

    [Fact]
    public void The_wheel_turned_up_opens_the_backlog_over_a_choice_as_over_a_line()
    {
        using var game = NewGameAtFirstLine();
        var backlog = StoryScreen.historyChatView!;
        // Either view may hold the choice. A view that is null or inactive fails the pattern, so
        // it counts as not offering one.
        bool Offered() => new OptionView?[] { StoryScreen.textOnlyOptionView, StoryScreen.optionView }.Any(v => v is { SceneObject.ActiveInHierarchy: true });
        var frame = 0;
        // The condition also plays the story forward, since nothing else clicks while the host
        // steps towards the choice.
        game.Host.StepUntil(() =>
        {
            if (Offered())
                return true;
            // The counter comes after the pattern in the && chain, so it grows only on checks
            // where the next button is showing. A click goes out on the 10th, 20th and 30th such
            // check, which spaces the clicks out.
            if (StoryScreen.dialogueTextDisplayer?.nextDialogueBtn is { SceneObject.ActiveInHierarchy: true } next && ++frame % 10 == 0)
                game.Driver.Click(next);
            return false;
        }, "the first choice", 3600);
        // The wheel is turned only after the options' fade-in has run its full time, with a tenth
        // of a second to spare.
        game.Host.StepSeconds(OptionView.FadeInTime + 0.1);
        var line = LineIndex;

        // A positive y is the wheel turned up.
        Input.AddScroll(new Vector2(0, 1));
        game.Host.Step(2);
        Assert.True(backlog.SceneObject.ActiveSelf);
        game.Driver.PressKey(Key.Escape);
        game.Host.Step(2);
        Assert.False(backlog.SceneObject.ActiveSelf);
        // The choice waits as it was and still takes its number.
        Assert.True(Offered());
        // An unchanged index shows that neither the wheel nor Escape moved the story on behind the
        // backlog.
        Assert.Equal(line, LineIndex);
        game.Driver.PressKey(Key.Alpha1);
        game.Host.StepUntil(() => !Offered(), "the choice to be taken", 120);
    }

    /// <summary>The menu button, the menu's load, the first slot and yes: the run starts again from that slot.</summary>
    private static void LoadTheFirstSlotFromTheMenu(ShippedGame game)
    {
        // The round menu button: over a line in a room Escape opens no menu.
        game.Driver.Click(game.Pages.menuBtn!);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 120);
        game.Host.Step(2);
        game.Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnLoad!);
        // The page has to be active and the click blocker off before the slot is clicked; a page
        // that has merely been created does not satisfy the wait.
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } && !game.Pages.clickBlocker!.ActiveSelf, "the load page", 300);
        game.Driver.Click(((SaveSlotView)PageViewData.SaveSlotView.pageView!).slotList[0].slotBtn!);
        game.Host.StepUntil(() => game.Pages.popupView!.isShowingPopup, "the load question", 120);
        game.Driver.Click(game.Pages.popupView!.confirmBtn!);
    }

    [Fact]
    public void A_load_from_the_in_game_menu_while_a_line_is_open_starts_the_run_as_a_load_from_the_title_does()
    {
        // The slot is saved during the walk, before the bolted door opens its line. The load
        // therefore interrupts a line that the saved state does not contain, and anything left
        // over from that line would show in the steps after it.
        using var game = ContinueAtTheLighthouse();
        game.SaveToFirstSlot();
        Use(game, "BoltedDoor");
        game.Driver.StepUntilShown("去灯廊的门闩住了，门闩卡得死死的，拉不动。储藏室中间地上那张字条，也许写着开门的法子。", 900);

        LoadTheFirstSlotFromTheMenu(game);
        // The loaded run counts as started only when the walk runs on the right map, no line is
        // being told, the blocker is off and the transition has faded out completely. Any of these
        // alone can hold while the load is still under way.
        game.Host.StepUntil(() => ShippedGame.Page is { IsGameRunning: true, CurMapName: "Lighthouse" } && !GameManager.inst!.avgPlayer!.IsTelling
            && !game.Pages.clickBlocker!.ActiveSelf && game.Pages.transitionView!.Alpha == 0f, "the loaded walk", 1800);

        // A notice of the room is drawn and goes again, and the figure walks on.
        Use(game, "PuzzleSign");
        const string sign = "门框上用粉笔写着：“机关室。最里头是工作台和升降机；它前面那扇门通往船屋。”";
        // The notice wraps its text over lines.
        game.Host.StepUntil(() => game.Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == sign), "the sign's notice drawn", 300);
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning, "the notice to end", 900);
        // A line plays and is read away.
        Use(game, "Note");
        ReadLine(game, "字条上写着：灯廊门上的门闩就在这一侧，卡住了就先往上抬，再往旁边拉。");
        game.Host.StepUntil(() => ShippedGame.Store.GetFloat("WMDemoNoteRead") > 0f, "the note read", 600);
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning && ShippedGame.Page.IsSavable, "the walk to go on", 900);
        // The position is taken before the key is held, so the check measures movement: D held for
        // one second must carry the figure more than 10 units to the right.
        var at = Room.GetPlayer()!.Visual.PosX;
        game.Driver.HoldKey(Key.D, 1.0);
        Assert.True(Room.GetPlayer()!.Visual.PosX > at + 10f, "the figure walks after the line");
        game.Host.StepUntil(() => ShippedGame.Page.IsSavable, "the walk to be savable", 300);

        // The menu's save is taken, not refused.
        game.Driver.PressKey(Key.Escape);
        game.Host.StepUntil(() => game.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 120);
        game.Host.Step(2);
        game.Driver.Click(((GameSysOptionView)PageViewData.GameSysOptionView.pageView!).btnSave!);
        // Waiting for either outcome lets a refusal end the wait at once and fail on the next
        // assert with its own message, not as a timeout.
        game.Host.StepUntil(() => PageViewData.SaveSlotView.pageView is SaveSlotView { IsActiveAndEnabled: true } || game.Pages.popupView!.isShowingPopup,
            "the save page or a refusal", 300);
        Assert.False(game.Pages.popupView!.isShowingPopup, "saving was refused");
        Assert.True(((SaveSlotView)PageViewData.SaveSlotView.pageView!).IsActiveAndEnabled);
    }

    [Fact]
    public void The_lamp_rooms_board_shows_its_tiles_from_the_first_frame_it_is_seen()
    {
        using var game = new ShippedGame("first-lens", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LampNight");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S2_LampRoom");
        });
        game.ClickTitle(p => p.continueGameBtn);
        var seen = 0;
        // The assert on the tile count sits inside the wait, so it runs on each check where the
        // board can be seen, from the first one on. Waiting for the tiles instead would hide a
        // board drawn without them.
        game.Host.StepUntil(() =>
        {
            if (PageViewData.ContainerView.pageView is not ContainerView { Content: GamePageContent { gameContent: WireConnectGame lens } } || game.Pages.transitionView!.Alpha >= 1f)
                return false;
            // Seen means that the recorded draw pass holds at least one quad under the board with
            // some opacity; an active object alone would not prove that.
            var drawn = UIDrawPass.Record().Calls.OfType<QuadCall>().Any(c => Under(c.Source, lens.SceneObject) && c.Quad.Color.A > 0f);
            if (!drawn)
                return false;
            Assert.Equal(9, lens.Items.Count);
            // Three checks with the board drawn must pass. The count is not reset between them, so
            // they need not be consecutive.
            return ++seen >= 3;
        }, "the lens board seen", 2400);
    }

    // ---------------------------------------------------------------- the help cards' key caps

    /// <summary>The letters the art script draws on key caps, five cells by seven.</summary>
    private static readonly Dictionary<string, char> CapGlyphs = new(StringComparer.Ordinal)
    {
        [".###.#...##...#######...##...##...#"] = 'A',
        ["####.#...##...##...##...##...#####."] = 'D',
        ["######....#....####.#....#....#####"] = 'E',
        [".#####....#.....###.....#....#####."] = 'S',
        ["#####..#....#....#....#....#....#.."] = 'T',
        ["####.#...##...#####.#...##...#####."] = 'B',
        ["#...##...##...#######...##...##...#"] = 'H',
        [".###...#....#....#....#....#...###."] = 'I',
        ["######....#....####.#....#....#...."] = 'F',
    };

    /// <summary>
    /// Pixels from a cap's left edge to its first letter cell, and the same again on the right.
    /// </summary>
    private const int CapPad = 28;
    /// <summary>
    /// Pixels from one letter's left edge to the next: five cells of 8 make 40, and a gap of 8
    /// makes 48.
    /// </summary>
    private const int LetterStep = 48;
    private const int Cell = 8;

    /// <summary>
    /// The index is a byte offset, four bytes to a pixel; the fourth byte is not compared.
    /// </summary>
    private static bool IsColour(byte[] pixels, int i, int r, int g, int b) => pixels[i] == r && pixels[i + 1] == g && pixels[i + 2] == b;

    /// <summary>The words on a card's key caps, row by row and left to right: each cap's rim, then its letter cells.</summary>
    private static List<string> KeyCaps(Texture2D card)
    {
        var (w, h, px) = (card.Width, card.Height, card.Pixels);
        var seen = new bool[w * h];
        var caps = new List<(int Left, int Top, int Right, int Bottom)>();
        // Scans for rim-coloured pixels and flood fills from each one not yet seen, so every
        // connected rim gives one bounding box.
        for (var start = 0; start < w * h; start++)
        {
            if (seen[start] || !IsColour(px, start * 4, 200, 186, 156))
                continue;
            // The bounds start inside out, so the first pixel taken from the stack sets all four.
            var (left, top, right, bottom) = (w, h, 0, 0);
            var stack = new Stack<int>([start]);
            seen[start] = true;
            while (stack.TryPop(out var at))
            {
                var (x, y) = (at % w, at / w);
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                foreach (var next in new[] { at - 1, at + 1, at - w, at + w })
                {
                    // Indexes run on from row to row, so a neighbour can land on the far side of
                    // the picture. In a picture 100 wide, pixel 199 is column 99 and 199 + 1 is
                    // column 0 of the next row; the column difference of 99 rejects it.
                    if (next < 0 || next >= w * h || seen[next] || Math.Abs(next % w - x) > 1 || !IsColour(px, next * 4, 200, 186, 156))
                        continue;
                    // Marked when pushed, not when popped, so a pixel with several rim neighbours
                    // enters the stack once.
                    seen[next] = true;
                    stack.Push(next);
                }
            }
            caps.Add((left, top, right, bottom));
        }
        var words = new List<string>();
        // Tops are grouped in bands of 40 pixels, so caps a few pixels apart in height still read
        // left to right as one row. Tops of 41 and 79 share a band; 79 and 80 do not.
        foreach (var cap in caps.OrderBy(c => c.Top / 40).ThenBy(c => c.Left))
        {
            // The last letter has no gap after it, so one gap is added back before dividing. A cap
            // 96 wide gives (96 - 56 + 8) / 48 = 1 letter, and one 192 wide gives 3.
            var letters = (cap.Right - cap.Left + 1 - 2 * CapPad + (LetterStep - 5 * Cell)) / LetterStep;
            // Letters are centred vertically: seven cells of 8 are 56 high, so the top lies 28
            // above the cap's middle.
            var glyphTop = (cap.Top + cap.Bottom + 1) / 2 - (int)(3.5 * Cell);
            var word = "";
            for (var k = 0; k < letters; k++)
            {
                var cells = "";
                for (var r = 0; r < 7; r++)
                {
                    // Samples the middle pixel of each cell, row by row, building the 35-character
                    // key that CapGlyphs is looked up by.
                    for (var c = 0; c < 5; c++)
                        cells += IsColour(px, ((glyphTop + r * Cell + Cell / 2) * w + cap.Left + CapPad + k * LetterStep + c * Cell + Cell / 2) * 4, 40, 46, 60) ? '#' : '.';
                }
                // An unknown shape becomes a question mark, so the word fails the comparison and
                // shows which letter was not recognised.
                word += CapGlyphs.TryGetValue(cells, out var letter) ? letter : '?';
            }
            words.Add(word);
        }
        return words;
    }

    /// <summary>
    /// The second argument of Range is a count, so the ids run from 1 up to the one just before
    /// ControlsCardId.
    /// </summary>
    public static TheoryData<int> PictureCards() => new(Enumerable.Range(1, TutorialView.ControlsCardId - 1));

    [Theory]
    [MemberData(nameof(PictureCards))]
    public void A_help_cards_key_pictures_are_the_keys_its_text_names_in_its_order(int id)
    {
        var view = new SceneObject("Card").AddComponent<TutorialView>();
        var (picture, text) = view.config[id];
        var bytes = File.ReadAllBytes(Path.Combine(ContentLocator.FindRoot()!, TutorialView.PictureFolder, picture + ".png"));
        // Keys are the runs of Latin letters in the text, upper-cased and kept once each in order
        // of first mention: "A, d, A" gives A, D.
        var named = Regex.Matches(text, "[A-Za-z]+").Select(m => m.Value.ToUpperInvariant()).Distinct().ToList();
        Assert.Equal(named, KeyCaps(Texture2D.Decode(bytes, picture)!));
    }
}
