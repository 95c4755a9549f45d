/*
 * Starts the shipped game from its title, waits for the first story page, and reads the recorded
 * draw calls to prove that the page's ground hides what lies under it. Draw order stands for
 * depth: a call later in the list is painted over the earlier ones.
 */
using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Avg;

/// <summary>The story page's own ground: no page under it shows through a line without a background picture.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryPageGroundTests : IDisposable
{
    private readonly ShippedGame game = new("story-ground");

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_story_page_draws_an_opaque_ground_over_the_whole_screen_and_nothing_of_the_title_above_it()
    {
        game.ClickTitle(p => p.newGameBtn);
        var avg = GameManager.inst!.avgPlayer!;
        // Waiting for the transition to reach alpha 0 as well means the frame is examined after
        // the page change has faded out.
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.AvgScene && avg.IsTelling && game.Pages.transitionView!.Alpha == 0f,
            "the first story page", 1200);
        // The background layer is emptied as a line without a picture would leave it.
        var screen = (MistyHarbour.Story.Screen.StoryTellerUI)avg.storyTeller!;
        foreach (var image in screen.backgroundDisplayer!.SceneObject.GetComponentsInChildren<RawImage>())
            image.Color = new Color(1f, 1f, 1f, 0f);
        game.Host.Step();

        var calls = UIDrawPass.Record().Calls;
        var ground = PageViewData.AvgScene.pageView!.SceneObject.Find("Ground")!.GetComponent<Image>()!;
        var at = calls.ToList().FindIndex(c => c.Source == ground);
        Assert.True(at >= 0, "the ground is drawn");
        var quad = ((QuadCall)calls[at]).Quad;
        Assert.Equal(1f, quad.Color.A);
        // The quad may overshoot the 1920 by 1080 screen but must reach all four edges.
        Assert.True(quad.BottomLeft.X <= 0 && quad.BottomLeft.Y <= 0 && quad.TopRight.X >= 1920 && quad.TopRight.Y >= 1080, "the ground covers the screen");
        var title = PageViewData.StartPage.pageView?.SceneObject;
        // The title may still be drawn before the ground, where it is hidden; only calls after it
        // count. A title page that no longer exists passes too.
        Assert.DoesNotContain(calls.Skip(at + 1), c => title != null && c.Source.SceneObject.IsChildOf(title));
        // Something of the story must follow the ground, or the ground would be covering the story
        // itself.
        Assert.Contains(calls.Skip(at + 1), c => c.Source.SceneObject.IsChildOf(avg.SceneObject));
    }
}
