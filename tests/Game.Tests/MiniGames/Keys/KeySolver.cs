using Loom;
using Loom.Headless;
using Loom.UI;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.MiniGames.Pieces;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.SlidingBlocks;
using MistyHarbour.Toolkit.DragDrop;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Keys;

/// <summary>
/// Plays the games by keys alone, as a keyboard player would: Tab and the arrows bring the focus to a piece,
/// Enter, Space or an arrow act on it. It knows the answers (it reads the boards), never touches the pointer, and
/// fails when a press had no effect it could see.
/// </summary>
internal sealed class KeySolver
{
    private readonly TestDriver driver;

    public KeySolver(TestDriver driver) => this.driver = driver;

    private HeadlessHost Host => driver.Host;

    public static IKeyboardFocusable? Focused => KeyboardFocus.Current.Focused;

    /// <summary>
    /// Waits until something on the board holds the focus (the cursor puts it there once the board shows) and takes
    /// keys, as a player looks at the board and shows the ring before pressing.
    /// </summary>
    public void WaitForFocus(int maxFrames = 300)
    {
        Host.StepUntil(() => Focused != null && !KeyboardFocus.Current.IsSettling, "the keyboard's focus on the board", maxFrames);
        // A board just opened takes no key until the player moves the ring: the first Tab shows it where it stands.
        if (KeyboardFocus.Current.AwaitsMove)
            driver.PressKey(Key.Tab);
    }

    /// <summary>Tabs until the object's piece or control holds the focus; fails when Tab never reaches it.</summary>
    public void FocusOn(SceneObject target)
    {
        // A board just opened shows its ring only once the player moves it: the first Tab shows it.
        for (var i = 0; i < 80 && (Focused?.SceneObject != target || KeyboardFocus.Current.AwaitsMove); i++)
            driver.PressKey(Key.Tab);
        Assert.True(Focused?.SceneObject == target, "Tab never reached " + target.Name);
        // A piece the board focused by itself takes keys once the player has had a moment to see it.
        Host.StepUntil(() => !KeyboardFocus.Current.IsSettling, "the board's first focus to settle", 60);
    }

    public void FocusOn(Component target) => FocusOn(target.SceneObject);

    /// <summary>Every tile turned right, each by Tab to it and Enter or Space.</summary>
    public void Tiles(WireConnectGame game)
    {
        for (var i = 0; i < game.Items.Count; i++)
        {
            if (game.Tiles[i].LooksRight)
                continue;
            FocusOn(game.Items[i]);
            for (var presses = 0; !game.Tiles[i].LooksRight && presses < 4; presses++)
            {
                var before = game.Tiles[i].dir;
                driver.PressKey(presses % 2 == 0 ? Key.Enter : Key.Space);
                Assert.NotEqual(before, game.Tiles[i].dir);
            }
            Assert.True(game.Tiles[i].LooksRight);
        }
    }

    /// <summary>Each wheel chosen by Tab and turned up (Enter or the up arrow) or down to its digit.</summary>
    public void Wheels(CodeLock codeLock)
    {
        for (var i = 0; i < codeLock.codeItemArr.Length; i++)
        {
            var wheel = codeLock.codeItemArr[i]!;
            var target = codeLock.correctCodeArr[i];
            FocusOn(wheel);
            for (var presses = 0; wheel.Code != target && presses < 10; presses++)
            {
                var before = wheel.Code;
                var up = (target - wheel.Code + codeLock.maxCode + 1) % (codeLock.maxCode + 1) <= (codeLock.maxCode + 1) / 2;
                driver.PressKey(up ? (presses % 2 == 0 ? Key.Up : Key.Enter) : Key.Down);
                Assert.NotEqual(before, wheel.Code);
            }
            Assert.Equal(target, wheel.Code);
        }
    }

    /// <summary>The code typed with the number keys, then the pad's OK button reached by Tab and pressed by Enter.</summary>
    public void Keypad(PasswordGame keypad)
    {
        foreach (var digit in keypad.correctPassword)
            driver.PressKey(Key.Alpha0 + (digit - '0'));
        Assert.Equal(keypad.correctPassword, keypad.Typed);
        FocusOn(keypad.enterBtn!);
        driver.PressKey(Key.Enter);
    }

    /// <summary>Each named block, in turn, reached by Tab and slid by Enter into the free cell beside it.</summary>
    public void Blocks(KlotskiGame game, params string[] names)
    {
        foreach (var name in names)
        {
            var block = game.itemList.Single(i => i.SceneObject.Name == name);
            var before = block.pos;
            FocusOn(block);
            driver.PressKey(Key.Enter);
            Host.StepUntil(() => block.pos != before, name + " to slide", 120);
            Host.Step(2);
        }
    }

