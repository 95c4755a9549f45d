using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.MiniGames.StoryPages;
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
        ShippedGame.AtHomeWithMap(store, "Pier");
    });

    /// <summary>Clicks through the story's lines until the condition holds.</summary>
    private static void ReadUntil(ShippedGame game, Func<bool> condition, string what)
    {
        var frame = 0;
        game.Host.StepUntil(() =>
        {
            if (condition())
                return true;
            if (MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!.SceneObject.FindDescendant("NextDialogueBtn") is { ActiveInHierarchy: true } next && ++frame % 10 == 0)
                game.Driver.Click(next);
            return false;
        }, what, 60 * 90);
    }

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

    [Fact]
    public void From_the_first_days_map_the_workshops_look_prompts_answer_the_note_with_its_line_and_the_chest_with_its_lock()
    {
        using var game = new ShippedGame("first-player-workshop", store =>
        {
            ShippedGame.AtHomeWithMap(store, "Lighthouse");
        });
        game.ClickTitle(p => p.continueGameBtn);
        PierOnTheMap(game);
        var chooser = (MistyHarbour.Pages.Map.MapView)PageViewData.MapView.pageView!;
        var lighthouse = chooser.chapterPage!.chapterList.Single(c => c.sceneId == "Lighthouse").chapterBtn!;
        game.Driver.Press(lighthouse.imgIcon!.SceneObject);
        game.Driver.ReleasePointer();
        game.Host.StepSeconds(MistyHarbour.Pages.Map.ChapterPage.SlideTime + 0.1);
        game.Driver.Click(chooser.chapterPage.enterBtn!);
        // The night's story, the watch room's clock set back to half past four, then the stairs to the store room.
        ReadUntil(game, () => MistyHarbour.Story.Flow.StageCtrl.CurrentStageScene?.Name == "C2_S0_TideClock"
            && PageViewData.ContainerView.pageView is ContainerView { Content: GameContentScene } && game.Pages.transitionView!.Alpha == 0f, "the tide clock");
        var clock = (MistyHarbour.MiniGames.Rotation.RotateClockGame)((GameContentScene)((ContainerView)PageViewData.ContainerView.pageView!).Content!).gameContent!;
        game.Host.StepSeconds(0.6);
        new MistyHarbour.Tests.MiniGames.PuzzleSolver(game.Driver).Clock(clock);
        ReadUntil(game, () => PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true, CurMapName: "Lighthouse" } && !game.Pages.clickBlocker!.ActiveSelf,
            "the store room");

        Walk(game, "WorkshopDoor", "Workshop");
        Use(game, "WallNote");
        ReadLine(game, "墙上钉着一张字条，上面写着四个数字：1907。");
        game.Host.StepUntil(() => ShippedGame.Page.IsGameRunning, "the workshop again", 300);
        // The chest opens on its lock and tells what it is the first time, over the window; the lock is drawn.
        var chest = Open(game, "Chest");
        Assert.True(chest.SceneObject.ActiveInHierarchy);
        game.Host.StepUntil(() => MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!.IsTelling, "the chest's words", 300);
        game.ReadStory("the chest's words");
        Assert.NotEmpty(DrawnRects(chest.SceneObject.Find("Wheel0")!));
        Close(game, chest);
    }

    [Fact]
    public void From_the_gallery_a_door_at_its_left_end_leads_back_to_the_store_room_beside_the_gallery_door()
    {
        using var game = ContinueAtTheLighthouse();
        Use(game, "Note");
        ReadLine(game, "字条上写着：灯廊门上的门闩就在这一侧，卡住了就先往上抬，再往旁边拉。");
        DrawTheBolt(game);
        Walk(game, "Door", "LampGallery");

        // Come in from the store room, the way back is the first thing at hand, and the shadow is further in.
        var back = Item("StoreDoor");
        Assert.True(back.RectTransform.AnchoredPosition.X < Room.GetPlayer()!.Visual.PosX);
        Assert.True(back.RectTransform.AnchoredPosition.X < Item("Wardrobe").RectTransform.AnchoredPosition.X);
        WalkUpTo(game, "StoreDoor");
        Assert.True(game.Driver.IsShown("回储藏室"));
        Walk(game, "StoreDoor", "Lighthouse");
        var at = Room.GetPlayer()!.Visual.PosX;
        Assert.True(at > Item("Note").RectTransform.AnchoredPosition.X, "the figure stands by the gallery door, not at the stairs");

        // And the gallery is still open from there.
        Walk(game, "Door", "LampGallery");
    }
}
