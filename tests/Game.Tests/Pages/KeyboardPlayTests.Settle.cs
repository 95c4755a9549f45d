using Loom;
using Loom.UI;
using MistyHarbour.MiniGames.Rotation;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Save;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>Keys meant for the screen before never act on the one that comes up after it.</summary>
public sealed partial class KeyboardPlayTests
{
    private static RotateClockGame? ShownClock() =>
        (PageViewData.ContainerView.pageView as ContainerView)?.Content is GameContentScene { gameContent: RotateClockGame clock } ? clock : null;

    /// <summary>By keys from the privacy notice to the home of the second day, saved by an earlier build.</summary>
    private void ContinueToTheSecondDayAtHomeByKeys(string name)
    {
        game = new ShippedGame(name, beforeBoot: () =>
        {
            var from = MistyHarbour.Tests.Story.Fixture.Path("Saves/EarlierBuild/home-day2");
            Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
            foreach (var file in Directory.GetFiles(from, "*.json"))
                File.Copy(file, Path.Combine(SaveLoadManager.SaveFileFolderPath, Path.GetFileName(file)), overwrite: true);
        }, agree: false);
        Input.PointerPresent = false;
        Driver.StepUntilShown("同意");
        TabToAndPress(Driver.FindLabel("同意")!.SceneObject.GetComponentInParent<Button>()!.SceneObject, "the notice's agree");
        Host.StepUntil(() => Pages.GetMainPageViewData() == PageViewData.StartPage && Pages.transitionView!.Alpha == 0f && !Pages.clickBlocker!.ActiveSelf, "the title", 900);
        TabToAndPress(((StartPage)PageViewData.StartPage.pageView!).continueGameBtn!.SceneObject, "continue");
        WaitForHomeByKeys();
    }

    [Fact]
    public void Space_tapped_on_through_the_watch_turns_no_hand_of_the_tide_clock_as_it_comes_up()
    {
        ContinueToTheSecondDayAtHomeByKeys("keyboard-settle");
        TabToAndPress(Home.sleepBtn!.SceneObject, "the home's sleep");

        // A reader tapping Space at a steady pace through the watch, and on as its page goes.
        RotateClockGame? clock = null;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            clock = ShownClock();
            if (clock != null && Focused?.SceneObject == clock.hour!.SceneObject)
                break;
            if (frame % 7 == 0)
                Driver.PressKey(Key.Space);
            else
                Host.Step();
            AssertNoPointer();
        }
        Assert.NotNull(clock);
        Assert.True(KeyboardFocus.Current.IsSettling, "the clock's hand was focused long before the taps reached it");
        var hour = clock.hour!.Transform.LocalRotationZ;
        var minute = clock.minute!.Transform.LocalRotationZ;

        // The taps that were on their way as the clock came up (five, well within the moment it settles) turn nothing.
        for (var tap = 0; tap < 5; tap++)
        {
            Driver.PressKey(Key.Space);
            Assert.Equal(hour, clock.hour.Transform.LocalRotationZ);
            Assert.Equal(minute, clock.minute.Transform.LocalRotationZ);
        }
        Host.StepSeconds(KeyboardFocus.SettleSeconds);
        Assert.False(KeyboardFocus.Current.IsSettling);

        // Long after, Space still turns nothing until the player has moved the ring onto the hand.
        Driver.PressKey(Key.Space);
        Assert.Equal(hour, clock.hour.Transform.LocalRotationZ);
        Assert.Equal(minute, clock.minute.Transform.LocalRotationZ);
        Driver.PressKey(Key.Tab);
        Assert.Equal(hour, clock.hour.Transform.LocalRotationZ);
        Assert.Equal(clock.hour.SceneObject, Focused?.SceneObject);

        // With the ring shown, Space turns the ringed hand.
        Driver.PressKey(Key.Space);
        Assert.NotEqual(hour, clock.hour.Transform.LocalRotationZ);
        AssertNoPointer();
    }
}
