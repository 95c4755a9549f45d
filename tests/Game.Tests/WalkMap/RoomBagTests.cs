/*
 * Enters each listed room in a world of its own, waits until the walk runs, then holds the bag
 * button's visibility and the effect of Tab to the same expected flag.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Pages;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>The rooms behind the boathouse as their configuration offers the bag: its button and Tab, or neither.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoomBagTests : IDisposable
{
    private readonly WalkWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A page that is null, of another type or inactive counts as closed, so this can be read
    /// before the bag was ever opened.
    /// </summary>
    private static bool BagOpen => PageViewData.BagView.pageView is TestPage { SceneObject.ActiveInHierarchy: true };

    [Theory]
    [InlineData("GhostHall_FromBoathouse", true)]
    [InlineData("C4S5R1A_FromHall", true)]
    [InlineData("C4S5R1B_FromHall", true)]
    [InlineData("MazeRoom_FromRooms", false)]
    public void The_hall_and_the_guest_rooms_offer_the_bag_and_the_maze_alone_does_not(string entry, bool offered)
    {
        world.Enter(entry);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning && !WalkWorld.Page.IsShowAvg, "the room", 600);
        Assert.Equal(offered, WalkWorld.Page.bagBtn!.SceneObject.ActiveInHierarchy);
        Assert.False(BagOpen);
        world.Driver.PressKey(Key.Tab);
        // A refused Tab gives no event to wait for, so 60 steps leave a wrongly opened bag time to
        // show.
        if (offered)
            world.Host.StepUntil(() => BagOpen, "the bag", 120);
        else
            world.Host.Step(60);
        Assert.Equal(offered, BagOpen);
    }
}
