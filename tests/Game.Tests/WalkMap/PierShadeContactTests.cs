using Loom.Headless;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The pier's shade costs sanity only by a touch the player sees: at every loss the shade as drawn overlaps or
/// touches the hero as drawn, never while a gap shows between them (the hero's rect is wider than he is drawn
/// standing), and pacing through a hero who stands still it still touches him.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PierShadeContactTests
{
    /// <summary>
    /// How far the figures' poses may move in the frame after the touch was taken (they are read here once the
    /// frame has drawn them), in screen pixels.
    /// </summary>
    private const float Sway = 2f;

    /// <summary>Where the hero stands on the pier while the shade paces to and fro over him.</summary>
    [Theory]
    [InlineData(-900f)]
    [InlineData(0f)]
    [InlineData(900f)]
    public void The_shade_costs_sanity_only_where_its_figure_touches_the_hero_as_drawn(float standAt)
    {
        using var game = RoomLookGame.Enter("pier-contact", "Pier_Start");
        var shade = Assert.Single(RoomLookGame.Room.Monsters);
        var hero = RoomLookGame.Room.GetPlayer()!;
        hero.Visual.PosX = standAt;
        var before = ShippedGame.Store.GetFloat("san");
        var losses = 0;
        for (var frame = 0; frame < HeadlessHost.FramesFor(45); frame++)
        {
            game.Host.Step();
            var now = ShippedGame.Store.GetFloat("san");
            if (now < before)
            {
                losses++;
                var drawnHero = PromptPlacement.PicturesOf(hero.SceneObject)!.Value;
                var drawnShade = PromptPlacement.PicturesOf(shade.SceneObject)!.Value;
                Assert.True(drawnHero.XMin <= drawnShade.XMax + Sway && drawnShade.XMin <= drawnHero.XMax + Sway,
                    "sanity fell to " + now + " with the shade drawn at " + drawnShade.XMin + ".." + drawnShade.XMax
                    + " and the hero at " + drawnHero.XMin + ".." + drawnHero.XMax + ", frame " + frame);
            }
            before = now;
            // The level's warning line, when a touch lowers it, is read on as a player would.
            if (DangerClock.LineUp)
                game.Driver.PressKey(Loom.Key.Space);
        }
        Assert.True(losses > 0, "the shade paced over the hero at " + standAt + " without touching him");
    }
}
