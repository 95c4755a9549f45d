using System.Numerics;
using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Timing;

/// <summary>
/// The forest pond's fishing played as its goal line says, by a player who only watches the screen: the reel held
/// while the yellow hook is drawn below the middle of the blue fish shadow and let go while above it, seen a
/// moment late. Every frame the green bar grows exactly while the hook is drawn inside the blue, and the fish is
/// caught.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class FishPondTests : IDisposable
{
    private readonly WalkWorld world = new(null, "Puzzles/Art/timing_fish_bar.png", "Puzzles/Art/timing_hook.png", "Puzzles/Art/timing_meter.png");

    public FishPondTests() => RandomSource.UseSeed(5);

    public void Dispose()
    {
        Input.SetPointerButton(PointerButton.Left, false);
        RandomSource.Use(null);
        world.Dispose();
    }

    private static QuadDraw Drawn(DrawRecorder record, SceneObject picture) =>
        record.Calls.OfType<QuadCall>().Last(c => c.Source.SceneObject == picture).Quad;

    /// <summary>Where the blue of the fish shadow's picture begins and ends along its length, as fractions of it: where its middle row is half covered.</summary>
    private static (float From, float To) Blue(QuadDraw bar)
    {
        var texture = bar.Texture ?? throw new InvalidOperationException("the fish shadow is drawn without its picture");
        var uv = bar.UvRect;
        var x0 = (int)MathF.Round(uv.X * texture.Width);
        var width = (int)MathF.Round(uv.Width * texture.Width);
        var y = (int)((uv.Y + uv.Height / 2f) * texture.Height);
        var crossings = new List<float>();
        // Beyond the picture's ends nothing is drawn.
        float Alpha(int i) => i < 0 || i >= width ? 0f : texture.GetPixel(x0 + i, y).A;
        for (var i = 0; i <= width; i++)
        {
            float a = Alpha(i - 1), b = Alpha(i);
            if ((a < 0.5f) != (b < 0.5f))
                crossings.Add((i - 0.5f + (0.5f - a) / (b - a)) / width);
        }
        Assert.True(crossings.Count == 2, "the fish shadow's blue has " + crossings.Count + " ends along its middle");
        return (crossings[0], crossings[1]);
    }

    /// <summary>The drawn hook's middle along the fish shadow's length, as a fraction of it (0 its lower end).</summary>
    private static float HookAlongBar(QuadDraw bar, QuadDraw hook)
    {
        var along = bar.BottomRight - bar.BottomLeft;
        return Vector2.Dot(hook.Center - bar.BottomLeft, along) / along.LengthSquared();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void A_player_who_watches_the_hook_and_the_blue_shadow_fills_the_bar_and_catches_the_fish(int lateFrames)
    {
        world.Store.SetFloat(ForestGamePlay.key_BirdState, 1f);
        world.Enter("Forest_FromBoathouse");
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the forest", 600);
        var window = WalkWorld.Room.SceneObject.FindDescendant("Window_Fish")!.GetComponent<GameContainerWindow>()!;
        WalkWorld.Page.AddMapEvent("ShowWindow_Fish");
        world.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Contains(window), "the pond's window", 600);
        var fishing = Assert.IsType<FishGame>(window.gameContent);
        var game = window.SceneObject.Find("Game")!;
        var bar = fishing.fishBar!.SceneObject;
        var hook = game.Find("Meter/HandleArea/Hook")!;
        var progressLine = game.Find("ProgressLabel")!;
        var track = game.Find("ProgressTrack")!;
        var shown = 0;
        Assert.Equal("timing_fish_progress", progressLine.GetComponent<MV.Avg.Localizer_Text>()!.args![0].key);
        world.Driver.MoveTo(TestDriver.CenterOf(fishing.fishBtn!.SceneObject));

        // What the player saw, frame by frame: below the shadow's middle or not.
        var seen = new Queue<bool>();
        var held = false;
        var grew = 0;
        var agreed = 0;
        var progress = fishing.Progress;
        var failing = fishing.FailTime;
        var frames = 0;
        for (; frames < 60 * 90 && WalkWorld.Room.OpenedWindows.Contains(window); frames++)
        {
            var record = UIDrawPass.Record();
            Assert.True(progressLine.ActiveInHierarchy && record.Calls.Any(c => c.Source.SceneObject == track), "the progress bar's track is not on screen");
            if (record.Calls.Any(c => c.Source == fishing.progressBar))
                shown++;
            var barQuad = Drawn(record, bar);
            var at = HookAlongBar(barQuad, Drawn(record, hook));
            var (from, to) = Blue(barQuad);
            // While an attempt runs, each frame either fills the bar or counts time out of the zone.
            var change = fishing.Progress - progress;
            var running = change != 0f || fishing.FailTime != failing;
            progress = fishing.Progress;
            failing = fishing.FailTime;
            // The bar grows exactly while the hook is drawn in the blue (away from its very ends, where a pixel decides).
            var margin = 1f / barQuad.Size.X;
            if (running && (at > from + margin && at < to - margin || at < from - margin || at > to + margin))
            {
                Assert.True(change > 0f == (at > from && at < to), "frame " + frames + ": the hook drawn at " + at + " of the shadow, blue from "
                    + from + " to " + to + ", and the bar changed by " + change);
                agreed++;
            }
            if (change > 0f)
                grew++;

            seen.Enqueue(at < (from + to) / 2f);
            var below = seen.Count > lateFrames && seen.Dequeue();
            if (below && !held)
                world.Driver.PressPointer();
            else if (!below && held)
                world.Driver.ReleasePointer();
            else
                world.Host.Step();
            held = below;
        }
        if (held)
            world.Driver.ReleasePointer();
        Assert.True(shown > 60, "the green bar was drawn in " + shown + " frames only");
        Assert.True(grew > 60, "the green bar hardly moved: " + grew + " frames of growth");
        Assert.True(agreed > 150, "too few frames compared the drawn hook with the bar: " + agreed);
        world.Host.StepUntil(() => world.Store.GetFloat(ForestGamePlay.key_Fish) == 1f, "the fish caught after " + frames + " frames", 240);
    }
}
