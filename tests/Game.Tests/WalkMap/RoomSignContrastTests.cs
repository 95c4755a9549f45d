using System.Numerics;
using System.Text.Json;
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Looks;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The words a room shows on its scenery (a door's name, a way's sign), read as the screen shows them with the
/// player a few steps from each: whatever the room and the walk draw over them (the room's darkness, the blood at
/// the screen's edge when sanity runs low), the words and the plate they stand on still differ enough to read.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomSignContrastTests
{
    /// <summary>Enough contrast for a short text read at a glance.</summary>
    private const float ReadableContrast = 4.5f;

    /// <summary>How far from a sign the player stands to read it.</summary>
    private const float ReadFrom = 500f;

    /// <summary>Each room with signs, at its way in, walked with sanity high and with sanity low enough to bleed the screen.</summary>
    public static TheoryData<string, float> RoomsWithSigns()
    {
        var data = new TheoryData<string, float>();
        var root = ContentLocator.FindRoot()!;
        foreach (var file in Directory.GetFiles(Path.Combine(root, "WalkMap"), "*.prefab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            if (!text.Contains("\"" + nameof(RoomSign) + "\"", StringComparison.Ordinal))
                continue;
            using var json = JsonDocument.Parse(text);
            if (RoomWindowOverlapTests.EntryOf(json.RootElement) is not { } entry)
                continue;
            foreach (var sanity in new[] { 80f, 25f, 5f })
                data.Add(Path.GetFileNameWithoutExtension(file) + "_" + entry, sanity);
        }
        return data;
    }

    [Fact]
    public void The_lamp_gallerys_sign_is_among_the_signs_read()
    {
        Assert.Contains(RoomsWithSigns(), row => (string)row[0] == "LampGallery_FromStore");
    }

    [Theory]
    [MemberData(nameof(RoomsWithSigns))]
    public void Every_sign_reads_against_its_plate_as_the_screen_shows_it(string entry, float sanity)
    {
        using var game = Enter(entry, sanity);
        var map = ShippedGame.Room;
        // Nothing that walks the room comes near while the signs are read.
        foreach (var monster in map.Monsters)
            monster.SceneObject.SetActive(false);
        var signs = map.SceneObject.GetComponentsInChildren<RoomSign>(true)
            .SelectMany(s => s.SceneObject.GetComponentsInChildren<Label>(true).Select(l => (Sign: s, Label: l)))
            .Where(s => s.Label.SceneObject.ActiveInHierarchy && s.Label.PlainText.Trim().Length > 0)
            .ToList();
        var read = 0;
        foreach (var (sign, label) in signs)
        {
            // Read from a few steps off, as a sign is seen from across the room, the player's figure clear of it.
            var x = XOnTheWalkLine(map, sign.SceneObject);
            map.GetPlayer()!.Visual.PosX = x > 0 ? x - ReadFrom : x + ReadFrom;
            map.CameraOnTarget(true, 0);
            game.Host.StepSeconds(1.5);
            // What the room and its walk draw: the story's own screen, opened over it by the look, is read on its own.
            var story = MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!.SceneObject;
            var calls = UIDrawPass.Record().Calls.Where(c => c.Source.SceneObject != story && !c.Source.SceneObject.IsChildOf(story)).ToList();
            var at = calls.FindLastIndex(c => c is TextCall && c.Source == label);
            if (at < 0)
                continue;
            read++;
            var point = label.RectTransform.WorldRect.Center;
            var ground = Seen(calls.Take(at), point, new Color(0f, 0f, 0f, 1f));
            var words = Over(ground, ((TextCall)calls[at]).Text.Color);
            var over = calls.Skip(at + 1).ToList();
            var (seenWords, seenGround) = (Seen(over, point, words), Seen(over, point, ground));
            var contrast = PanelGroundCheck.Contrast(seenWords, seenGround);
            Assert.True(contrast >= ReadableContrast, entry + " at sanity " + sanity + ": the sign " + label.SceneObject.Path
                + " (" + label.PlainText + ") reads at a contrast of " + contrast + " as drawn: " + seenWords + " on " + seenGround);
        }
        Assert.True(read > 0, "no sign of " + entry + " was drawn");
    }

    /// <summary>The rooms whose signs show only at a point of the story, with the store that stands there.</summary>
    private static readonly Dictionary<string, Action<PlayerData>> SignsShownBy = new(StringComparer.Ordinal)
    {
        // The doors room's numbered doors stand in the chase.
        ["WMC4S2R2B"] = store =>
        {
            store.SetFloat(OldHouseGamePlay.DefaultKeyKey, 1f);
            store.SetFloat(OldHouseGamePlay.DefaultXiongKey, 1f);
            store.SetFloat(OldHouseGamePlay.DefaultYear1998StateKey, 2f);
        },
    };

    /// <summary>The game booted to the room at its way in, on a store of the hero's with that sanity.</summary>
    private static ShippedGame Enter(string entry, float sanity)
    {
        var store = RoomLook.HeroStore(sanity);
        if (SignsShownBy.TryGetValue(entry[..entry.IndexOf('_', StringComparison.Ordinal)], out var prepare))
            prepare(store);
        var game = new ShippedGame("signs-" + entry, beforeBoot: () => TitleDemo.RunWhenTitleShows("RoomSignContrastTests",
            (pages, runner) => RoomLook.Enter(pages, runner, new FlowCtrl { playerData = store }, entry)), agree: false);
        game.Host.StepUntil(() => game.Driver.IsShown("同意") || ShippedGame.Page is { IsGameRunning: true }, "the room or the privacy notice", 60 * 60);
        if (game.Driver.IsShown("同意"))
            ShippedBoot.Agree(game.Driver);
        game.Host.StepUntil(() => PageViewData.WalkGame.pageView is WalkGame { CurMap: not null } walk && (walk.IsGameRunning || walk.IsShowAvg),
            "the room " + entry + " or its entry line", 60 * 60);
        game.Host.StepSeconds(0.5);
        // A line the room tells on entry is read first: the signs are read in the room, not under its portraits.
        for (var press = 0; press < 20 && ShippedGame.Page.IsShowAvg; press++)
        {
            game.Driver.PressKey(Key.Space);
            game.Host.StepSeconds(0.5);
        }
        Assert.False(ShippedGame.Page.IsShowAvg, "the room's line was not read");
        return game;
    }

    /// <summary>Where the sign stands along the room's walk line.</summary>
    private static float XOnTheWalkLine(MistyHarbour.WalkMap.WalkMap map, SceneObject sign)
    {
        var line = map.walkLine!.SceneObject;
        var node = sign;
        while (node.Parent is { } parent && parent != line)
            node = parent;
        return node.RectTransform!.AnchoredPosition.X;
    }

    /// <summary>The colour at the point after the quads drawn over it, from <paramref name="under"/>.</summary>
    private static Color Seen(IEnumerable<DrawCall> calls, Vector2 point, Color under)
    {
        var seen = under;
        foreach (var call in calls)
        {
            if (call is QuadCall quad && Sample(quad.Quad, point) is { } colour)
                seen = Over(seen, colour);
        }
        return seen;
    }

    /// <summary>The quad's colour at the point (its picture sampled there), none when it does not cover the point.</summary>
    private static Color? Sample(QuadDraw quad, Vector2 point)
    {
        if (quad.Clip is { } clip && !clip.Contains(point))
            return null;
        var (across, up) = (quad.BottomRight - quad.BottomLeft, quad.TopLeft - quad.BottomLeft);
        var d = point - quad.BottomLeft;
        var det = across.X * up.Y - across.Y * up.X;
        if (MathF.Abs(det) < 1e-6f)
            return null;
        var s = (d.X * up.Y - d.Y * up.X) / det;
        var t = (across.X * d.Y - across.Y * d.X) / det;
        if (s < 0f || s > 1f || t < 0f || t > 1f)
            return null;
        if (quad.Texture is not { } texture)
            return quad.Color;
        var uv = quad.UvRect;
        var texel = texture.GetPixelBilinear(uv.XMin + s * uv.Width, uv.YMin + t * uv.Height);
        return new Color(texel.R * quad.Color.R, texel.G * quad.Color.G, texel.B * quad.Color.B, texel.A * quad.Color.A);
    }

    private static Color Over(Color under, Color top) => new(
        under.R + (top.R - under.R) * top.A, under.G + (top.G - under.G) * top.A, under.B + (top.B - under.B) * top.A, 1f);
}
