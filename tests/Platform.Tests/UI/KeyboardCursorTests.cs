/*
 * Plays a board by keyboard through KeyboardCursor and checks which piece has the focus and what
 * the keys do to it. Pieces are added with a press action and an arrow handler, or as draggables
 * that receive pointer events made from keys. A test first steps the host so that the board takes
 * the focus, and where line keys matter it waits out SettleSeconds and moves the ring once before
 * they act. Results are read from KeyboardFocus, from acts, or from the events a dragged piece
 * wrote down.
 */
using System.Numerics;
using Loom.UI;
using Xunit;
using static Loom.Tests.UI.UITestKit;

namespace Loom.Tests.UI;

/// <summary>A board's pieces reached by the keyboard: the cursor's first focus, Enter and the arrows on a piece, a cover and the mouse.</summary>
[Collection(WorldCollection.Name)]
public sealed class KeyboardCursorTests : UIWorld
{
    private readonly Canvas canvas;
    private readonly List<string> acts = new();
    private readonly KeyboardCursor cursor;

    public KeyboardCursorTests()
    {
        canvas = Canvas("Game");
        var board = Rect("Board", canvas.SceneObject, Vector2.Zero, Vector2.Zero);
        // Anchored to opposite corners with no size of its own, the board covers the canvas,
        // whatever its size.
        board.RectTransform!.AnchorMax = Vector2.One;
        cursor = board.AddComponent<KeyboardCursor>();
    }

    private static IKeyboardFocusable? Focused => KeyboardFocus.Current.Focused;

    /// <summary>A piece that writes down its presses, and its left and right arrows; up and down are left to the focus.</summary>
    private KeyboardPiece Piece(string name, float x, float y) =>
        cursor.Add(Panel(name, cursor.SceneObject, new Vector2(x, y), new Vector2(120, 120)).SceneObject, () => acts.Add(name), direction =>
        {
            // False hands the arrow back to the focus, which then moves to another piece; true
            // means the piece used it and the focus stays.
            if (direction is not (FocusDirection.Left or FocusDirection.Right))
                return false;
            acts.Add(name + " " + direction);
            return true;
        });

    [Fact]
    public void The_first_piece_takes_the_focus_and_enter_space_and_arrows_act_on_the_focused_one()
    {
        // An ordinary button on the same canvas, made before the pieces. It must neither take the
        // first focus nor be clicked by Enter or Space.
        var close = Button("Close", canvas.SceneObject, new Vector2(1700, 900), new Vector2(80, 80), "x");
        var clicks = 0;
        close.OnClick.AddListener(() => clicks++);
        var first = Piece("First", 700, 600);
        var below = Piece("Below", 700, 300);
        host.Step(2);
        Assert.Same(first, Focused);
        Assert.True(first.HasKeyboardFocus);
        host.StepSeconds(KeyboardFocus.SettleSeconds);

        // The board just opened: the line keys act on nothing until the player moves the ring, whose first arrow
        // only shows it.
        driver.PressKey(Key.Enter);
        driver.PressKey(Key.Space);
        Assert.Empty(acts);
        Assert.True(KeyboardFocus.Current.AwaitsMove);
        // Only brings up the ring: the piece's handler is not called, so acts stays empty.
        driver.PressKey(Key.Right);
        Assert.Empty(acts);
        Assert.False(KeyboardFocus.Current.AwaitsMove);

        driver.PressKey(Key.Enter);
        driver.PressKey(Key.Space);
        driver.PressKey(Key.Left);
        Assert.Same(first, Focused);
        // The piece declines Down, so the focus goes to the piece 300 lower.
        driver.PressKey(Key.Down);
        Assert.Same(below, Focused);
        driver.PressKey(Key.Right);
        Assert.Equal(["First", "First", "First Left", "Below Right"], acts);
        Assert.Equal(0, clicks);
        Assert.Same(below, cursor.Focused);
    }

    [Fact]
    public void A_covered_board_gets_its_focus_back_when_it_shows_again_but_not_after_the_mouse_took_it()
    {
        Piece("A", 500, 500);
        var b = Piece("B", 900, 500);
        host.Step(2);
        // The first Tab only shows the ring on A, the second moves it to B. B is used because a
        // focus that simply started over would land on A and be noticed.
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Tab);
        Assert.Same(b, Focused);

