using System.Numerics;
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.MiniGames.Locks;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// What lies over what when a workshop window speaks: the fuse panel's opening line and the radio's tuned line
/// are drawn with the speaker's portrait, which stands clear of the window, and the window lies over the room's
/// figures.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private static bool Under(Component drawn, SceneObject root) => drawn.SceneObject == root || drawn.SceneObject.IsChildOf(root);

    private static Rect Bounds(QuadDraw quad)
    {
        var corners = new[] { quad.BottomLeft, quad.TopLeft, quad.TopRight, quad.BottomRight };
        return Rect.FromMinMax(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>Waits for the window's line to stand whole with its portrait faded in, then reads the draw pass.</summary>
    private static void AssertTheLineStandsClearOf(ShippedGame game, GameContainerWindow window, string line)
    {
        game.Host.StepUntil(() => game.Driver.IsShown(line), "the line " + line, 900);
        WaitForWholeLine(game);
        game.Host.StepSeconds(1);
        var portraits = StoryScreen.portraitDisplayer!.SceneObject;

        var calls = UIDrawPass.Record().Calls;
        var windowQuads = calls.OfType<QuadCall>().Where(c => Under(c.Source, window.SceneObject)).Select(c => Bounds(c.Quad)).ToList();
        var portraitQuads = calls.OfType<QuadCall>().Where(c => Under(c.Source, portraits) && c.Quad.Color.A > 0f).ToList();
        Assert.NotEmpty(windowQuads);
        // The hero speaks as the figure walking in the room: that figure is the speaker, and no portrait is drawn.
        Assert.Empty(portraitQuads);
        foreach (var portrait in portraitQuads)
        {
            var at = Bounds(portrait.Quad);
            Assert.False(windowQuads.Any(w => w.Intersect(at) is { Width: > 0, Height: > 0 }),
                portrait.Source.SceneObject.Path + " at " + at + " covers the window " + window.Name);
        }

        var firstOfWindow = calls.ToList().FindIndex(c => Under(c.Source, window.SceneObject));
        var lastFigure = calls.ToList().FindLastIndex(c => Under(c.Source, Room.GetPlayer()!.SceneObject));
        Assert.True(lastFigure >= 0, "the player's figure is not drawn");
        Assert.True(firstOfWindow > lastFigure, "the window is drawn from " + firstOfWindow + ", the player's figure up to " + lastFigure);
    }

    [Fact]
    public void The_workshop_windows_lines_are_spoken_clear_of_the_window_and_the_window_lies_over_the_figures()
    {
        using var game = ContinueAtTheLighthouse();
        Walk(game, "WorkshopDoor", "Workshop");

        var panel = Open(game, "Panel", "SliderPanel");
        const string missing = "这块面板原本有两根滑杆，另一根不见了。旁边收音机的后盖鼓鼓的，像塞着什么。";
        AssertTheLineStandsClearOf(game, panel, missing);
        game.ReadStory(missing);
        Close(game, panel);

        var window = Open(game, "Radio", "Radio");
        var radio = (RadioGame)window.gameContent!;
        foreach (var dial in new[] { 0, 0, 0, 1 })
        {
            game.Driver.Click(radio.numberBtnList[dial]!);
            game.Host.StepSeconds(0.6);
        }
        const string tuned = "收音机里传来守灯人的声音：“配电面板，六，二。”后盖咔哒一声松开，掉出一根滑杆——正是配电面板缺的那根。";
        // Tuned, the radio closes before the station speaks: nothing of it stands under the line.
        // Read as the player reads it, wherever the box wraps it.
        game.Host.StepUntil(() => game.Driver.VisibleTexts().Any(t => t.Replace("\n", "", StringComparison.Ordinal) == tuned), "the line " + tuned, 900);
        Assert.False(window.IsOpen);
        Assert.DoesNotContain(UIDrawPass.Record().Calls, c => Under(c.Source, window.SceneObject));
        game.ReadStory(tuned);
        Assert.Equal(1f, ShippedGame.Store.GetFloat(SlideBlockGame.SecondSliderKey));
    }
}
