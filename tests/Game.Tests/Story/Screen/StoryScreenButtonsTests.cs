using Loom.Headless;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

/// <summary>The story screen's own buttons on a real story page of a new game, with the page stack's save button shown beside them.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryScreenButtonsTests : IDisposable
{
    private readonly ShippedGame game = new("story-buttons");

    public void Dispose()
    {
        AvgPlayer.AutoPlay = false;
        AvgPlayer.SkipReadedAvgContent = false;
        game.Dispose();
    }

    [Fact]
    public void Each_control_button_answers_a_click_at_its_centre_and_the_save_button_takes_none_of_them()
    {
        game.ClickTitle(p => p.newGameBtn);
        var avg = GameManager.inst!.avgPlayer!;
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.AvgScene && avg.IsTelling &&
            game.Pages.saveBtn!.SceneObject.ActiveInHierarchy && game.Pages.transitionView!.Alpha == 0f && !game.Pages.clickBlocker!.ActiveSelf,
            "the first story page with its save button", 1200);
        var screen = (StoryTellerUI)avg.storyTeller!;

        foreach (var name in new[] { "Skip", "Auto", "Read" })
        {
            var button = avg.SceneObject.Find("ControlPanel/" + name)!;
            var centre = TestDriver.CenterOf(button);
            var hit = EventSystem.Raycast(centre).SceneObject;
            Assert.Equal(button, ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit));
        }

        game.Driver.Click(avg.SceneObject.Find("ControlPanel/Auto")!);
        Assert.True(AvgPlayer.AutoPlay);
        game.Driver.Click(avg.SceneObject.Find("ControlPanel/Auto")!);
        Assert.False(AvgPlayer.AutoPlay);

        game.Driver.Click(avg.SceneObject.Find("ControlPanel/Read")!);
        game.Host.Step(2);
        Assert.True(screen.historyChatView!.SceneObject.ActiveSelf);
        Assert.NotEqual(PageViewData.SaveSlotView, game.Pages.GetTopPageViewData());
        Assert.False(PageViewData.SaveSlotView.IsLoaded);
    }
}
