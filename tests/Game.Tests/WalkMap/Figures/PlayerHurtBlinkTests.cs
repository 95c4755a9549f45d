using Loom;
using Loom.Rendering;
using Loom.UI;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.Figures;

/// <summary>
/// The lamp gallery's shade touching the player, as the draw pass draws the player's figure: the hurt blink
/// flashes its colour while every part stays opaque (no part or the shade showing through the figure), and
/// when the blink is over the figure has its own colour again, a tint included.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PlayerHurtBlinkTests : IDisposable
{
    private readonly WalkWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>The colours of the player's figure's pictures, in drawing order.</summary>
    private static List<Color> PlayerColours() =>
        UIDrawPass.Record().Calls.OfType<QuadCall>()
            .Where(c => c.Source.SceneObject.Path.Contains("/Figures/Player_", StringComparison.Ordinal))
            .Select(c => c.Quad.Color)
            .ToList();

    [Theory]
    [InlineData(null)]
    [InlineData("#9FB4FFFF")]
    public void The_shades_touch_flashes_the_player_opaque_and_leaves_its_own_colour(string? tint)
    {
        world.Store.SetFloat("san", 80);
        world.Enter("LampGallery_FromStore");
        var player = WalkWorld.Player;
        player.SetPlayerColor(tint);
        world.Host.Step();
        var before = PlayerColours();
        Assert.NotEmpty(before);
        Assert.All(before, c => Assert.True(c.A > 0.99f, "the figure is faded before any touch"));

        var monster = WalkWorld.Room.Monsters[0];
        monster.Visual.PosX = player.Visual.PosX + 20;
        world.Host.StepUntil(() => world.Store.GetFloat("san") < 80, "the shade's touch", 120);
        // Touched once: the shade is sent to the gallery's far end, so that no second touch comes.
        monster.Visual.PosX = player.Visual.PosX + 3000;
        var san = world.Store.GetFloat("san");

        var flashed = false;
        for (var frame = 0; frame < 60 * 2; frame++)
        {
            world.Host.Step();
            var now = PlayerColours();
            Assert.All(now, c => Assert.True(c.A > 0.99f, "the figure is drawn see-through while it blinks"));
            flashed |= !now.SequenceEqual(before);
        }
        Assert.True(flashed, "the touch shows no blink");

        // Once the player can be hurt again the blink stops on the figure's own colour.
        world.Host.StepSeconds(player.invincibleTime);
        Assert.Equal(san, world.Store.GetFloat("san"));
        Assert.Equal(before, PlayerColours());
    }
}
