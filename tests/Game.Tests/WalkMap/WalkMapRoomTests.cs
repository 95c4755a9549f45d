/*
 * Plays the walk map as a player would, on the real page that WalkWorld builds, and checks what a
 * room's frame does with input, blocks, items, monsters and the camera. Each test enters a room,
 * drives keys, clicks or map events, steps the headless host, then reads the live room, player and
 * story store. Position and state change only as frames are stepped, so a check usually follows a
 * step. Most tests enter through EnterFixture, which clears the monsters; those about contact and
 * the heartbeat call world.Enter directly to keep them.
 */
using System.Numerics;
using Loom;
using MistyHarbour.Pages;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>The room's frame: keys, clicks, blocks, items, the camera, contact and hiding, in the fixture room.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkMapRoomTests : IDisposable
{
    private readonly WalkWorld world = new();

    /// <summary>
    /// Input is static and some tests end with keys still down, so the keys are released here;
    /// otherwise the next test's player would start out walking.
    /// </summary>
    public void Dispose()
    {
        foreach (var key in new[] { Key.Left, Key.Right, Key.A, Key.D, Key.E, Key.LeftShift })
            Input.SetKey(key, false);
        world.Dispose();
    }

    private static float PlayerX => WalkWorld.Player.Visual.PosX;

    /// <summary>
    /// An empty start enters the bare room name; "Right" becomes "TestRoom_Right", which sets where
    /// the player begins.
    /// </summary>
    private void EnterFixture(string start = "")
    {
        world.Enter(WalkWorld.FixtureRoom + (start.Length > 0 ? "_" + start : ""));
        // The fixture's monster waits far away unless a test brings it.
        WalkWorld.Room.RemoveAllMonster();
    }

    [Theory]
    [InlineData(Key.Right, true, true)]
    [InlineData(Key.D, true, true)]
    [InlineData(Key.Left, false, false)]
    [InlineData(Key.A, false, false)]
    public void A_held_key_walks_the_player_its_way(Key key, bool right, bool facesRight)
    {
        EnterFixture();
        var start = PlayerX;
        world.Driver.HoldKey(key, 0.5);
        Assert.Equal(right, PlayerX > start);
        Assert.NotEqual(start, PlayerX);
        Assert.Equal(facesRight, WalkWorld.Player.Visual.Dir);
    }

    [Fact]
    public void Both_directions_held_make_the_player_stand()
    {
        EnterFixture();
        var start = PlayerX;
        world.Driver.KeyDown(Key.Left);
        world.Driver.KeyDown(Key.Right);
        world.Host.StepSeconds(0.5);
        Assert.Equal(start, PlayerX);
        Assert.False(WalkWorld.Player.IsWalking);
    }

    [Fact]
    public void A_click_sends_the_player_to_the_place_and_a_key_takes_over()
    {
        EnterFixture();
        var content = WalkWorld.Room.content!;
        // The point is given in the content's own coordinates and turned into a screen position,
        // so the walk target should come back as the same -600.
        var target = content.LocalToScreenPoint(new Vector2(-600, 0));
        world.Driver.ClickAt(target);
        world.Host.Step();
        Assert.Equal(-600f, WalkWorld.Room.ClickWalkTarget!.Value, 1);
        world.Host.StepSeconds(2);
        Assert.InRange(PlayerX, -610f, -590f);
        world.Driver.HoldKey(Key.Left, 5);
        Assert.Null(WalkWorld.Room.ClickWalkTarget);
    }

    [Fact]
    public void A_window_without_enter_commands_stops_the_clicked_walk_too()
    {
        EnterFixture();
        var target = WalkWorld.Room.content!.LocalToScreenPoint(new Vector2(-600, 0));
        world.Driver.ClickAt(target);
        // Three frames leave the player still on the way, so the window opens over a walk that has
        // not ended by itself.
        world.Host.Step(3);
        Assert.NotNull(WalkWorld.Room.ClickWalkTarget);

        WalkWorld.Room.ShowWindow("Window_Game");
        var window = WalkWorld.Room.GetCurrentWindow()!;
        world.Driver.Click(window.closeBtn!);
        world.Host.Step();
        var standing = PlayerX;
        world.Host.StepSeconds(1);

        Assert.False(window.IsOpen);
        Assert.Null(WalkWorld.Room.ClickWalkTarget);
        Assert.Equal(standing, PlayerX, 1);
    }

    [Fact]
    public void A_block_stops_the_player_until_its_condition_turns_false()
    {
        EnterFixture("Right");
        // Four seconds is more than the way to the block takes, so the range shows where the
        // player was held, not how far the time allowed.
        world.Driver.HoldKey(Key.Left, 4.0);
        Assert.InRange(PlayerX, 100f, 120f);
        world.Run("SetFloat_FixtureBar_1");
        world.Driver.HoldKey(Key.Left, 1.0);
        Assert.True(PlayerX < 50f);
    }

    [Fact]
    public void Standing_at_an_item_and_pressing_E_hands_its_content_to_the_room_once()
    {
        EnterFixture();
        world.Driver.HoldKey(Key.Right, 1.4);
        world.Host.Step();
        // The item is kept in a local because CurrentItem turns null once the sign is used, and
        // the sign's own state is checked after that.
        var sign = WalkWorld.Room.CurrentItem;
        Assert.NotNull(sign);
        Assert.True(sign!.interactiveBtn!.SceneObject.ActiveSelf);
        world.Driver.PressKey(Key.E);
        world.Host.StepUntil(() => world.Store.GetFloat("FixtureSignRead") == 1f, "the sign to be read", 60);
        world.Host.Step(3);
        Assert.Null(WalkWorld.Room.CurrentItem);
        Assert.False(sign.SceneObject.ActiveSelf);
    }

    /// <summary>E pressed while the walking key and Shift are still held uses the item whose prompt is drawn, either way.</summary>
    [Theory]
    [InlineData(Key.D, -800f)]
    [InlineData(Key.Right, -800f)]
    [InlineData(Key.A, -150f)]
    [InlineData(Key.Left, -150f)]
    public void E_pressed_while_running_at_an_item_uses_it(Key walk, float from)
    {
        EnterFixture();
        WalkWorld.Player.Visual.PosX = from;
        world.Driver.KeyDown(Key.LeftShift);
        world.Driver.KeyDown(walk);
        // The starts at -800 and -150 lie on either side of the sign. Waiting for the prompt
        // itself, not just the current item, matters because E is meant for a prompt that is
        // drawn. The walking key and Shift stay down until Dispose.
        world.Host.StepUntil(() => WalkWorld.Room.CurrentItem is { SceneObject.Name: "Sign", interactiveBtn.SceneObject.ActiveInHierarchy: true },
            "the sign's prompt", 300);
        Assert.True(WalkWorld.Player.IsWalking);
        world.Driver.PressKey(Key.E);
        world.Host.StepUntil(() => world.Store.GetFloat("FixtureSignRead") == 1f, "the sign to be read with the run held", 60);
    }

    /// <summary>
    /// The content moves opposite to the player, held within half of what it has beyond the view.
    /// Here that half is 40: a player at -20 gives 20, while 600 would give -600 and is held at
    /// -40.
    /// </summary>
    [Theory]
    [InlineData(600f, -40f)]
    [InlineData(-20f, 20f)]
    [InlineData(-800f, 40f)]
    public void The_camera_follows_the_player_but_never_past_half_the_surplus(float playerX, float contentX)
    {
        EnterFixture();
        WalkWorld.Player.Visual.PosX = playerX;
        WalkWorld.Room.CameraOnTarget(true, 0);
        Assert.Equal(contentX, WalkWorld.Room.ContentMap!.PosX, 2);
    }

    [Fact]
    public void A_room_narrower_than_the_view_never_scrolls()
    {
        EnterFixture();
        // A content width of 1000 is less than the view, so there is no surplus and the content
        // stays at 0 wherever the player stands.
        WalkWorld.Room.content!.SizeDelta = new Vector2(1000, 1080);
        WalkWorld.Player.Visual.PosX = 400;
        WalkWorld.Room.CameraOnTarget(true, 0);
        Assert.Equal(0f, WalkWorld.Room.ContentMap!.PosX);
    }

    /// <summary>
    /// The store starts with san at 80, and each contact that counts takes 10. The first gives 70;
    /// after 2.5 seconds contact is still ignored; 0.6 more makes 3.1 seconds, past the limit, and
    /// gives 60. The monster is put back on the player before each check so that contact is
    /// certain.
    /// </summary>
    [Fact]
    public void A_monster_hurts_once_and_the_player_is_invincible_for_three_seconds()
    {
        world.Enter(WalkWorld.FixtureRoom + "_Right");
        var monster = WalkWorld.Room.Monsters[0];
        monster.Visual.PosX = PlayerX;
        world.Host.Step();
        Assert.Equal(70f, world.Store.GetFloat("san"));
        Assert.True(WalkWorld.Player.IsInvincible);
        world.Host.StepSeconds(2.5);
        monster.Visual.PosX = PlayerX;
        world.Host.Step();
        Assert.Equal(70f, world.Store.GetFloat("san"));
        world.Host.StepSeconds(0.6);
        monster.Visual.PosX = PlayerX;
        world.Host.Step();
        Assert.Equal(60f, world.Store.GetFloat("san"));
    }

    [Fact]
    public void A_hidden_player_is_not_hurt_and_the_next_contact_after_coming_out_hurts()
    {
        world.Enter(WalkWorld.FixtureRoom + "_Right");
        world.Run("HideIn");
        Assert.False(WalkWorld.Player.SceneObject.ActiveSelf);
        var monster = WalkWorld.Room.Monsters[0];
        monster.Visual.PosX = PlayerX;
        // Five frames of overlap cost nothing while hidden, so san is still the starting 80.
        // Coming out grants no grace time: the first step in contact takes 10.
        world.Host.Step(5);
        Assert.Equal(80f, world.Store.GetFloat("san"));
        Assert.Equal(1f, world.Store.GetFloat("IsPlayerHiding"));
        world.Run("ComeOut");
        monster.Visual.PosX = PlayerX;
        world.Host.Step();
        Assert.Equal(70f, world.Store.GetFloat("san"));
    }

    [Fact]
    public void The_heartbeat_follows_the_nearest_monster_and_shows_only_in_rooms_with_monsters()
    {
        world.Enter(WalkWorld.FixtureRoom);
        Assert.True(WalkWorld.Page.heartBeatCtrl!.SceneObject.ActiveSelf);
        var far = WalkWorld.Room.AddMonster(MistyHarbour.WalkMap.WalkMap.MonsterPath, "")!;
        var monster = WalkWorld.Room.Monsters[0];
        // Both speeds are zero so the step cannot change the distances being measured. At 480 of a
        // 1920 view the nearer monster gives 1 - 480 / 1920 = 0.75; the one at 1900 would give
        // about 0.01.
        monster.moveSpeed = 0;
        far.moveSpeed = 0;
        far.Visual.PosX = PlayerX + 1900;
        monster.Visual.PosX = PlayerX + 480;
        world.Host.Step();
        Assert.Equal(0.75f, WalkWorld.Page.heartBeatCtrl.progressValue, 2);
        world.Run("EnterMap_Lighthouse");
        Assert.False(WalkWorld.Page.heartBeatCtrl.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// WalkWorld registers its fixture rooms with showBag false, so Tab does nothing there. Where
    /// the bag opens, the walk stops running beneath it.
    /// </summary>
    [Theory]
    [InlineData("Lighthouse", true)]
    [InlineData(WalkWorld.FixtureRoom, false)]
    public void Tab_opens_the_bag_only_in_rooms_that_offer_it(string room, bool opens)
    {
        world.Enter(room);
        world.Driver.PressKey(Key.Tab);
        if (opens)
            world.Pages.WaitOnTop(PageViewData.BagView);
        world.Host.Step(3);
        Assert.Equal(opens, PageViewData.BagView.IsLoaded);
        Assert.Equal(opens, !WalkWorld.Page.IsGameRunning);
    }
}
