using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The dawn is the story's own end: read on by Space from the harbour office's storyboard, its screen offers the
/// ending collection and the title, never a run again from the night before; its first button by keys ends the run
/// on the collection, with the dawn lit, and Escape leaves that for the title.
/// </summary>
public sealed partial class KeyboardPlayTests
{
    [Fact]
    public void The_dawn_ends_the_run_on_the_ending_collection_and_never_goes_back_to_the_lamp_room()
    {
        game = new ShippedGame("keyboard-dawn-end", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C3_Dawn");
            store.SetString(FlowKeys.CurrentStageSceneName, "C3_S2_HarbourOfficeBoard");
        });
        Input.PointerPresent = false;
        TabToAndPress(((StartPage)PageViewData.StartPage.pageView!).continueGameBtn!.SceneObject, "the title's continue");
        afterEachKeyFrame = () => Assert.NotEqual("C2_LampNight", StageCtrl.CurrentStage?.Name);
        ReadByKeysUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: GameEndScene { gameEndId: EndingScreen.DemoEndId } }
            && Driver.IsShown("结局·破晓归航") && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f, "the dawn's ending screen");
        var screen = (GameEndScene)((ContainerView)PageViewData.ContainerView.pageView!).Content!;

        // Nothing to try again: the ringed first button names the collection, the second the title.
        Assert.False(Driver.IsShown("重新开始"), "the story's end offers to try again");
        Assert.Equal("结局收集", screen.retryBtn!.SceneObject.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("返回标题", screen.backToStartPageBtn!.SceneObject.GetComponentInChildren<Label>()!.Text);
        Host.StepUntil(() => FocusRing.IsOn(screen.retryBtn) && !KeyboardFocus.Current.IsSettling, "the ringed collection button", 300);
        Driver.PressKey(Key.Enter);

        // The run ends on the collection, its dawn card lit; Escape leaves it for the title.
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.EndingCollectionView && !Pages.clickBlocker!.ActiveSelf
            && Pages.transitionView!.Alpha == 0f, "the ending collection", 900);
        Assert.Null(Flow.playerData);
        var collection = (EndingCollectionView)PageViewData.EndingCollectionView.pageView!;
        Assert.True(collection.StageNodeList.Single(n => n.data.displayName == "结局·破晓归航").IsUnlocked);
        Host.StepSeconds(1);
        Driver.PressKey(Key.Escape);
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f, "the title after the collection", 900);
        AssertNoPointer();
    }
}
