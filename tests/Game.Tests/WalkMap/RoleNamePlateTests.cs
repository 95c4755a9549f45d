using System.Numerics;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Tests.MiniGames;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The role's name at the top left of a walk, as drawn over rooms of pale and dark walls: it stands on a solid
/// plate of one colour that it reads against, never on the room's own picture.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoleNamePlateTests
{
    /// <summary>Enough contrast for a short text read at a glance.</summary>
    private const float ReadableContrast = 4.5f;

    [Theory]
    [InlineData("SeasonWinter_FromLift")]
    [InlineData("SeasonLift_FromWorkbench")]
    [InlineData("Boathouse_FromPuzzles")]
    [InlineData("Pier_FromStore")]
    [InlineData("GhostHall_FromBoathouse")]
    [InlineData("PuzzleRoom_FromStairs")]
    public void The_role_name_is_drawn_on_a_solid_plate_it_reads_against(string entry)
    {
        using var room = new RoomWorld(entry);
        room.Host.StepSeconds(1.0);
        var name = WalkWorld.Page.playerStateDisplayer!.roleName!;
        Assert.False(string.IsNullOrWhiteSpace(name.PlainText));

        var calls = UIDrawPass.Record().Calls;
        var at = calls.Select((c, i) => (c, i)).Where(x => x.c is TextCall && x.c.Source == name).Select(x => x.i).DefaultIfEmpty(-1).Last();
        Assert.True(at >= 0, "the role's name is not drawn in " + entry);
        var text = ((TextCall)calls[at]).Text;
        var middle = name.RectTransform.WorldRect.Center;
        var ground = calls.Take(at).OfType<QuadCall>().LastOrDefault(c => Covers(c.Quad, middle));
        Assert.True(ground != null, "nothing is drawn under the role's name in " + entry);
        var source = ground!.Source.SceneObject.Path;
        Assert.True(ground.Quad.Texture == null || ground.Source is Image { Sprite: null },
            "the role's name stands on a picture (" + source + ") in " + entry);
        Assert.True(ground.Quad.Color.A > 0.99f, "the plate under the role's name (" + source + ") lets the room through: " + ground.Quad.Color.A);
        var contrast = PanelGroundCheck.Contrast(text.Color, ground.Quad.Color);
        Assert.True(contrast >= ReadableContrast, "the role's name reads at a contrast of " + contrast + " on " + source + " in " + entry);
    }

    private static bool Covers(QuadDraw quad, Vector2 point)
    {
        var xs = new[] { quad.BottomLeft.X, quad.TopLeft.X, quad.TopRight.X, quad.BottomRight.X };
        var ys = new[] { quad.BottomLeft.Y, quad.TopLeft.Y, quad.TopRight.Y, quad.BottomRight.Y };
        return point.X >= xs.Min() && point.X <= xs.Max() && point.Y >= ys.Min() && point.Y <= ys.Max();
    }
}