        // Added last and as large as the canvas, so it lies over the board and takes its focus
        // away.
        var cover = Panel("Cover", canvas.SceneObject, Vector2.Zero, new Vector2(1920, 1080));
        host.Step(2);
        Assert.Null(Focused);
        SceneObject.DestroyImmediate(cover.SceneObject);
        host.Step(2);
        Assert.Same(b, Focused);

        // An empty spot, away from both pieces. After a mouse press the focus must not come back
        // by itself, only when a key asks for it.
        driver.ClickAt(new Vector2(100, 100));
        host.Step(3);
        Assert.Null(Focused);
        driver.PressKey(Key.Tab);
        Assert.NotNull(cursor.Focused);
    }

    [Fact]
    public void A_withdrawn_or_unusable_board_offers_no_focus()
    {
        var a = Piece("A", 500, 500);
        host.Step(2);
        Assert.Same(a, Focused);
        cursor.Withdraw();
        // Withdrawing acts at once, without a step, and the steps after it must not bring the
        // focus back.
        Assert.Null(Focused);
        Assert.False(a.CanTakeKeyboardFocus);
        host.Step(2);
        Assert.Null(Focused);
        cursor.Offer();
        // The board is offered again but its only piece cannot be used, so there is still nothing
        // to focus. Making the piece usable is enough; no key is needed.
        a.Usable = false;
        host.Step(2);
        Assert.Null(Focused);
        a.Usable = true;
        host.Step(2);
        Assert.Same(a, Focused);
    }

    /// <summary>A piece that knows only the pointer's drag: it writes down what it got and follows the drag point.</summary>
    private sealed class Dragged : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public List<string> Got { get; } = new();

        public void OnPointerDown(PointerEventData e) => Got.Add("down");

        public void OnBeginDrag(PointerEventData e) => Got.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            Got.Add("drag");
            // Moves by the change since the last event, so the piece follows the carried point
            // from wherever it was picked up.
            SceneObject.RectTransform!.AnchoredPosition += e.Delta;
        }

        /// <summary>
        /// Formatted without regard to the machine's culture, so the text compares the same
        /// everywhere.
        /// </summary>
        public void OnEndDrag(PointerEventData e) => Got.Add(FormattableString.Invariant($"end {e.Position.X} {e.Position.Y}"));

        public void OnPointerUp(PointerEventData e) => Got.Add("up");
    }

    [Fact]
    public void A_dragged_piece_is_picked_up_carried_by_the_arrows_and_put_down_by_the_keys()
    {
        var obj = Panel("Piece", cursor.SceneObject, new Vector2(440, 440), new Vector2(120, 120)).SceneObject;
        var piece = obj.AddComponent<Dragged>();
        var keys = cursor.AddDraggable(obj);
        host.Step(2);
        Assert.Same(keys, Focused);
        host.StepSeconds(KeyboardFocus.SettleSeconds);
        driver.PressKey(Key.Enter);
        // Enter came before the ring was moved, so it must not pick the piece up. The Tab that
        // follows lifts that, and the next Enter does.
        Assert.False(cursor.IsCarrying, "a line key picked up a piece not yet ringed");
        driver.PressKey(Key.Tab);

        driver.PressKey(Key.Enter);
        Assert.True(cursor.IsCarrying);
        driver.PressKey(Key.Right);
        driver.PressKey(Key.Right);
        driver.PressKey(Key.Up);
        Assert.Same(keys, Focused);
        driver.PressKey(Key.Space);

        Assert.False(cursor.IsCarrying);
        // The carry starts at the piece's middle, 440 + 60 = 500 on both axes. Two steps right and
        // one up, of 40 each, end at (580, 540) with one drag for each arrow.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "end 580 540", "up"], piece.Got);
        // The same 80 and 40 added to the starting (440, 440).
        Assert.Equal(new Vector2(520, 480), obj.RectTransform!.AnchoredPosition);

        // Held, an arrow keeps carrying it; a press of the mouse puts it down where it is.
        driver.PressKey(Key.Enter);
        driver.HoldKey(Key.Left, 40);
        // One press moves a single step, so being more than three steps left of 520 shows that the
        // held key repeats.
        Assert.True(obj.RectTransform.AnchoredPosition.X < 520 - 3 * KeyboardDrag.Step);
        driver.ClickAt(new Vector2(1800, 1000));
        host.Step(2);
        Assert.False(cursor.IsCarrying);
        // The last entry is the release, so the end of the drag is the one before it.
        Assert.StartsWith("end", piece.Got[^2], StringComparison.Ordinal);
    }
}