    /// <summary>The tray's six slides and the blocks' lifts of the mouse's solution, by Left/Right on the tray and Space on a block.</summary>
    public void Shunting(KlotskiGame2 game)
    {
        TouchItem one = game.item1!, two = game.item2!, three = game.item3!;
        (TouchItem? Block, int Step)[] solution =
        [
            (null, -1), (one, 1), (null, 1), (two, 1), (null, 1), (three, 1), (one, -1), (null, -1), (three, -1), (null, -1), (two, -1),
        ];
        foreach (var (block, step) in solution)
        {
            var board = game.Board!;
            var before = (board.PartPosition, string.Join(",", board.Upper.Select(b => b?.Name)));
            FocusOn(block ?? game.downPart!);
            driver.PressKey(block == null ? (step < 0 ? Key.Left : Key.Right) : Key.Space);
            Host.StepSeconds(0.2);
            Assert.NotEqual(before, (board.PartPosition, string.Join(",", board.Upper.Select(b => b?.Name))));
        }
    }

    /// <summary>The dial turned by the arrows as the mouse turns it: clockwise, a full turn back, clockwise again.</summary>
    public void Safe(RotateLockGame game)
    {
        var targets = game.targetDegrees;
        var (dial, outer, inner) = (game.lockList[0], game.lockList[1], game.lockList[2]);
        static bool Near(float angle, float target) => Math.Abs(MistyHarbour.Toolkit.Angles.GetDegreeDelta(angle, target)) <= 2.5f;
        FocusOn(game.rotator!);

        void TurnUntil(Key key, Func<bool> done)
        {
            for (var step = 0; step < 200 && !done(); step++)
                driver.PressKey(key);
            Assert.True(done(), "the dial never got there by " + key + ": " + string.Join(" ", game.Angles()));
        }

        TurnUntil(Key.Right, () => Near(inner.LocalRotationZ, targets[2]) && Near(outer.LocalRotationZ, inner.LocalRotationZ + 1f));
        TurnUntil(Key.Left, () => Near(outer.LocalRotationZ, targets[1]));
        // The safe opens as soon as the dial is within its tolerance; the keys stop turning it then.
        TurnUntil(Key.Right, () => Math.Abs(MistyHarbour.Toolkit.Angles.GetDegreeDelta(dial.LocalRotationZ, targets[0])) <= game.toleranceDegree);
    }

    /// <summary>Picks a piece up with Enter, carries it by the arrows to within a step of the target's centre and puts it down with Enter.</summary>
    public void Carry(Component piece, Component target, double settle = 0.6)
    {
        FocusOn(piece);
        var to = TestDriver.CenterOf(target.SceneObject);
        driver.PressKey(Key.Enter);
        var drag = ((KeyboardCursor)piece.SceneObject.GetComponentInParent<KeyboardCursor>()!).DragOf(piece.SceneObject.GetComponent<KeyboardPiece>()!)!;
        Assert.True(drag.IsCarried, piece.SceneObject.Name + " not picked up");
        for (var i = 0; i < 200; i++)
        {
            var off = to - drag.Point;
            if (Math.Abs(off.X) <= KeyboardDrag.Step / 2 && Math.Abs(off.Y) <= KeyboardDrag.Step / 2)
                break;
            driver.PressKey(Math.Abs(off.X) > KeyboardDrag.Step / 2 ? (off.X > 0 ? Key.Right : Key.Left) : (off.Y > 0 ? Key.Up : Key.Down));
        }
        driver.PressKey(Key.Enter);
        Assert.False(drag.IsCarried);
        Host.StepSeconds(settle);
    }

    /// <summary>Every tube tapped up to its level by Enter.</summary>
    public void Tubes(MistyHarbour.MiniGames.Tubes.TubeGroupGame game)
    {
        foreach (var tube in game.tubeList)
        {
            FocusOn(tube.touchItem!);
            for (var taps = 0; !tube.IsCorrect && taps <= tube.maxValue; taps++)
                driver.PressKey(Key.Enter);
            Assert.True(tube.IsCorrect);
        }
    }

    /// <summary>Each button reached by Tab and pressed by Enter, as the game asks for them.</summary>
    public void Press(Component button)
    {
        FocusOn(button);
        driver.PressKey(Key.Enter);
    }

    /// <summary>Each page flipped by Tab and Enter until it shows its right picture.</summary>
    public void FlipBook(MistyHarbour.MiniGames.Tubes.FlipBookGame book)
    {
        foreach (var page in book.bookList)
        {
            for (var taps = 0; !page.IsCorrect && taps <= page.contentList.Count; taps++)
            {
                Press(page.btn!);
                Host.StepUntil(() => !page.IsFlipping, "the flip", 120);
            }
        }
    }

