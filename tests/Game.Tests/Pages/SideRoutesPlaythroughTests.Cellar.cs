using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Figures;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private const string Cellar = "StoreCellar";
    private const string WayOutLine = "那东西挡在去衣柜的路上……先退回楼梯上去，千万别被它碰到。";
    private const string KnifeEnding = "C5_KnifeInCellar_C5_S1_KnifeEnding";

    private static CommonRewardView? RewardShown =>
        PageViewData.CommonRewardView.pageView is CommonRewardView { SceneObject.ActiveInHierarchy: true } page ? page : null;

    /// <summary>Walks to the pick-up, clicks it and closes its got-item page once it shows the item's picture.</summary>
    private void TakeUp(string name, string id)
    {
        WalkTo(Cellar, name);
        ReadUntil(() => RewardShown != null, "the got-item page of " + id);
        Host.Step(10);
        Assert.NotNull(RewardShown!.imgIcon!.Sprite);
        Driver.Click(RewardShown.btnOk!);
        WaitForRoom(Cellar);
        Assert.Equal(1f, Get(id));
    }

    /// <summary>Holds the arrow towards the object, reading the lines the room tells on the way, until its prompt shows; then clicks it.</summary>
    private void WalkReadingTo(string room, string objectName)
    {
        var target = InRoom(objectName);
        var button = PromptOf(target);
        var key = target.RectTransform!.AnchoredPosition.X < Walk!.CurMap!.GetPlayer()!.Visual.PosX ? Key.Left : Key.Right;
        Driver.KeyDown(key);
        try
        {
            ReadUntil(() => IsShown(button) && RoomIsFree(room), "walking up to " + objectName);
        }
        finally
        {
            Driver.KeyUp(key);
        }
        Host.Step(2);
        Driver.Click(button);
    }

    /// <summary>
    /// Down to the store cellar and up again, twice. The first time its three pick-ups are taken, the lamp lit and
    /// the chart read; on into the monster's arrival, whose lines say to hide and that it stands between the
    /// player and the wardrobe, and back up the stairs as they say. The second time the cellar holds only its
    /// pacing shadow: the wardrobe at the far end is hidden in and left again, and the stairs lead up once more.
    /// </summary>
    [Fact]
    public void The_store_cellar_is_walked_twice_its_monster_escaped_up_the_stairs_and_its_wardrobe_left_again()
    {
        StartTheWalk("side-cellar");
        GoThrough("Lighthouse", "CellarDoor", Cellar);
        AtAPlayersPace();
        TakeUp("Matches", "matches");
        TakeUp("Wick", "lamp_wick");
        TakeUp("Rope", "rope");
        WalkTo(Cellar, "Lamp");
        ReadUntil(() => Get("WMDemoCellarLamp") == 1f && RoomIsFree(Cellar), "the lamp lit");
        WalkTo(Cellar, "Chart");
        ReadUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Chart") && !Avg.IsTelling, "the tide chart");
        Driver.Click(Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Chart").closeBtn!);
        WaitForRoom(Cellar);
        Assert.Equal(1f, Get("WMDemoChartRead"));

        // On to the far end: the arrival stops the player on the way and tells what to do.
        Driver.KeyDown(Key.Right);
        try
        {
            ReadUntil(() => Driver.IsShown(WayOutLine), "the line that says where the monster stands");
        }
        finally
        {
            Driver.KeyUp(Key.Right);
        }
        WaitForRoom(Cellar);
        Assert.Contains(Walk!.CurMap!.Monsters, m => m is Monster_hyz);
        WalkReadingTo(Cellar, "Stairs");
        WaitForRoom("Lighthouse");
        Assert.Equal(0f, Get("WMDemoCaught"));

        GoThrough("Lighthouse", "CellarDoor", Cellar);
        Assert.DoesNotContain(Walk!.CurMap!.Monsters, m => m is Monster_hyz);
        WalkReadingTo(Cellar, "Barrel");
        ReadUntil(() => Get("IsPlayerHiding") == 1f && !Avg.IsTelling, "hiding in the wardrobe");
        var wardrobe = Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Barrel");
        Host.StepSeconds(3);
        Driver.Click(wardrobe.closeBtn!);
        WaitForRoom(Cellar);
        Assert.Equal(0f, Get("IsPlayerHiding"));
        WalkReadingTo(Cellar, "Stairs");
        WaitForRoom("Lighthouse");
        AssertStillInTheWalk();
    }

    /// <summary>
    /// A player who walks on into the cellar's monster after its lines is found: the knife's ending plays, is
    /// recorded for the ending collection, and its try-again starts again at the cellar's door.
    /// </summary>
    [Fact]
    public void The_store_cellars_monster_finds_a_player_who_walks_on_and_the_knife_ending_is_played_and_recorded()
    {
        StartTheWalk("side-cellar-found");
        GoThrough("Lighthouse", "CellarDoor", Cellar);
        Driver.KeyDown(Key.Right);
        try
        {
            ReadUntil(() => Get("WMDemoCaught") == 1f, "the monster to find the player");
        }
        finally
        {
            Driver.KeyUp(Key.Right);
        }
        TryAgainAfter(KnifeEnding);
        Assert.True(SaveLoadManager.LoadStage().GetBool(KnifeEnding), "the ending is not in the record of reached scenes");
        WaitForRoom(Cellar);
        Assert.Equal(0f, Get("C3L5_Result"));
    }

    /// <summary>Whether the player has a way on now: walking, reading a line, a page over the room, or a window they can close.</summary>
    private bool PlayerHasAWayOn()
    {
        if (Walk is not { CurMap: { } room } walk)
            return true;
        return (walk.IsGameRunning && GameManager.inst!.EnableInput)
            || Avg.IsTelling
            || Pages.GetTopPageViewData() != PageViewData.WalkGame
            || room.OpenedWindows.Any(w => w.closeBtn is { } close && close.SceneObject.ActiveInHierarchy && close.IsInteractable());
    }

    /// <summary>
    /// A player who presses whatever comes to hand in the store cellar, seeded: holds and lets go of the arrows,
    /// presses E, Tab and Escape, clicks the buttons the room shows and reads the lines. Whatever they do, the room
    /// gives them a way on again within its longest scene, or the walk ends on an ending screen.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_store_cellar_always_gives_control_back_or_ends_on_an_ending_whatever_is_pressed(int seed)
    {
        const double longestScene = 15;
        StartTheWalk("side-cellar-mash");
        GoThrough("Lighthouse", "CellarDoor", Cellar);
        var dice = new Random(seed);
        Key? held = null;
        var without = 0;
        try
        {
            for (var step = 0; step < 600 && Walk != null; step++)
            {
                switch (dice.Next(8))
                {
                    case < 4:
                        if (held is { } key)
                            Driver.KeyUp(key);
                        held = dice.Next(3) == 0 ? Key.Left : Key.Right;
                        Driver.KeyDown(held.Value);
                        break;
                    case 4:
                        Driver.PressKey(new[] { Key.E, Key.Tab, Key.Escape }[dice.Next(3)]);
                        break;
                    default:
                        var top = Pages.GetTopPageViewData()?.pageView;
                        var shown = (top is WalkGame ? Walk?.CurMap?.SceneObject : top?.SceneObject)?
                            .GetComponentsInChildren<Button>(false).Where(b => b.SceneObject.ActiveInHierarchy && b.IsInteractable()).ToList() ?? [];
                        // The in-game menu's way back to the title is the one button that leaves the game, not the room.
                        shown.RemoveAll(b => top is MistyHarbour.Pages.SysOption.GameSysOptionView menu && b.SceneObject == (menu.btnHome as Component)?.SceneObject);
                        if (shown.Count > 0)
                            Driver.Click(shown[dice.Next(shown.Count)]);
                        break;
                }
                for (var frame = 0; frame < 15; frame++)
                    Reader.ReadOneFrame();
                without = PlayerHasAWayOn() ? 0 : without + 15;
                Assert.True(without < 60 * longestScene, "no way on for " + longestScene + " s: " + StoryReader.StageAndWalk(Pages));
            }
        }
        finally
        {
            if (held is { } key)
                Driver.KeyUp(key);
        }
        if (Walk == null)
            ReadUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: IEndingScreen }, "the ending screen");
    }
}
