using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Tests.Pages;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.Objects;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>
/// The demo's store cellar on the real walk-map page, played by held keys, E and clicks on the stepped clock:
/// the figures, the room objects, the windows, the effects and the monster's arrival, which finds a player
/// who walks on into it.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoreCellarTests : IDisposable
{
    private const string Room = "StoreCellar";
    private static readonly string[] Items = ["matches", "lamp_wick", "rope"];

    private readonly WalkWorld world = new();

    public StoreCellarTests()
    {
        // A run creates every catalogue item's count and taken mark before any room is entered.
        foreach (var id in Items)
        {
            world.Store.InitFloatData(id, 0f);
            world.Store.InitFloatData(id + "AlreadyGet", 0f);
        }
    }

    public void Dispose()
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.D, Key.E, Key.LeftShift })
            Input.SetKey(key, false);
        world.Dispose();
    }

    private static MistyHarbour.WalkMap.WalkMap Cellar => WalkWorld.Room;

    private static Player Player => WalkWorld.Player;

    private SceneObject Find(string path) => Cellar.SceneObject.Find(path)!;

    private void WalkRightUntil(Func<bool> arrived, string what, bool run = false)
    {
        world.Driver.KeyDown(Key.D);
        if (run)
            world.Driver.KeyDown(Key.LeftShift);
        try
        {
            world.Host.StepUntil(arrived, what, 60 * 30);
        }
        finally
        {
            world.Driver.KeyUp(Key.D);
            if (run)
                world.Driver.KeyUp(Key.LeftShift);
        }
        world.Host.Step();
    }

    /// <summary>Steps until the room runs with nothing queued, closing the got-item page whenever it shows.</summary>
    private void Settle(string what)
    {
        world.Host.StepUntil(() =>
        {
            if (PageViewData.CommonRewardView.pageView is TestPage { doneBtn: { } done } && done.IsActiveAndEnabled)
                world.Driver.Click(done);
            return WalkWorld.Page.IsGameRunning && WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent
                && WalkWorld.Page.OpenedWindowNum == 0;
        }, what, 60 * 30);
    }

    [Theory]
    [InlineData("mo", false, 300f)]
    [InlineData("mo", true, 600f)]
    [InlineData("yue", true, 450f)]
    [InlineData("yue", false, 450f)]
    public void Shift_runs_only_a_figure_with_a_run_state_and_a_runner_walks_at_its_own_pace(string role, bool shift, float speed)
    {
        world.Store.SetString("CurRole", role);
        world.Enter(Room);
        world.Run("SetWalkSpeed_450");
        Assert.Equal(role == "mo", Player.CanRun);
        world.Driver.KeyDown(Key.D);
        if (shift)
            world.Driver.KeyDown(Key.LeftShift);
        world.Host.Step(3);
        Assert.Equal(speed, Player.MoveSpeed);
        Assert.True(Player.IsWalking);
        world.Driver.KeyUp(Key.D);
        world.Host.Step(2);
        Assert.False(Player.IsWalking);
        Assert.Equal(role == "mo" ? 300f : 450f, Player.MoveSpeed);
    }

    [Fact]
    public void A_window_counts_while_open_and_closes_once_whatever_asks_it_to()
    {
        using var log = new LogCapture("handle map event:SetFloat_WMDemoChartRead_1");
        world.Enter(Room);
        var chart = Find("Window_Chart").GetComponent<WalkGameWindow>()!;
        world.Run("ShowWindow_Chart");
        Assert.True(chart.SceneObject.ActiveSelf);
        Assert.Equal(1, WalkWorld.Page.OpenedHideInteractWindowNum);
        Assert.Equal(1, WalkWorld.Page.OpenedStopGameRunningWindowNum); // a panel to read stops the room
        Assert.Equal(1f, world.Store.GetFloat("WMDemoChartOpened"));

        world.Driver.Click(chart.closeBtn!);
        world.Host.StepUntil(() => WalkWorld.Page.MapEventList.Count == 0 && !WalkWorld.Page.IsHandlingMapEvent, "the close commands", 120);
        world.Run("HideWindow_Chart");
        chart.HideSelf();
        world.Host.Step(3);

        Assert.False(chart.SceneObject.ActiveSelf);
        Assert.Equal(0, WalkWorld.Page.OpenedWindowNum);
        Assert.Single(log.Entries);
        Assert.Equal(1f, world.Store.GetFloat("WMDemoChartRead"));
        Assert.Null(Cellar.GetCurrentWindow());
    }

    [Fact]
    public void The_arrival_knocks_darkens_brings_the_monster_and_closes_on_the_stepped_clock()
    {
        world.Enter(Room);
        var window = Find("Window_MonsterCome").GetComponent<MonsterComeWindow>()!;
        // The template names no room: the window works with the one the room gave it at entry.
        Assert.Same(Cellar, window.walkMap);
        var startX = Player.Visual.PosX;
        world.Run("ShowWindow_MonsterCome");
        Assert.Equal(1, WalkWorld.Page.OpenedStopGameRunningWindowNum);
        Assert.False(WalkWorld.Page.IsGameRunning);

        world.Host.StepSeconds(1.2);
        Assert.False(Player.Visual.Dir);
        Assert.True(Player.Visual.PosX < startX);
        world.Host.StepUntil(() => world.Teller.Lines.Contains(MonsterComeWindow.dialogue1), "the first line", 120);
        Assert.Single(Cellar.Monsters);

        // The line, two flickers of darkness over three seconds, two seconds nearly black, then the monster.
        world.Host.StepSeconds(4.9);
        Assert.Equal(0.9f, window.darkImage!.Color.A, 2);
        Assert.Single(Cellar.Monsters);
        world.Host.StepSeconds(0.4);
        Assert.Equal(2, Cellar.Monsters.Count);
        Assert.IsType<Monster_hyz>(Cellar.Monsters[1]);
        Assert.True(world.Store.GetBool(MonsterComeWindow.MonsterCameKey));

        world.Host.StepUntil(() => world.Teller.Lines.Contains(MonsterComeWindow.dialogue2), "the second line", 60 * 6);
        world.Host.StepUntil(() => !window.SceneObject.ActiveSelf, "the window to close", 120);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning && WalkWorld.Page.MapEventList.Count == 0, "its close commands", 120);
        Assert.Equal(0, WalkWorld.Page.OpenedWindowNum);
        Assert.Equal(0, WalkWorld.Page.OpenedStopGameRunningWindowNum);
        Assert.Equal(1f, world.Store.GetFloat("WMDemoArrivalSeen"));
    }

    [Fact]
    public void Hiding_the_arrival_window_in_mid_scene_ends_the_scene_there()
    {
        world.Enter(Room);
        var window = Find("Window_MonsterCome").GetComponent<MonsterComeWindow>()!;
        world.Run("ShowWindow_MonsterCome");
        world.Host.StepSeconds(2);
        world.Run("HideWindow_MonsterCome");
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(0, WalkWorld.Page.OpenedStopGameRunningWindowNum);

        world.Host.StepSeconds(12);
        Assert.Single(Cellar.Monsters);
        Assert.False(world.Store.GetBool(MonsterComeWindow.MonsterCameKey));
        Assert.DoesNotContain(MonsterComeWindow.dialogue2, world.Teller.Lines);
        Assert.True(WalkWorld.Page.IsGameRunning);
    }

    [Fact]
    public void The_cellar_is_dark_but_for_a_light_round_the_player_that_walks_with_them()
    {
        world.Enter(Room);
        var mask = Cellar.lightMask!;
        Assert.Same(Player.GetLightPos(), mask.FollowTarget);
        world.Host.Step();
        var first = AssertLitAtThePlayer(mask);

        WalkRightUntil(() => Player.Visual.PosX > first.X + 400f, "a walk to the right");
        world.Host.Step(2);
        var later = AssertLitAtThePlayer(mask);
        Assert.True(later.X > first.X + 1f, "the light stayed at " + first + " while the player walked");
        Assert.All([mask.top!, mask.bottom!, mask.left!, mask.right!], panel =>
            Assert.True(panel.SceneObject.GetComponent<Image>()!.Color.A > 0.8f));
    }

    /// <summary>The hole sits over the player's light and the panels cover the rest of the screen; gives the hole's place.</summary>
    private static System.Numerics.Vector2 AssertLitAtThePlayer(MistyHarbour.Toolkit.LightMask mask)
    {
        var container = mask.container!;
        var light = Vector2Of(container.InverseTransformPoint(Player.GetLightPos().Position)) - container.Rect.Center;
        var hole = mask.center!;
        Assert.Equal(light.X, hole.AnchoredPosition.X, 1f);
        Assert.Equal(light.Y, hole.AnchoredPosition.Y, 1f);
        Assert.Equal(container.Rect.Height, mask.top!.Rect.Height + mask.bottom!.Rect.Height + hole.Rect.Height, 1f);
        Assert.Equal(container.Rect.Width, mask.left!.Rect.Width + mask.right!.Rect.Width + hole.Rect.Width, 1f);
        return hole.AnchoredPosition;
    }

    private static System.Numerics.Vector2 Vector2Of(System.Numerics.Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData("mo")]
    [InlineData("yue")]
    [InlineData("lzqs")]
    [InlineData("bcmy")]
    public void Every_role_walks_the_cellar_in_a_figure_of_its_own(string role)
    {
        world.Store.SetString("CurRole", role);
        world.Enter(Room);
        Assert.Equal("Player_" + role, Player.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Equal("walker_" + role, Player.SceneObject.GetComponentInChildren<Loom.Media.Figures.UIFigure>()!.Data!.Name);
        Assert.Equal(role is "mo" or "bcmy", Player.CanRun);
        WalkRightUntil(() => Player.Visual.PosX > -1500f, "a few steps");
    }

    [Fact]
    public void The_cellar_played_by_keys_and_clicks_from_the_stairs_to_the_monster_that_catches_the_player()
    {
        world.Enter(Room);
        Assert.True(WalkWorld.Page.heartBeatCtrl!.SceneObject.ActiveSelf);
        var san = world.Store.GetFloat("san");

        // The bell has no button of its own: its prompt shows on the figure and E rings it.
        WalkRightUntil(() => Cellar.CurrentItem?.Name == "Bell", "the bell");
        Assert.True(Player.interactiveButton!.SceneObject.ActiveSelf);
        world.Driver.PressKey(Key.E);
        Settle("the bell");
        Assert.Contains("钟声在雾里传得很远。", world.Teller.Lines);

        // Three pick-ups: E at the matches, the wick's and the rope's own buttons.
        WalkRightUntil(() => Cellar.CurrentItem?.Name == "Matches", "the matches");
        world.Driver.PressKey(Key.E);
        Settle("the matches");
        Assert.Equal(1f, world.Store.GetFloat("matches"));
        Assert.False(Find("Content/WalkLine/Matches").ActiveSelf);
        // Their buttons show only to a player standing by them.
        var wick = Find("Content/WalkLine/Wick/Btn").GetComponent<Button>()!;
        var rope = Find("Content/WalkLine/Rope/Btn").GetComponent<Button>()!;
        Assert.False(Cellar.IsStandingPromptShown(rope));
        WalkRightUntil(() => Cellar.IsStandingPromptShown(wick), "the wick");
        world.Driver.Click(wick);
        Settle("the wick");
        WalkRightUntil(() => Cellar.IsStandingPromptShown(rope), "the rope");
        world.Driver.Click(rope);
        Settle("the rope");
        Assert.Equal([1f, 1f, 1f], Items.Select(id => world.Store.GetFloat(id)));
        Assert.Equal(1f, world.Store.GetFloat("ropeAlreadyGet"));
        Assert.False(Find("Content/WalkLine/Wick").ActiveSelf);
        Assert.False(Find("Content/WalkLine/Rope").ActiveSelf);

        // The lamp's switch lights it; the lit lamp's line follows from the change.
        var lamp = Find("Content/WalkLine/Lamp").GetComponent<InteractiveObjectPlus>()!;
        WalkRightUntil(() => Cellar.IsStandingPromptShown(lamp.btn!), "the lamp");
        world.Driver.Click(lamp.btn!);
        Settle("the lamp");
        Assert.True(Find("Content/WalkLine/Lamp/Lit").ActiveSelf);
        Assert.False(lamp.btn!.SceneObject.ActiveInHierarchy);
        Assert.Contains("灯亮了，墙上的影子好像动了一下。", world.Teller.Lines);

        // Running on into the draught: its line, the curtain and the moth, remembered for the run.
        WalkRightUntil(() => world.Store.GetBool("HasStepIn_WMDemoCellarDraught"), "the draught", run: true);
        Settle("the draught's effects");
        Assert.Contains("楼梯上吹下一阵冷风。", world.Teller.Lines);
        Assert.Equal(1f, world.Store.GetFloat("WMDemoCurtainSwayed"));
        Assert.Equal(1f, world.Store.GetFloat("WMDemoDraughtFelt"));
        Assert.True(Find("Content/WalkLine/Shadow").Transform.LocalScale.X > 1f);

        // The arrival zone brings the hiding monster; the pacing one has hurt the player on the way.
        WalkRightUntil(() => world.Store.GetBool("HasStepIn_WMDemoArrival"), "the arrival zone");
        world.Host.StepUntil(() => world.Store.GetBool(MonsterComeWindow.MonsterCameKey), "the monster to come", 60 * 20);
        Settle("the arrival scene");
        Assert.Contains(Cellar.Monsters, m => m is Monster_hyz);

        // The arrival says where it stands and where to go; a player who walks on into it is found: the walk ends
        // on the knife's ending. The pacing monster has touched the player on the way.
        Assert.Contains("那东西挡在去衣柜的路上……先退回楼梯上去，千万别被它碰到。", world.Teller.Lines);
        world.Host.StepUntil(() => world.Store.GetBool("WMDemoCaught"), "the monster to catch the player", 60 * 60);
        world.Host.StepUntil(() => WalkWorld.Page.IsWalkGameFinish, "the walk to end", 600);
        Assert.Equal(4f, world.Store.GetFloat("C3L5_Result"));
        Assert.True(world.Store.GetFloat("san") <= san - 10f);
        Assert.Contains("它发现我了……", world.Teller.Lines);
        // This world has no language tables and a story player without a screen to sort under; nothing else is reported.
        Assert.DoesNotContain(WalkWorld.Errors, e => !e.StartsWith("没有找到对应的多语言文本", StringComparison.Ordinal)
            && !e.Contains("SortingGroupNode parent is null", StringComparison.Ordinal));
    }
}