    /// <summary>The ring's buttons pressed round it backwards from the first, each once the ring waits.</summary>
    public void Ring(MistyHarbour.MiniGames.Ring.CirclePassword ring)
    {
        var count = ring.btnList.Count;
        for (var i = 0; i < count; i++)
        {
            Host.StepUntil(() => ring.IsAwaitingPress, "the ring waiting", 600);
            Press(ring.btnList[((-i) % count + count) % count]);
        }
    }

    /// <summary>Every pin kicked up in turn, each once the kick has cooled down.</summary>
    public void Pins(MistyHarbour.MiniGames.PinLock.LockGame pins)
    {
        for (var i = 0; i < pins.PinCount; i++)
        {
            Host.StepUntil(() => pins.CanKick, "the kick's cooldown", 120);
            Press(pins.kickBtnList[i]);
        }
    }

    /// <summary>Every piece carried to its own slot.</summary>
    public void Jigsaw(MistyHarbour.MiniGames.Pieces.JigsawGame jigsaw)
    {
        for (var i = 0; i < jigsaw.itemList.Count; i++)
            Carry(jigsaw.itemList[i], jigsaw.slotList[i], 0.3);
    }

    /// <summary>Every doll carried to the slot of its id.</summary>
    public void Dolls(MistyHarbour.MiniGames.DropSlots.SlotGame1 dolls)
    {
        foreach (var doll in dolls.itemList)
            Carry(doll, dolls.slotList.Single(s => s.id == doll.id));
    }

    /// <summary>The sigils picked in the target order, each by Tab and Enter, each let fly to its slot.</summary>
    public void Sigils(MistyHarbour.MiniGames.MapGames.ChooseMapGameContent choose)
    {
        foreach (var value in choose.targetIndexs)
        {
            var pick = choose.playBtns[value - 1];
            Press(pick);
            Assert.NotNull(choose.PickTask);
            Host.StepUntil(() => choose.PickTask!.IsCompleted, "the pick to fly", 300);
            Assert.False(pick.SceneObject.ActiveSelf);
        }
    }

    /// <summary>Each dial pressed round, by Tab and Enter, to its digit of the first station.</summary>
    public void Radio(RadioGame radio)
    {
        var station = radio.correctPassword[0]!.password;
        for (var dial = 0; dial < station.Length; dial++)
        {
            for (var turns = 0; radio.playerInputs[dial] != station[dial] && turns < 10; turns++)
            {
                var before = radio.Digits;
                Press(radio.numberBtnList[dial]!);
                Assert.NotEqual(before, radio.Digits);
            }
        }
    }

    /// <summary>Each slider chosen by Tab and pushed by the arrows to its number.</summary>
    public void Sliders(SlideBlockGame panel)
    {
        for (var i = 0; i < panel.correctPwd.Length; i++)
        {
            var slider = panel.items[i]!;
            var target = panel.correctPwd[i];
            FocusOn(slider);
            for (var presses = 0; (int)slider.Value != target && presses < 20; presses++)
            {
                var before = slider.Value;
                driver.PressKey(slider.Value < target ? Key.Right : Key.Left);
                Assert.NotEqual(before, slider.Value);
            }
            Assert.Equal(target, (int)slider.Value);
            Assert.Equal(target.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.valueTexts[i]!.Text);
        }
    }

    /// <summary>Every level of the web drawn in one stroke, its knots pressed in turn by Tab and Enter.</summary>
    public void Web(OneStrokeDrawGame web)
    {
        for (var level = 0; level < web.levels.Count; level++)
        {
            var shown = level;
            Host.StepUntil(() => web.curLevel == shown && web.drawState == OneStrokeDrawGame.DrawState.Idle && web.SceneObject.ActiveInHierarchy,
                "the web's level " + level, 600);
            WaitForFocus();
            var path = MistyHarbour.Tests.MiniGames.PuzzleSolver.OneStrokePath(web.segments);
            for (var i = 0; i < path.Count; i++)
            {
                Press(path[i]);
                if (i + 1 < path.Count)
                    Assert.Equal(i, web.passNumber);
            }
        }
    }

    /// <summary>The weights split into two equal loads, each weight carried onto its pan.</summary>
    public void Balance(MistyHarbour.MiniGames.Pieces.BalanceGame game)
    {
        var items = game.itemList;
        var total = items.Sum(i => i.weight);
        var left = Enumerable.Range(1, (1 << items.Count) - 2)
            .First(mask => Math.Abs(items.Where((_, i) => (mask & (1 << i)) != 0).Sum(i => i.weight) * 2f - total) < 0.001f);
        for (var i = 0; i < items.Count; i++)
            Carry(items[i], ((left & (1 << i)) != 0 ? game.leftDropArea : game.rightDropArea)!.RectTransform!, 1.5);
    }

