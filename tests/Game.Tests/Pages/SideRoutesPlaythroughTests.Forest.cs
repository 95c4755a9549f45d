using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.Drawing;
using MistyHarbour.Pages;
using MistyHarbour.MiniGames.Timing;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The forest behind the boathouse, from its door: the first entry's title and story, the axe and the
    /// bamboo, the web mended level by level with the pointer until it catches the bird, the flint, the stump
    /// chopped with the drum and lit, the fish caught at the pond, roasted and left for the bear, and the way
    /// back out to the boathouse, whose door says so.
    /// </summary>
    [Fact]
    public void The_forest_is_played_from_its_door_through_web_stump_and_fishing_back_to_the_boathouse()
    {
        StartTheWalk("side-forest");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "BoathouseDoor", "Boathouse");
        WalkTo("Boathouse", "ForestDoor");
        PlayOn(() => Get(ForestGamePlay.key_BirdState) == 1f && RoomIsFree("Forest"), "the forest's first entry");

        WalkTo("Forest", "Axe");
        PlayOn(() => Get(ForestGamePlay.key_Axe) == 1f && RoomIsFree("Forest"), "the axe");
        var forest = (ForestGamePlay)Walk!.CurMap!.gamePlay!;
        WaitForRoom("Forest");
        Host.StepUntil(() => forest.btnBamboo!.SceneObject.ActiveInHierarchy, "the bamboo's cut button", 120);
        // Its button shows once the player stands by the bamboo.
        HoldUntil(Key.Right, () => IsShown(forest.btnBamboo!), "walking up to the bamboo");
        Host.Step(30);
        Driver.Click(forest.btnBamboo!);
        PlayOn(() => Get(ForestGamePlay.key_Bamboo) == 1f && RoomIsFree("Forest"), "the bamboo cut");

        MendTheWeb();
        WalkTo("Forest", "Flint");
        PlayOn(() => Get(ForestGamePlay.key_Flint) == 1f && RoomIsFree("Forest"), "the flint");
        ChopTheStump();
        WaitForRoom("Forest");
        // Its button shows to a player standing by the woodpile: a step on from where the chop was offered.
        HoldUntil(Key.Right, () => IsShown(forest.btnStump!), "walking up to the woodpile");
        Host.Step(30);
        Driver.Click(forest.btnStump!);
        PlayOn(() => Get(ForestGamePlay.key_Stump) == 2f && RoomIsFree("Forest"), "the fire");

        CatchAFish();
        // Back along the path to the fire, where the stump's own button stands.
        WaitForRoom("Forest");
        var fireX = InRoom("Stump").RectTransform!.AnchoredPosition.X;
        var player = Walk!.CurMap!.GetPlayer()!;
        HoldUntil(Key.Left, () => MathF.Abs(player.Visual.PosX - fireX) < 60f, "walking back to the fire");
        Host.Step(30);
        Host.StepUntil(() => IsShown(forest.btnStump!), "the stump's button by the fire", 120);
        Driver.Click(forest.btnStump!);
        PlayOn(() => Get(ForestGamePlay.key_FishState) == 1f && RoomIsFree("Forest"), "the roast fish");
        // With the fish roasted, the fire asks for no more fishing.
        Host.StepUntil(() => IsShown(forest.btnStump!), "the stump's button after the roast", 120);
        Driver.Click(forest.btnStump!);
        ReadUntil(() => Driver.IsShown("火还烧着，这里没什么要做的了。") || Driver.IsShown("先去池塘钓条鱼吧。"), "the fire's word after the roast");
        Assert.False(Driver.IsShown("先去池塘钓条鱼吧。"), "the fire still sends the player fishing after the roast");
        PlayOn(() => RoomIsFree("Forest"), "the fire's word read");
        WalkTo("Forest", "BearSpot");
        PlayOn(() => Get(ForestGamePlay.key_FishState) == 3f && RoomIsFree("Forest"), "the bear gone with the fish");
        // The fish caught, roasted and eaten: back at the fire, it still sends nobody fishing.
        WaitForRoom("Forest");
        HoldUntil(fireX < player.Visual.PosX ? Key.Left : Key.Right, () => MathF.Abs(player.Visual.PosX - fireX) < 60f, "walking back to the fire after the bear");
        Host.Step(30);
        Host.StepUntil(() => IsShown(forest.btnStump!), "the stump's button after the bear", 120);
        Driver.Click(forest.btnStump!);
        ReadUntil(() => Driver.IsShown("火还烧着，这里没什么要做的了。") || Driver.IsShown("先去池塘钓条鱼吧。"), "the fire's word after the fish was eaten");
        Assert.False(Driver.IsShown("先去池塘钓条鱼吧。"), "the fire sends the player fishing after the fish was eaten");
        PlayOn(() => RoomIsFree("Forest"), "the fire's last word read");

        // The way back says where it leads.
        WaitForRoom("Forest");
        var back = PromptOf(InRoom("BackDoor"));
        HoldUntil(Key.Left, () => back.SceneObject.ActiveInHierarchy, "walking to the way back");
        Host.Step(30);
        Assert.True(Driver.IsShown("去船屋"), "the way back names the boathouse: " + string.Join(" | ", Driver.VisibleTexts()));
        Driver.Click(back);
        WaitForRoom("Boathouse");
        AssertStillInTheWalk();
    }

    private void MendTheWeb()
    {
        WalkTo("Forest", "WebSpot");
        var window = Walk!.CurMap!.SceneObject.Find("Window_Spiderweb")!;
        Host.StepUntil(() => window.ActiveSelf, "the web's window", 120);
        var web = window.Find("Game")!.GetComponent<OneStrokeDrawGame>()!;
        Assert.True(Driver.IsShown("补好蛛网：从一个点出发，沿着灰线一笔连完所有的线，每条线只能走一次。可以拖动，也可以依次点击各点。"),
            "the web says what to do");
        for (var level = 0; level < web.levels.Count; level++)
        {
            Host.StepUntil(() => web.curLevel == level && web.drawState == OneStrokeDrawGame.DrawState.Idle && web.SceneObject.ActiveInHierarchy,
                "the web's level " + level, 60 * 5);
            Host.Step(2);
            var path = PuzzleSolver.OneStrokePath(web.segments).Select(p => TestDriver.CenterOf(p.SceneObject)).ToList();
            if (level == 0)
            {
                // The first level by clicks, one point after the other.
                foreach (var point in path)
                    Driver.ClickAt(point);
            }
            else
            {
                Driver.DragAlong(path);
            }
        }
        PlayOn(() => Get(ForestGamePlay.key_SpiderWebFix) == 4f, "the bird caught in the web");
        var closeup = Walk!.CurMap!.SceneObject.Find("Window_CloseupShot")!;
        if (closeup.ActiveSelf)
        {
            PlayOn(() => !Avg.IsTelling, "the catch's story");
            Driver.Click(closeup.Find("CloseBtn")!);
        }
        WaitForRoom("Forest");
        Assert.False(forestBird().ActiveSelf);
    }

    /// <summary>Reads on as the player does, and closes each found item's notice by its 确定 when it comes up.</summary>
    private void PlayOn(Func<bool> done, string what)
    {
        for (var notices = 0; notices < 10; notices++)
        {
            ReadUntil(() => done() || NoticeWaits(), what);
            if (done())
                return;
            Driver.Click(Driver.FindButton("确定"));
            ReadUntil(() => Pages.GetTopPageViewData() != PageViewData.CommonRewardView, "the notice closed on the way to " + what);
        }
        throw new InvalidOperationException("too many notices on the way to " + what);
    }

    private bool NoticeWaits() =>
        Pages.GetTopPageViewData() == PageViewData.CommonRewardView && !Pages.clickBlocker!.ActiveSelf && Pages.transitionView!.Alpha == 0f
        && Driver.FindLabel("确定") is { SceneObject.ActiveInHierarchy: true };

    private SceneObject forestBird() => ((ForestGamePlay)Walk!.CurMap!.gamePlay!).bird!.SceneObject;

    private void ChopTheStump()
    {
        WalkTo("Forest", "StumpSpot");
        var window = Walk!.CurMap!.SceneObject.Find("Window_Drum")!;
        Host.StepUntil(() => window.ActiveSelf, "the stump's window", 120);
        var stump = window.Find("Game")!.GetComponent<DrumGame2>()!;
        Assert.True(Driver.IsShown("劈开树桩：光圈缩进绿环时敲鼓，劈中三次。"), "the stump says what to do");
        for (var level = 1; level <= 3; level++)
        {
            var playing = level;
            Host.StepUntil(() => stump.curLevel == playing && stump.gameResult == DrumGame2.NoResult, "the stump's level " + level, 60 * 5);
            // The window counts the chops done of the three.
            Assert.True(Driver.IsShown("已劈中 " + (level - 1) + "/3 次"), "the stump shows no count of its chops: " + string.Join(" | ", Driver.VisibleTexts()));
            Host.Step(MistyHarbour.Tests.MiniGames.Timing.DrumGame2Tests.FramesToBandMiddle(stump) - 2);
            Driver.Click(stump.btn!);
            Assert.True(Driver.IsShown("敲中了！"), "the hit is not answered: " + string.Join(" | ", Driver.VisibleTexts()));
        }
        PlayOn(() => Get(ForestGamePlay.key_Stump) == 1f && !window.ActiveSelf && RoomIsFree("Forest"), "the woodpile");
    }

    /// <summary>Holds the reel while the hook is below the fish, as a player watching it does.</summary>
    private void CatchAFish()
    {
        WalkTo("Forest", "PondSpot");
        var window = Walk!.CurMap!.SceneObject.Find("Window_Fish")!;
        Host.StepUntil(() => window.ActiveSelf, "the pond's window", 120);
        var fishing = window.Find("Game")!.GetComponent<FishGame>()!;
        Assert.True(Driver.IsShown("按住“收线”，黄色鱼钩往上走，松开就往下沉；让鱼钩待在蓝色鱼影里，直到绿条填满。"), "the pond says what to do");
        var held = false;
        var pull = fishing.fishBtn!.SceneObject;
        for (var frame = 0; frame < 60 * 60 && window.ActiveSelf; frame++)
        {
            var below = fishing.hookPos < fishing.fishPos;
            if (below && !held)
                Driver.Press(pull);
            else if (!below && held)
                Driver.ReleasePointer();
            else
                Host.Step();
            held = below;
        }
        if (held)
            Driver.ReleasePointer();
        PlayOn(() => Get(ForestGamePlay.key_Fish) == 1f && !window.ActiveSelf && RoomIsFree("Forest"), "the fish caught");
    }
}
