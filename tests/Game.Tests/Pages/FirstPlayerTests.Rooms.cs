using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Objects;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A first player's rooms: a popup over the pier holds its shadow and its cost, and the rooms' prompts stand at
/// things that can be seen, each one answering when it is used.
/// </summary>
public sealed partial class FirstPlayerTests
{
    private static ShippedGame AtHomeWithThePierOpen(string name) => new(name, store =>
    {
        store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
        store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
        store.SetFloat(FlowKeys.PlayerPowerKey, 2f);
        store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
        store.SetBool("UnlockMap_Pier", true);
        store.SetBool("UnlockMapMaskState_Pier", true);
    });

    private static float ShadowAt => Room.Monsters[0].Visual.PosX;

    private static float Sanity => ShippedGame.Store.GetFloat(FlowKeys.San);

    /// <summary>Ten seconds under a page: the shadow stays where it was and the sanity where it was.</summary>
    private static void AssertTheRoomHolds(ShippedGame game, string under)
    {
        var shadow = ShadowAt;
        var sanity = Sanity;
        var player = Room.GetPlayer()!.Visual.PosX;
        for (var second = 0; second < 10; second++)
        {
            game.Host.StepSeconds(1);
            Assert.False(ShippedGame.Page.IsGameRunning, "the room runs under " + under);
            Assert.Equal(shadow, ShadowAt);
            Assert.Equal(sanity, Sanity);
            Assert.Equal(player, Room.GetPlayer()!.Visual.PosX);
        }
    }

    [Fact]
    public void The_pier_notes_popup_and_the_bag_it_opens_hold_the_shadow_and_the_sanity_until_closed()
    {
        using var game = AtHomeWithThePierOpen("first-player-pier-popup");
        game.ClickTitle(p => p.continueGameBtn);
        PierOnTheMap(game);
        EnterThePier(game);
        WalkUpTo(game, "PierNote");
        // The shadow comes along the pier: the note is taken with it close by.
        game.Host.StepUntil(() => Math.Abs(ShadowAt - Room.GetPlayer()!.Visual.PosX) < 400f, "the shadow near the note", 60 * 60);

        game.Driver.Click(Item("PierNote").interactiveBtn!);
        game.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is CommonRewardView { IsActiveAndEnabled: true }, "the note's popup", 300);
        Assert.True(game.Driver.IsShown(MV.Avg.LocalizationMgr.GetTextOrEmpty("item_pier_note")));
        AssertTheRoomHolds(game, "the note's popup");

        // Look opens the bag on the note; the room still holds under it.
        var popup = (CommonRewardView)PageViewData.CommonRewardView.pageView!;
        game.Driver.Click(popup.btnCheck!);
        WaitForTop(game, PageViewData.BagView);
        AssertTheRoomHolds(game, "the bag");

        // The note's own page first, then the bag: the pier comes alive again.
        var shadow = ShadowAt;
        var bag = (BagView)PageViewData.BagView.pageView!;
        if (bag.closeDetailBtn!.SceneObject.ActiveInHierarchy)
        {
            game.Driver.Click(bag.closeDetailBtn);
            game.Host.Step(2);
        }
        game.Driver.Click(bag.closeBtn!);
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning, "the pier again", 300);
        game.Host.StepSeconds(1);
        Assert.NotEqual(shadow, ShadowAt);
    }

    /// <summary>Where the draw pass puts the visible quads of an object and its children.</summary>
    private static List<Rect> DrawnRects(SceneObject root) =>
        UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => Under(c.Source, root) && c.Quad.Color.A > 0f).Select(c => Bounds(c.Quad)).ToList();

    private static bool Cross(List<Rect> a, List<Rect> b) => a.Any(x => b.Any(y => x.Intersect(y) is { Width: > 0, Height: > 0 }));

    [Fact]
    public void The_puzzle_rooms_stands_stand_clear_of_its_doors_and_each_door_answers_where_it_is_drawn()
    {
        using var game = ContinueAtTheLighthouse();
        Walk(game, "PuzzleDoor", "PuzzleRoom");
        var doors = new[] { "BackDoor", "AtticDoor", "BoathouseDoor", "WorkbenchDoor" };
        var stands = Room.SceneObject.Find("Content/WalkLine")!.Children
            .Where(c => c.GetComponent<InteractiveItem>() != null && !doors.Contains(c.Name)).ToList();
        Assert.Equal(13, stands.Count);

        foreach (var door in new[] { "AtticDoor", "BoathouseDoor" })
        {
            WalkUpTo(game, door);
            Assert.Same(Item(door), Room.CurrentItem);
            var drawn = DrawnRects(Item(door).SceneObject.Find("Picture")!);
            Assert.NotEmpty(drawn);
            foreach (var stand in stands)
                Assert.False(Cross(drawn, DrawnRects(stand)), stand.Name + " is drawn over the " + door);
        }
        // The first stand is reached after the attic door, with its own prompt.
        WalkUpTo(game, "Alchemy");
        Assert.Same(Item("Alchemy"), Room.CurrentItem);
    }
}