    /// <summary>The lamp lit by its button, then its wick taken, each by Tab and Enter.</summary>
    public void Lamp(MistyHarbour.MiniGames.MapGames.GeneralMapGameContent lamp)
    {
        Press(lamp.playBtns[0]);
        Host.StepSeconds(2.5);
        Press(lamp.collectItems[0]);
    }

    /// <summary>The worm shut in by stones carried by keys: one on its hole, then the two holes it would flee to.</summary>
    public void WormHole(MistyHarbour.MiniGames.DropSlots.WormHole game)
    {
        Host.StepUntil(() => game.stoneList.All(s => s.Draggable) && game.worm!.SceneObject.ActiveSelf
            && game.WormHoleIndex >= 0 && !game.winHoles.Contains(game.WormHoleIndex), "the worm at a free hole", 1200);
        Carry(game.stoneList[0], game.slotList[game.WormHoleIndex]);
        Carry(game.stoneList[1], game.slotList[game.winHoles[0]]);
        Carry(game.stoneList[0], game.slotList[game.winHoles[1]]);
        Assert.True(game.IsFinish);
    }

    /// <summary>Each hand chosen by Tab and turned by the arrows the shorter way to its target.</summary>
    public void Clock(RotateClockGame game)
    {
        Hand(game, game.hour!, game.targetHourAngle, game.hourKeyStep);
        Hand(game, game.minute!, game.targetMinuteAngle, game.minuteKeyStep);
    }

    private void Hand(RotateClockGame game, TouchItem hand, float target, float step)
    {
        FocusOn(hand);
        for (var i = 0; i < 30 && Math.Abs(ClockHands.Difference(hand.Transform.LocalRotationZ, target)) >= step / 2f; i++)
        {
            var before = hand.Transform.LocalRotationZ;
            driver.PressKey(ClockHands.Difference(hand.Transform.LocalRotationZ, target) > 0 ? Key.Right : Key.Left);
            Assert.NotEqual(before, hand.Transform.LocalRotationZ);
            if (game.Keys?.Focused == null)
                break;
        }
        Assert.True(Math.Abs(ClockHands.Difference(hand.Transform.LocalRotationZ, target)) < step / 2f, hand.Name + " not at its time");
    }

    /// <summary>
    /// The row put in order from the left: the item that belongs at each place picked out by Enter, carried by
    /// Left/Right over the gaps to that place and put back by Enter.
    /// </summary>
    public void Reorder(SlotGame game)
    {
        for (var place = 0; place < game.slotItemArr.Length; place++)
        {
            var wanted = game.slotItemArr[place];
            if (game.Row[place] == wanted)
                continue;
            FocusOn(wanted);
            driver.PressKey(Key.Enter);
            Assert.Same(wanted, game.Picked);
            for (var presses = 0; game.HeldGap != place && presses < game.slotItemArr.Length; presses++)
            {
                var before = game.HeldGap;
                driver.PressKey(game.HeldGap > place ? Key.Left : Key.Right);
                Assert.NotEqual(before, game.HeldGap);
                Assert.Same(wanted.SceneObject, Focused?.SceneObject);
            }
            driver.PressKey(Key.Space);
            Assert.Null(game.Picked);
            Assert.Same(wanted, game.Row[place]);
            Host.StepSeconds(0.6);
        }
    }

    /// <summary>
    /// The glass wiped by the arrows alone: up to its top left corner, then row by row from left to right and back,
    /// a step down between rows, until the game finds it clear.
    /// </summary>
    public void Wipe(CleanGame game)
    {
        FocusOn(game.customPainter!);
        var painter = game.customPainter!;
        var start = painter.CheckPaintRecord();
        for (var i = 0; i < 12; i++)
        {
            driver.PressKey(Key.Up);
            driver.PressKey(Key.Left);
        }
        Assert.True(painter.CheckPaintRecord() > start, "the arrows wiped nothing");
        var rows = (int)(painter.SceneObject.RectTransform!.Rect.Height / KeyboardDrag.Step) + 1;
        var across = (int)(painter.SceneObject.RectTransform!.Rect.Width / KeyboardDrag.Step) + 1;
        for (var row = 0; row <= rows && !game.IsFinish; row++)
        {
            for (var step = 0; step < across && !game.IsFinish; step++)
                driver.PressKey(row % 2 == 0 ? Key.Right : Key.Left);
            if (!game.IsFinish)
                driver.PressKey(Key.Down);
        }
        Assert.True(game.IsFinish, "the glass not clear after a sweep: " + painter.CheckPaintRecord());
    }
}
