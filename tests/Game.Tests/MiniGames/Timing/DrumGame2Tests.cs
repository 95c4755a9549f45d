/*
 * Plays the stump's drum game on a small UI tree built by hand, without its room or its own
 * pictures. The constructor wires the game's fields afresh for each test; the test then calls
 * StartGame, which sets the band's size and starts the ring, and presses the drum through the
 * driver. A hit is timed by working out when the shrinking ring crosses the band, a miss by
 * pressing at once. Outcomes are read from the game's fields, its text lines and the finishes list
 * its callback fills.
 */
using Loom;
using Loom.Graphics;
using Loom.Headless;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.MiniGames.Timing;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Timing;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DrumGame2Tests : PuzzleWorld
{
    private readonly DrumGame2 game;
    /// <summary>
    /// Three separate sprites, because the tests tell them apart by reference with Assert.Same.
    /// </summary>
    private readonly Sprite[] stumps = [Stump(), Stump(), Stump()];

    public DrumGame2Tests()
    {
        // Band size and pulse length are drawn at random; the seed makes each run draw the same
        // ones.
        RandomSource.UseSeed(36);
        var root = SceneObject.CreateUI("Stump", canvas);
        game = root.AddComponent<DrumGame2>();
        game.btn = ButtonBox("Drum", root, 0, -250, 160);
        // The 10 by 10 size is not what gets played: StartGame gives band and ring their sizes.
        game.rectDetection = Box("Band", root, 0, 100, 10, 10).RectTransform;
        game.rectBreath = Box("Ring", root, 0, 100, 10, 10).RectTransform;
        // Ring and band are centred above the drum and can grow large, so neither may take the
        // pointer from the button.
        game.rectBreath!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        game.rectDetection!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        game.effect = Box("Effect", root, 300, 0);
        game.txtTip = Box("Tip", root, -300, 0);
        game.txtResult = Line("Result", root, -100);
        game.hitText = "hit";
        game.missText = "miss";
        game.txtCount = Line("Count", root, 300);
        game.countText = "count";
        game.views = [Box("Waiting", root, 0, 300), Box("Chop", root, 0, 300)];
        game.imgStump = game.views[0]!.GetComponent<Image>();
        game.sprites = stumps;
        game.randomBreathSpeed = [new(1f, 1.2f), new(0.8f, 1f), new(0.6f, 0.7f)];
        host.Step();
    }

    private static Label Line(string name, SceneObject parent, float y)
    {
        var line = SceneObject.CreateUI(name, parent);
        line.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 40);
        line.RectTransform.AnchoredPosition = new System.Numerics.Vector2(-300, y);
        return line.AddComponent<Label>();
    }

    private static Sprite Stump() => Sprite.FromTexture(new Texture2D(8, 8));

    /// <summary>The frames from the attempt's start after which the ring is midway through the band.</summary>
    internal static int FramesToBandMiddle(DrumGameBase drum)
    {
        // The ring shrinks from a width outside the band's outer edge to one inside its inner
        // edge. With edges at 100 and 140 and offsets of 0.5 and 1.5, it would run from 210 down
        // to 50 and be midway at 120.
        var from = drum.offset.Y * drum.maxSize;
        var to = drum.offset.X * drum.minSize;
        var middle = (drum.minSize + drum.maxSize) * 0.5f;
        for (var frame = 1; frame < 600; frame++)
        {
            // The frame becomes a share of the pulse at 60 frames a second, eased with the default
            // curve; this must match the game's own tween or the hits land off the band.
            var width = from + (to - from) * Easing.Evaluate(Easing.Default, frame / 60f / drum.PulseSeconds);
            if (width <= middle)
                return frame;
        }
        throw new InvalidOperationException("the ring never reaches the band");
    }

    /// <summary>Clicks the drum so that the press lands on the computed frame (a click's press is its third frame).</summary>
    private void HitNow()
    {
        // Frames are counted from the attempt's start, so call this just after an attempt begins.
        // Aiming at the band's middle leaves room for a few frames' delay.
        host.Step(FramesToBandMiddle(game) - 2);
        driver.Click(game.btn!);
    }

    private void MissNow() => driver.Click(game.btn!); // the ring still stands outside the band

    /// <summary>The key a line shows and the values it was given; none while it is hidden.</summary>
    private static string? Shown(Label line) =>
        !line.SceneObject.ActiveInHierarchy ? null
        : line.SceneObject.GetComponent<MV.Avg.Localizer_Text>()?.args?.FirstOrDefault() is { } shown
            ? string.Join(" ", [shown.key, .. shown.paramArr ?? []]) : null;

    /// <summary>
    /// The level alone is not enough: the old result must be cleared too, so that a new attempt is
    /// running when the next press is timed.
    /// </summary>
    private void StepUntilLevel(int level) => host.StepUntil(() => game.curLevel == level && game.gameResult == DrumGame2.NoResult, "level " + level, 300);

    [Fact]
    public void Three_hits_with_a_miss_at_level_two_chop_the_stump_and_finish()
    {
        game.StartGame(flow, finishes.Add);
        Assert.Equal(1, game.curLevel);
        Assert.Equal("count 0 3", Shown(game.txtCount!));
        Assert.Null(Shown(game.txtResult!));
        HitNow();
        Assert.Equal(DrumGame2.Hit, game.gameResult);
        Assert.True(game.effect!.ActiveSelf);
        Assert.Equal("hit", Shown(game.txtResult!));
        host.Step();
        Assert.Equal("count 1 3", Shown(game.txtCount!));
        StepUntilLevel(2);
        // A hit at level n shows sprite n - 1, so the hit at level 1 leaves the first stump
        // picture.
        Assert.Same(stumps[0], game.imgStump!.Sprite);
        Assert.Null(Shown(game.txtResult!));

        MissNow();
        Assert.Equal(DrumGame2.Miss, game.gameResult);
        Assert.False(game.effect.ActiveSelf);
        Assert.Equal("miss", Shown(game.txtResult!));
        // Just over a second lets the miss line run its time and the attempt restart.
        host.StepSeconds(1.1);
        Assert.Equal(2, game.curLevel); // the level is played again
        Assert.False(game.isClicked);
        Assert.Equal("count 1 3", Shown(game.txtCount!)); // a miss takes no hit back

        HitNow();
        StepUntilLevel(3);
        Assert.Same(stumps[1], game.imgStump.Sprite);
        Assert.Equal("count 2 3", Shown(game.txtCount!));
        HitNow();
        StepUntilFinished();
        Assert.Equal("count 3 3", Shown(game.txtCount!));
        // One null entry means the callback ran exactly once, and only after the third hit.
        Assert.Equal([null], finishes);
        Assert.Same(stumps[2], game.imgStump.Sprite);
        // The level counts on past the last one: three hits from level 1 end at 4.
        Assert.Equal(4, game.curLevel);
    }

    [Fact]
    public void A_second_press_in_the_same_attempt_does_nothing()
    {
        game.StartGame(flow, finishes.Add);
        MissNow();
        var width = game.rectBreath!.SizeDelta.X;
        // The click itself takes several frames, so a ring still pulsing would have a different
        // width afterwards.
        driver.Click(game.btn!);
        Assert.Equal(DrumGame2.Miss, game.gameResult);
        Assert.Equal(width, game.rectBreath.SizeDelta.X); // the ring stopped at the first press
    }

    [Fact]
    public void A_window_closed_during_the_chop_resumes_it_when_reopened()
    {
        game.StartGame(flow, finishes.Add);
        HitNow();
        host.StepSeconds(0.5);
        // Half a second after the hit its result is still standing, so the level has not yet moved
        // on. The three seconds spent closed must not advance it.
        game.SceneObject.SetActive(false); // the window closes mid-result
        host.StepSeconds(3);
        Assert.Equal(1, game.curLevel);
        game.SceneObject.SetActive(true);
        // Starting again must pick up the pending hit: level 2 is reached here without another
        // press.
        game.StartGame(flow, finishes.Add);
        StepUntilLevel(2);
        Assert.Same(stumps[0], game.imgStump!.Sprite);
    }

    /// <summary>
    /// The offset is added to the edge, so outside is negative at the inner edge and positive at
    /// the outer one. Exactly on an edge counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(false, -0.01f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(true, 0.01f, false)]
    public void The_band_keeps_both_edges(bool outer, float beyond, bool hits)
    {
        game.StartGame(flow, finishes.Add);
        Assert.Equal(hits, game.IsInBand((outer ? game.maxSize : game.minSize) + beyond));
    }

    [Fact]
    public void The_band_follows_the_drawn_picture_size()
    {
        // Attempt after attempt the picture is drawn at another size, and the band keeps its place on it.
        var drawn = new List<(float Size, float Inner, float Outer, float Ring)>();
        game.StartGame(flow, finishes.Add);
        for (var attempt = 0; attempt < 6; attempt++)
        {
            // Recorded before any frame of the attempt passes, so the ring's width is its starting
            // width.
            drawn.Add((game.rectDetection!.SizeDelta.X, game.minSize, game.maxSize, game.rectBreath!.SizeDelta.X));
            MissNow();
            Assert.Equal(DrumGame2.Miss, game.gameResult);
            // A miss plays the level again with a fresh draw.
            host.StepUntil(() => game.gameResult == DrumGame2.NoResult, "the level again", 120);
            Assert.False(game.isClicked);
        }
        // Without at least two different sizes the ratio checks below would compare equal draws
        // and prove nothing.
        Assert.True(drawn.Select(d => d.Size).Distinct().Count() > 1, "every attempt drew the picture at one size");
        Assert.All(drawn, d =>
        {
            Assert.InRange(d.Size, game.randomDetectionSize.X, game.randomDetectionSize.Y);
            // Edge divided by picture size must stay constant: an inner edge of 60 on a picture of
            // 100 has to be 72 on one of 120.
            Assert.Equal(drawn[0].Inner / drawn[0].Size, d.Inner / d.Size, 4);
            Assert.Equal(drawn[0].Outer / drawn[0].Size, d.Outer / d.Size, 4);
            Assert.True(d.Inner < d.Outer, "the band has no width");
            // The ring starts outside the band, which is why the press at once missed.
            Assert.True(d.Ring > d.Outer, "the ring starts inside the band");
        });

        // Left to run, the ring shrinks through the whole band to within its inner edge.
        var narrowest = float.MaxValue;
        // The last wait above ended as a fresh attempt began, so one pulse plus two spare frames
        // covers the whole shrink. The minimum is kept because the ring need not be at its
        // narrowest on the last frame.
        for (var frame = 0; frame < HeadlessHost.FramesFor(game.PulseSeconds) + 2; frame++)
        {
            host.Step();
            narrowest = Math.Min(narrowest, game.rectBreath!.SizeDelta.X);
        }
        Assert.True(narrowest < game.minSize, "the ring never passed the band's inner edge");
    }
}
