/*
 * Checks how the page combines its separate reasons to wait into three results: whether the room
 * runs, whether the walk can be saved and whether input is taken. The constructor enters the
 * fixture room, so each test starts from a running, savable room. The tests then set flags and
 * counters directly or open windows by command, and read the results without stepping frames
 * themselves.
 */
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>What each wait flag and window counter alone does to the room, the save state and the keys.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkGamePauseTests : IDisposable
{
    private readonly WalkWorld world = new();

    public WalkGamePauseTests() => world.Enter(WalkWorld.FixtureRoom);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The null row is the baseline in which all three results are true, so a false in another row
    /// is the work of its one flag. A stopping window, for example, halts the room yet leaves
    /// saving and input on.
    /// </summary>
    [Theory]
    [InlineData(null, true, true, true)]
    [InlineData(nameof(WalkGame.IsPageViewPause), false, false, true)]
    [InlineData("TogglePause", false, false, true)]
    [InlineData(nameof(WalkGame.IsShowAvg), false, false, false)]
    [InlineData(nameof(WalkGame.IsPlayEffect), false, false, false)] // an effect holds the player, so the room waits too
    [InlineData(nameof(WalkGame.IsPlayAnimation), true, false, false)]
    [InlineData(nameof(WalkGame.IsApplyContent), true, true, false)]
    [InlineData(nameof(WalkGame.IsChangeMap), false, false, false)]
    [InlineData(nameof(WalkGame.IsPlayLowSan), true, false, true)]
    [InlineData(nameof(WalkGame.IsShowNotice), false, false, true)]
    [InlineData(nameof(WalkGame.OpenedHideInteractWindowNum), true, false, false)]
    [InlineData(nameof(WalkGame.OpenedShowInteractWindowNum), true, false, false)]
    [InlineData(nameof(WalkGame.OpenedStopGameRunningWindowNum), false, true, true)]
    public void Each_flag_alone_decides_running_saving_and_input(string? flag, bool running, bool savable, bool input)
    {
        var page = WalkWorld.Page;
        // TogglePause is a method, so it is called; the other names are properties set through
        // reflection, to true for a bool and to 1 for a window counter.
        if (flag == "TogglePause")
            page.TogglePause(true);
        else if (flag != null && typeof(WalkGame).GetProperty(flag) is { } property)
            property.SetValue(page, property.PropertyType == typeof(bool) ? true : 1);
        Assert.Equal(running, page.IsGameRunning);
        Assert.Equal(savable, page.SavableState);
        Assert.Equal(input, world.Manager.EnableInput);
    }

    [Fact]
    public void The_menu_closing_during_a_scripted_pause_leaves_the_room_paused()
    {
        var page = WalkWorld.Page;
        page.IsPageViewPause = true;
        page.TogglePause(true);
        // This lifts only the menu's pause; the scripted one has its own flag and still holds the
        // room.
        page.TogglePause(false);
        Assert.False(page.IsGameRunning);
        page.IsPageViewPause = false;
        Assert.True(page.IsGameRunning);
    }

    [Fact]
    public void The_bag_button_shows_only_in_rooms_that_offer_it_while_the_room_runs()
    {
        Assert.False(WalkWorld.Page.bagBtn!.SceneObject.ActiveSelf);
        world.Run("EnterMap_Lighthouse");
        Assert.True(WalkWorld.Page.bagBtn.SceneObject.ActiveSelf);
        // A notice stops the room, and the button follows at once, with no frame in between.
        WalkWorld.Page.IsShowNotice = true;
        Assert.False(WalkWorld.Page.bagBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Opening_an_open_window_again_counts_it_once_and_one_close_releases_the_room()
    {
        var page = WalkWorld.Page;
        world.Run("ShowWindow_Box;ShowWindow_Box");
        // One window raises both counters by one. The repeated command logs an error and adds
        // nothing, so a single HideWindow brings them back to zero.
        Assert.Equal(1, page.OpenedStopGameRunningWindowNum);
        Assert.Equal(1, page.OpenedShowInteractWindowNum);
        Assert.Contains(WalkWorld.Errors, e => e.Contains("Window_Box", StringComparison.Ordinal));
        world.Run("HideWindow_Box");
        Assert.Equal(0, page.OpenedStopGameRunningWindowNum);
        Assert.Equal(0, page.OpenedWindowNum);
        Assert.True(page.IsGameRunning);
        Assert.Equal(1f, world.Store.GetFloat("BoxOpened"));
    }
}
