/*
 * Plays CleanGame with a real CustomPainter on a picture of 16 pixels, so that the wiped share can
 * be counted exactly. The constructor sets up the painter before its object becomes active, hands
 * it to the game with the hand, and starts the game. The tests then press, move and lift the
 * simulated pointer and read the painter's record, the game's state and the list of finishes.
 */
using System.Numerics;
using Loom;
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.Pages;
using Vesk.UI;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Drawing;

/// <summary>The wiping game on a 4 x 4 misted picture shown 400 x 400, wiped pixel by pixel with real strokes.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CleanGameTests : PuzzleWorld
{
    private readonly CleanGame game;
    private readonly CustomPainter painter;
    private readonly RectTransform hand;

    public CleanGameTests()
    {
        var board = Box("Board", canvas, 0, 0, 600, 600);
        var picture = new Texture2D(4, 4);
        picture.Fill(new Color(0.8f, 0.85f, 0.9f, 1f));
        var element = SceneObject.CreateUI("Mist", board);
        element.RectTransform!.SizeDelta = new Vector2(400, 400);
        element.AddComponent<RawImage>().Texture = picture;
        // Switched off while the painter gets its target and brush, and on again below, so that it
        // never starts up half configured.
        element.SetActive(false);
        painter = element.AddComponent<CustomPainter>();
        painter.target = element.GetComponent<RawImage>();
        painter.selfMotivated = true;
        // A brush of one pixel with a clear colour wipes one sixteenth of the picture per painted
        // point.
        painter.brush = new CustomBrush { brushShape = BrushShape.Rect, brushMode = BrushMode.PureColor, color = Color.Clear, brushSize = new BrushSize(1, 1) };
        hand = Box("Hand", board, 0, -400, 60, 60).RectTransform!;
        // The hand moves to the finger, so it must not catch the pointer in place of the picture.
        hand.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        element.SetActive(true);
        game = board.AddComponent<CleanGame>();
        game.customPainter = painter;
        game.hand = hand;
        host.Step();
        game.StartGame(flow, finishes.Add);
        host.Step();
    }

    /// <summary>
    /// One picture pixel covers 100 x 100, so the centres run from -150 for index 0 to 150 for
    /// index 3.
    /// </summary>
    private Vector2 Pixel(int x, int y) => ScreenOf(painter.target!.RectTransform!, new Vector2(x * 100 - 150, y * 100 - 150));

    /// <summary>A stroke along a row from column 0 to 3 (the move paints up to one short of its end), then a press on the end.</summary>
    private void WipeRow(int y)
    {
        driver.PressAt(Pixel(0, y));
        driver.MoveAlong([Pixel(3, y)]);
        driver.ReleasePointer();
        driver.PressAt(Pixel(3, y));
        driver.ReleasePointer();
    }

    [Fact]
    public void A_game_without_a_painter_is_logged_and_never_finishes_unplayed()
    {
        // This second game has no painter. It shares the finishes list with the one from the
        // constructor, which is not played here, so the list must stay empty.
        var glass = Box("Glass", canvas, 0, 0, 200, 200).AddComponent<CleanGame>();
        host.Step();
        glass.StartGame(flow, finishes.Add);
        host.StepSeconds(3);

        Assert.Empty(finishes);
        Assert.DoesNotContain(analytics.Events, e => e.Event == "c3_GameEnd");
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no painter", StringComparison.Ordinal));
    }

    [Fact]
    public void Exactly_three_quarters_does_not_finish_and_the_next_lift_past_it_does()
    {
        WipeRow(0);
        WipeRow(1);
        WipeRow(2);
        host.StepSeconds(1.5);
        // Three rows are 12 of 16 pixels, exactly 0.75, and the game goes on. One more pixel makes
        // 13 of 16, about 0.81, so the share must lie above three quarters.
        Assert.Equal(0.75f, painter.CheckPaintRecord());
        Assert.Empty(finishes);
        Assert.False(game.IsFinish);

        driver.PressAt(Pixel(0, 3));
        driver.ReleasePointer();
        // The game counts as finished right at the lift, with no step between. The finish callback
        // comes later, hence the wait below.
        Assert.True(game.IsFinish);
        StepUntilFinished();

        Assert.Equal([null], finishes);
        Assert.False(painter.Enabled);
        Assert.False(painter.target!.Enabled);
        // Pixel (0, 3) was wiped and its neighbour (1, 3) keeps the blue of 0.9 from the start:
        // finishing hides the picture but does not clear what was left.
        Assert.Equal(0f, painter.targetTex!.GetPixel(0, 3).A);
        Assert.Equal(0.9f, painter.targetTex.GetPixel(1, 3).B, 2);
    }

    [Fact]
    public void The_hand_follows_the_finger_and_draws_back_when_it_lifts()
    {
        driver.PressAt(Pixel(0, 0));
        host.StepSeconds(0.6);
        // The mist lies centred on the board, so the centre of pixel (0, 0) has the same numbers
        // in the hand's own coordinates.
        Assert.Equal(new Vector2(-150, -150), hand.AnchoredPosition);

        driver.ReleasePointer();
        host.StepSeconds(0.6);
        // Aside downwards: one of its own heights below its anchor, the left-right place dropped.
        Assert.Equal(new Vector2(0, -60), hand.AnchoredPosition);
    }

    [Fact]
    public void The_closing_line_is_handed_to_the_localiser()
    {
        var keys = LocalizerKeyCheck.KeysOf(game);
        Assert.Equal([CleanGame.DefaultFinishLine], keys);
        Assert.Equal("擦玻璃游戏", game.GameName);
    }
}
