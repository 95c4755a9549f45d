using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Tests.WalkMap;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.MiniGames.Timing;

/// <summary>
/// The drum windows of the demo's rooms, played in their rooms with their own pictures: a press hits exactly when
/// the ring's line is drawn on the band's green, measured on the pictures as the draw pass puts them on the screen,
/// and it is judged on the ring of the frame the player pressed in, by the pointer, Enter or E.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DrumBandTests : IDisposable
{
    private const string Band = "Puzzles/Art/timing_band.png";
    private const string Ring = "Puzzles/Art/timing_ring.png";

    private readonly WalkWorld world = new(null, Band, Ring);

    public DrumBandTests() => RandomSource.UseSeed(12);

    public void Dispose()
    {
        RandomSource.Use(null);
        world.Dispose();
    }

    /// <summary>The rooms' drum windows: the forest's stump and the haunted hall's drum.</summary>
    public static readonly string[] Rooms = ["Forest_FromBoathouse", "GhostHall_FromBoathouse"];

    public enum Press
    {
        Pointer,
        Enter,
        E,
    }

    /// <summary>Opens the room's drum window and lets its attempt begin; the ring pulses.</summary>
    private DrumGameBase Open(string entry)
    {
        if (entry.StartsWith("Forest_", StringComparison.Ordinal))
            world.Store.SetFloat(MistyHarbour.WalkMap.GamePlay.ForestGamePlay.key_BirdState, 1f);
        world.Enter(entry);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the room", 600);
        var window = WalkWorld.Room.SceneObject.FindDescendant(DrumGame2.WindowName)!.GetComponent<GameContainerWindow>()!;
        WalkWorld.Page.AddMapEvent("ShowWindow_" + window.SceneObject.Name["Window_".Length..]);
        world.Host.StepUntil(() => WalkWorld.Room.OpenedWindows.Contains(window), "the drum window", 600);
        // A screen that has just come up takes no key for a moment.
        world.Host.StepSeconds(1);
        var drum = Assert.IsAssignableFrom<DrumGameBase>(window.gameContent);
        Assert.False(drum.isClicked);
        return drum;
    }

    /// <summary>The quad the draw pass puts on the screen for an object's picture now.</summary>
    private static QuadDraw Drawn(SceneObject picture) =>
        UIDrawPass.Record().Calls.OfType<QuadCall>().Last(c => c.Source.SceneObject == picture).Quad;

    /// <summary>
    /// The alpha of a drawn picture along the horizontal through its middle, from its centre to its right edge:
    /// one value per texture pixel, with the screen pixels one texture pixel covers.
    /// </summary>
    private static (float[] Alpha, float ScreenPerPixel) RightHalf(QuadDraw quad)
    {
        var texture = quad.Texture ?? throw new InvalidOperationException("the picture is drawn without its texture");
        var uv = quad.UvRect;
        var x0 = (int)MathF.Round(uv.X * texture.Width);
        var width = (int)MathF.Round(uv.Width * texture.Width);
        var y = (int)((uv.Y + uv.Height / 2f) * texture.Height);
        var alpha = new float[width / 2];
        for (var i = 0; i < alpha.Length; i++)
            alpha[i] = texture.GetPixel(x0 + width / 2 + i, y).A;
        return (alpha, quad.Size.X / width);
    }

    /// <summary>The drawn diameter of the ring's line: the alpha-weighted middle of its stroke, in screen pixels.</summary>
    private static float RingDiameter(DrumGameBase drum)
    {
        var (alpha, scale) = RightHalf(Drawn(drum.rectBreath!.SceneObject.Find("Line")!));
        float sum = 0f, moment = 0f;
        for (var i = 0; i < alpha.Length; i++)
        {
            sum += alpha[i];
            moment += alpha[i] * (i + 0.5f);
        }
        return 2f * moment / sum * scale;
    }

    /// <summary>The drawn diameters of the band's inner and outer edges, where its green is half covered, in screen pixels.</summary>
    private static (float Inner, float Outer) BandEdges(DrumGameBase drum)
    {
        var (alpha, scale) = RightHalf(Drawn(drum.rectDetection!.SceneObject));
        var crossings = new List<float>();
        for (var i = 1; i < alpha.Length; i++)
        {
            if ((alpha[i - 1] < 0.5f) != (alpha[i] < 0.5f))
                crossings.Add(i - 0.5f + (0.5f - alpha[i - 1]) / (alpha[i] - alpha[i - 1]));
        }
        Assert.True(crossings.Count == 2, "the band's picture has " + crossings.Count + " edges along its middle");
        // Pixel i's middle stands i + 0.5 pixels from the centre: a crossing lies between two middles.
        return (2f * crossings[0] * scale, 2f * crossings[1] * scale);
    }

    /// <summary>Stops the ring where its line is drawn at a diameter, and draws it there.</summary>
    private void StopRingAt(DrumGameBase drum, float diameter)
    {
        var ring = drum.rectBreath!;
        Tweens.Kill(ring);
        var perWidth = RingDiameter(drum) / ring.SizeDelta.X;
        ring.SizeDelta = new System.Numerics.Vector2(diameter / perWidth);
        world.Host.Step();
        Assert.Equal(diameter, RingDiameter(drum), 2);
    }

    private void Strike(DrumGameBase drum, Press press)
    {
        switch (press)
        {
            case Press.Pointer:
                world.Driver.PressPointer();
                world.Driver.ReleasePointer();
                break;
            case Press.Enter:
                Assert.True(KeyboardFocus.Current.Focused == drum.btn, "the drum does not have the keys' focus");
                world.Driver.PressKey(Key.Enter);
                break;
            default:
                world.Driver.PressKey(Key.E);
                break;
        }
    }

    /// <summary>The press's answer: the hit line or the miss line on screen.</summary>
    private static bool AnsweredHit(DrumGameBase drum)
    {
        Assert.True(drum.isClicked, "the press was not taken");
        var line = drum.txtResult!;
        Assert.True(line.SceneObject.ActiveInHierarchy, "the press got no answer on screen");
        var key = line.SceneObject.GetComponent<MV.Avg.Localizer_Text>()!.args![0].key;
        Assert.True(key == drum.hitText || key == drum.missText, "the answer says " + key);
        Assert.Equal(key == drum.hitText, drum.effect!.ActiveSelf);
        return key == drum.hitText;
    }

    public static TheoryData<string, string, float, Press, bool> Positions()
    {
        // Screen pixels from the drawn edge, positive into the green.
        var rows = new (string Edge, float Into, Press Press, bool Hits)[]
        {
            ("inner", 0.25f, Press.Pointer, true), ("inner", 3f, Press.Enter, true), ("inner", -3f, Press.Pointer, false),
            ("outer", 0.25f, Press.E, true), ("outer", 3f, Press.Pointer, true), ("outer", -3f, Press.Enter, false),
            ("middle", 0f, Press.E, true),
        };
        var data = new TheoryData<string, string, float, Press, bool>();
        foreach (var room in Rooms)
        {
            foreach (var row in rows)
                data.Add(room, row.Edge, row.Into, row.Press, row.Hits);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_ring_drawn_on_the_green_hits_and_one_drawn_off_it_misses(string room, string edge, float into, Press press, bool hits)
    {
        var drum = Open(room);
        world.Driver.MoveTo(TestDriver.CenterOf(drum.btn!.SceneObject));
        var (inner, outer) = BandEdges(drum);
        Assert.True(outer - inner > 40f, "the band's green is " + (outer - inner) + " pixels wide");
        var at = edge switch
        {
            "inner" => inner + 2f * into,
            "outer" => outer - 2f * into,
            _ => (inner + outer) / 2f,
        };
        StopRingAt(drum, at);
        Strike(drum, press);
        Assert.Equal(hits, AnsweredHit(drum));
    }

    public static TheoryData<string, bool, Press> Moments()
    {
        var data = new TheoryData<string, bool, Press>();
        foreach (var room in Rooms)
        {
            foreach (var press in Enum.GetValues<Press>())
            {
                data.Add(room, true, press);
                data.Add(room, false, press);
            }
        }
        return data;
    }

    /// <summary>
    /// The ring pulses on; the press comes in the frame after the last frame that draws its line on the green before
    /// it shrinks off through the inner edge (a hit), or after the first that draws it off (a miss): the ring the
    /// player saw, not the one this frame moves it to, decides, and the ring stops where it was seen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moments))]
    public void A_press_is_judged_on_the_ring_drawn_when_it_was_pressed(string room, bool lastOnTheGreen, Press press)
    {
        var drum = Open(room);
        world.Driver.MoveTo(TestDriver.CenterOf(drum.btn!.SceneObject));
        var (inner, _) = BandEdges(drum);
        var before = RingDiameter(drum);
        var seen = float.NaN;
        for (var frame = 0; frame < 60 * 10 && float.IsNaN(seen); frame++)
        {
            world.Host.Step();
            var now = RingDiameter(drum);
            var step = now - before;
            // Shrinking a few pixels a frame: this frame's line is the last on the green, or the first off it.
            var moment = lastOnTheGreen ? now > inner + 0.1f && now + step < inner - 0.3f : now < inner - 0.3f && before > inner + 0.1f;
            if (step < -1f && moment)
                seen = now;
            before = now;
        }
        Assert.False(float.IsNaN(seen), "the ring never left the green through its inner edge");
        Strike(drum, press);
        Assert.Equal(lastOnTheGreen, AnsweredHit(drum));
        Assert.Equal(seen, RingDiameter(drum), 2);
    }
}
