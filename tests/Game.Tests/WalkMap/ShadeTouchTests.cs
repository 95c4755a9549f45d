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
        using var world = Entered("Pier_Start");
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

    /// <summary>
    /// Touched by the gallery's shade, the hero hides in its wardrobe: while the shade passes over the hidden
    /// hero he loses nothing and no new word of a loss shows, the words of the touch only fade; coming out, none
    /// held back under the popup is told.
    /// </summary>
    [Fact]
    public void Hidden_in_the_wardrobe_the_passing_shade_costs_nothing_and_no_word_of_a_loss_shows()
    {
        using var world = Entered("LampGallery_FromStore");
        var shade = Assert.Single(WalkWorld.Room.Monsters);
        var hero = WalkWorld.Player;
        var wardrobe = WalkWorld.Room.SceneObject.Find("Content/WalkLine/Wardrobe")!.GetComponent<MistyHarbour.WalkMap.Objects.InteractiveItem>()!;
        hero.Visual.PosX = wardrobe.Visual.PosX;
        shade.Visual.PosX = hero.Visual.PosX;
        world.Host.StepUntil(() => world.Store.GetFloat("san") < 80f, "the shade's touch", 600);
        var words = WalkWorld.Page.lowSanDisplayer!.sanLossText!;
        world.Host.StepUntil(() => WordsShown(words) > 0, "the words of the loss", 60);

        world.Host.StepUntil(() => wardrobe.interactiveBtn!.SceneObject.ActiveInHierarchy, "the wardrobe's prompt", 240);
        world.Driver.Click(wardrobe.interactiveBtn!);
        world.Host.StepUntil(() => hero.isHideIn, "the hero hidden", 60);
        var left = world.Store.GetFloat("san");

        // The shade walks over the wardrobe and on; the words of the touch fade, none comes.
        shade.Visual.PosX = hero.Visual.PosX - 150f;
        var shown = WordsShown(words);
        for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(6); frame++)
        {
            world.Host.Step();
            var now = WordsShown(words);
            Assert.True(now <= shown, "a word of a loss came while the hero hides, frame " + frame);
            shown = now;
        }
        Assert.Equal(0, shown);
        Assert.Equal(left, world.Store.GetFloat("san"));

        shade.Visual.PosX = hero.Visual.PosX + 1500f;
        world.Driver.PressKey(Loom.Key.E);
        world.Host.StepUntil(() => !hero.isHideIn, "the hero out", 120);
        for (var frame = 0; frame < Loom.Headless.HeadlessHost.FramesFor(3); frame++)
        {
            world.Host.Step();
            Assert.True(WordsShown(words) == 0, "a word of the loss before the hiding shows after it, frame " + frame);
        }
    }

    /// <summary>How many of the loss's words are drawn now.</summary>
    private static int WordsShown(MistyHarbour.Toolkit.Text.FadeTextGroupEffect words) =>
        (words.textList ?? []).Count(l => l.SceneObject.ActiveInHierarchy && l.Color.A > 0.01f);

    /// <summary>The room entered at a way in, the hero at a sanity of 80.</summary>
    private static WalkWorld Entered(string entry)
    {
        var world = new WalkWorld();
        world.Host.Step();
        world.Store.SetFloat("san", 80f);
        world.Enter(entry);
        world.Host.StepSeconds(0.5);
        return world;
    }

    private static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    /// <summary>The key and the numbers a label is localised by, as the language tables will write them.</summary>
    private static string Said(Loom.UI.Label label)
    {
        var said = Assert.Single(label.SceneObject.GetComponent<MV.Avg.Localizer_Text>()!.args!);
        return string.Join(" ", [said.key, .. said.paramArr ?? []]);
    }
}
