using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string HidingGoal = "躲在柜子里别被它发现：它跳出来张望时屏住呼吸，它走开时再换气。";
    private const string HidingLooking = "它在张望——屏住呼吸！";
    private const string ChokedEnding = "C5_BuriedInCellar_C5_S1_BuriedEnding";

    /// <summary>
    /// The workshop's keypad opens the hatch to the cellar, where the thing from the stairs searches while the
    /// player hides. The screen says the goal and the keys; S held there shows the held breath and its bar
    /// falls. Held too long, the player chokes: an ending of its own, whose try-again starts before the hatch.
    /// Down again, a player who holds S exactly while the screen says the thing is looking, and breathes
    /// while it walks, is not found and comes out to the workshop.
    /// </summary>
    [Fact]
    public void The_cellar_hiding_screen_says_when_to_hold_the_breath_and_a_player_who_reads_it_gets_out()
    {
        StartTheWalk("side-hiding");
        var hide = DownTheHatch();
        Assert.True(Driver.IsShown(HidingGoal), "the goal is not on screen");
        Assert.True(Driver.VisibleTexts().Any(t => t.StartsWith("按住 S", StringComparison.Ordinal)), "the keys are not on screen");
        Assert.True(Driver.IsShown("正在换气"));
        Assert.True(Driver.IsShown("呼吸") && Driver.IsShown("危险"), "the bars are not named");

        // Held all along: the screen answers at once, the breath runs out and the cupboard is the end.
        HoldUntil(Key.S, () =>
        {
            if (hide.IsHoldingBreath)
                Assert.True(Driver.IsShown("屏住呼吸中") && !Driver.IsShown("正在换气"), "holding the breath is not shown");
            return hide.IsChocked;
        }, "choking", frames: 60 * 10);
        Assert.Equal(0f, hide.Breath, 2);
        ReadUntil(() => StageCtrl.CurrentStageScene?.Key == ChokedEnding
            && PageViewData.ContainerView.pageView is ContainerView { Content: CommonGameEnd } && Driver.IsShown("结局·无声窒息"), "the choking ending");
        TryAgainAfter(ChokedEnding);
        Assert.True(Walk!.CurMapName is "Workshop" or "WorkshopCellar", "try again starts in " + Walk.CurMapName);

        // Read and played: S is held while the screen says it looks, let go as soon as it says no more.
        hide = Walk.CurMapName == "Workshop" ? DownTheHatchAgain() : HidingGame();
        var looks = 0;
        var held = false;
        try
        {
            ReadUntil(() =>
            {
                var looking = Driver.IsShown(HidingLooking);
                if (looking != held)
                {
                    if (looking)
                    {
                        Driver.KeyDown(Key.S);
                        looks++;
                    }
                    else
                    {
                        Driver.KeyUp(Key.S);
                    }
                    held = looking;
                }
                Assert.False(hide.IsFound || hide.IsChocked, "found or choked while playing by the screen");
                return !hide.IsPlaying;
            }, "the search to end");
        }
        finally
        {
            Driver.KeyUp(Key.S);
        }
        Assert.Equal(2, looks);
        Assert.True(hide.Danger < 1f);
        WaitForRoom("Workshop");
        Assert.Equal(0f, Get("C3L5_Result"));
        AssertStillInTheWalk();
    }

    /// <summary>How long a player who reads the screen takes to act on what it says.</summary>
    private const double ReadersPaceSeconds = 1.5;

    /// <summary>
    /// The danger counts from the moment the screen says the thing is looking, with the hold button up: a player
    /// on the mouse who takes a reader's moment before pressing and holding it sits the look out, and the danger
    /// then stands at just that moment's worth.
    /// </summary>
    [Fact]
    public void A_player_who_holds_the_button_a_moment_after_the_look_is_told_sits_it_out()
    {
        StartTheWalk("side-hiding-paced");
        var hide = DownTheHatch();
        var button = hide.holdBreathBtn!.SceneObject;
        Host.StepUntil(() => Driver.IsShown(HidingLooking), "the first look", HeadlessHost.FramesFor(15));
        Assert.True(button.ActiveInHierarchy, "the hold button is not up while the screen says it looks");
        try
        {
            Driver.HoldStill(ReadersPaceSeconds);
            Driver.Press(button);
            Assert.True(hide.IsHoldingBreath, "the held button does not hold the breath");
            Host.StepUntil(() => !Driver.IsShown(HidingLooking) || hide.IsFound, "the look to end", HeadlessHost.FramesFor(10));
        }
        finally
        {
            Driver.ReleasePointer();
        }
        Assert.False(hide.IsFound || hide.IsChocked, "found or choked at a reader's pace");
        Assert.InRange(hide.Danger, 0.9f * hide.dangerSpeed * ReadersPaceSeconds, 1.1f * hide.dangerSpeed * ReadersPaceSeconds);
    }

    private const string HidingWarning = "它要跳出来了——准备屏住呼吸！";

    /// <summary>How long a player on the mouse takes, after what the screen says, to press or let go of the hold button.</summary>
    private const double MousePlayersPaceSeconds = 1.2;

    /// <summary>
    /// Every look is told a reader's moment before it starts (the warning, while the danger stands still): a player
    /// on the mouse who presses the hold button a moment after each warning, and lets go a moment after each look
    /// ends, sits out every look with the danger still empty and gets out; one who never presses it is found.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_look_is_told_first_and_a_player_who_holds_a_moment_after_it_is_never_found(bool holds)
    {
        StartTheWalk(holds ? "side-hiding-late" : "side-hiding-idle");
        var hide = DownTheHatch();
        var button = hide.holdBreathBtn!.SceneObject;
        var pace = HeadlessHost.FramesFor(MousePlayersPaceSeconds);
        var looks = 0;
        int? warnedAt = null, pressAt = null, releaseAt = null;
        var dangerWhenWarned = 0f;
        bool wasWarning = false, wasLooking = false;
        try
        {
            Host.StepUntil(() =>
            {
                var now = Loom.Time.FrameCount;
                var warning = Driver.IsShown(HidingWarning);
                var looking = Driver.IsShown(HidingLooking);
                if (warning && !wasWarning)
                {
                    warnedAt = now;
                    dangerWhenWarned = hide.Danger;
                    pressAt = now + pace;
                }
                if (!warning && wasWarning)
                    Assert.Equal(dangerWhenWarned, hide.Danger);
                if (looking && !wasLooking)
                {
                    looks++;
                    Assert.True(warnedAt is { } warned && now - warned >= HeadlessHost.FramesFor(ReadersPaceSeconds),
                        "look " + looks + " is not warned of a reader's moment ahead");
                    warnedAt = null;
                }
                if (!looking && wasLooking)
                    releaseAt = now + pace;
                wasWarning = warning;
                wasLooking = looking;
                if (holds && pressAt <= now)
                {
                    pressAt = null;
                    Driver.Press(button);
                    Assert.True(hide.IsHoldingBreath, "the held button does not hold the breath");
                }
                if (holds && releaseAt <= now)
                {
                    releaseAt = null;
                    Driver.ReleasePointer();
                }
                Assert.False(holds && (hide.IsFound || hide.IsChocked), "found or choked on look " + looks + " at a player's pace");
                return !button.ActiveInHierarchy || hide.IsFound;
            }, "the search to end", HeadlessHost.FramesFor(40));
        }
        finally
        {
            Driver.ReleasePointer();
        }
        if (!holds)
        {
            Assert.True(hide.IsFound, "a player who never holds the breath is not found");
            return;
        }
        Assert.Equal(2, looks);
        Assert.Equal(0f, hide.Danger);
        ReadUntil(() => !hide.IsPlaying, "the line after the search");
        WaitForRoom("Workshop");
        Assert.Equal(0f, Get("C3L5_Result"));
    }

    /// <summary>The keypad's code opens the hatch; down through it to the hiding scene, its first line read.</summary>
    private MonsterHideGame DownTheHatch()
    {
        OpenTheHatch();
        return DownTheHatchAgain();
    }

    private MonsterHideGame DownTheHatchAgain()
    {
        WalkTo("Workshop", "Hatch");
        return HidingGame();
    }

    private MonsterHideGame HidingGame()
    {
        ReadUntil(() => Walk?.CurMapName == "WorkshopCellar" && Walk.CurMap!.OpenedWindows.Any(w => w.Name == "Window_MonsterHide"), "the hiding scene");
        var hide = (MonsterHideGame)((GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_MonsterHide")).gameContent!;
        Host.StepUntil(() => hide.IsPlaying, "the search to start", 120);
        Host.Step(2);
        return hide;
    }
}
