using System.Globalization;
using System.Numerics;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>The pier's shade touching the hero: the status by the sanity bar names it and says what the touch cost.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ShadeTouchTests
{
    [Fact]
    public void The_shades_touch_says_what_it_cost_by_the_sanity_bar()
    {
        using var world = new WalkWorld();
        world.Host.Step();
        world.Store.SetFloat("san", 80f);
        world.Enter("Pier_Start");
        world.Host.StepSeconds(0.5);
        var words = WalkWorld.Page.playerStateDisplayer!.sanText!;
        Assert.Equal(MistyHarbour.Pages.Home.HomeStateDisplay.SanityKey + " 80", Said(words));
        Assert.True(words.SceneObject.ActiveInHierarchy);

        var shade = Assert.Single(WalkWorld.Room.Monsters);
        var hero = WalkWorld.Player.SceneObject.Transform;
        hero.Position = new Vector3(shade.SceneObject.Transform.Position.X, hero.Position.Y, hero.Position.Z);
        world.Host.StepUntil(() => world.Store.GetFloat("san") < 80f, "the shade's touch", 600);

        var left = world.Store.GetFloat("san");
        Assert.Equal(MistyHarbour.Pages.PlayerStateDisplayer.SanLossKey + " " + Whole(left) + " " + Whole(80f - left), Said(words));
    }

    private static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>The key and the numbers a label is localised by, as the language tables will write them.</summary>
    private static string Said(Loom.UI.Label label)
    {
        var said = Assert.Single(label.SceneObject.GetComponent<MV.Avg.Localizer_Text>()!.args!);
        return string.Join(" ", [said.key, .. said.paramArr ?? []]);
    }
}
