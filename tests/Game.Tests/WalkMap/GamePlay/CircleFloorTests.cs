using Loom;
using Loom.Audio;
using Loom.UI;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Objects;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The lighthouse's round floor on the real walk-map page, walked by held keys: each way the red ghost shows itself.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class CircleFloorTests : IDisposable
{
    private const string GhostSound = "Walker/Sounds/red_ghost.wav";

    private readonly WalkWorld world = new();
    private readonly SoundPlayer sound;

    public CircleFloorTests()
    {
        sound = SoundPlayer.Create();
        world.Host.Step();
    }

    public void Dispose()
    {
        foreach (var key in new[] { Key.A, Key.D, Key.LeftShift })
            Input.SetKey(key, false);
        world.Dispose();
    }

    private static CircleFloor Floor => (CircleFloor)WalkWorld.Room.gamePlay!;

    private static float PlayerX => WalkWorld.Player.Visual.PosX;

    private float Result => world.Store.GetFloat(CircleFloor.ResultKey);

    private void WaitUntil(Func<bool> condition, string what, double seconds = 20) =>
        world.Host.StepUntil(condition, what, Loom.Headless.HeadlessHost.FramesFor(seconds));

    /// <summary>Holds the walk key (and the run key) until the player has got that far, then lets go.</summary>
    private void WalkTo(float x, bool run = false)
    {
        var key = x > PlayerX ? Key.D : Key.A;
        world.Driver.KeyDown(key);
        if (run)
            world.Driver.KeyDown(Key.LeftShift);
        try
        {
            WaitUntil(() => key == Key.D ? PlayerX >= x : PlayerX <= x, "the player at " + x, 30);
        }
        finally
        {
            world.Driver.KeyUp(key);
            world.Driver.KeyUp(Key.LeftShift);
        }
        world.Host.Step();
    }

    /// <summary>Walks to the room item and uses it with the use key.</summary>
    private void Use(string item, bool run = false)
    {
        var target = WalkWorld.Room.SceneObject.Find("Content/WalkLine/" + item)!.GetComponent<InteractiveItem>()!;
        WalkTo(target.Visual.PosX, run);
        WaitUntil(() => WalkWorld.Room.CurrentItem == target, "the item " + item, 2);
        world.Driver.PressKey(Key.E);
    }

    private void AssertCaught()
    {
        WaitUntil(() => WalkWorld.Page.IsWalkGameFinish, "the walk to finish");
        Assert.Equal(1f, Result);
        Assert.False(Floor.IsGameRunning);
        Assert.True(Floor.SeesPlayer);
    }

    private void AssertLeftInto(string room)
    {
        WaitUntil(() => WalkWorld.Page.CurMapName == room && WalkWorld.Page.IsGameRunning, "the room " + room);
        Assert.Equal(0f, Result);
        Assert.False(WalkWorld.Page.IsWalkGameFinish);
    }

    /// <summary>Goes up from the lamp gallery through its door, as the demo does.</summary>
    private void ClimbToTheFloor()
    {
        world.Enter("LampGallery_FromStore");
        Use("RoundFloorDoor");
        WaitUntil(() => WalkWorld.Page.CurMapName == "RoundFloor1" && WalkWorld.Page.IsGameRunning, "the round floor");
    }

    private void Enter(string room)
    {
        world.Enter(room + "_FromLeft");
        Assert.Equal(room, WalkWorld.Page.CurMapName);
    }

    /// <summary>Reads the diary and waits until its story has set the key.</summary>
    private void ReadDiary()
    {
        Use("Diary");
        WaitUntil(() => world.Store.GetBool(CircleFloor.HasReadDairyKey) && !WalkWorld.Page.IsShowAvg, "the diary to be read");
    }

    /// <summary>The diary's item hides once read, as a used item does; the lectern it lay on stays drawn in the room.</summary>
    [Fact]
    public void The_lectern_stays_when_its_diary_has_been_read()
    {
        ClimbToTheFloor();
        ReadDiary();
        Assert.False(WalkWorld.Room.SceneObject.Find("Content/WalkLine/Diary")!.ActiveInHierarchy);
        var drawn = UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
            .Where(c => c.Quad.Texture?.Name?.Contains("circle_diary", StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(drawn);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_ghost_catches_a_player_who_stays_in_its_sight(int gameType)
    {
        if (gameType == 1)
            ClimbToTheFloor();
        else
            Enter("RoundFloor" + gameType);
        Assert.Equal(gameType, Floor.gameType);
        // Until she shows the room may be saved, so that trying again after her catch starts at its entry.
        Assert.True(Floor.IsSavable);
        switch (gameType)
        {
            case 1:
                ReadDiary(); // the ghost comes in by the door behind and walks through
                break;
            case 2:
                WalkTo(-600f); // mirror A comes into view; its ghost walks left into the player
                break;
            case 3:
                break; // after its delay the ghost comes out at the far end and walks to the player
            case 4:
                world.Driver.KeyDown(Key.D); // the rush from behind is faster than a walk
                WaitUntil(() => Floor.SeesPlayer, "the rush to reach the player");
                world.Driver.KeyUp(Key.D);
                break;
        }
        AssertCaught();
        Assert.False(WalkWorld.Room.IsSavable);
        Assert.Contains(sound.SoundDataList, s => s.audioClip?.Name == "red_ghost");
    }

    [Theory]
    [InlineData(1, "RoundFloor2")]
    [InlineData(2, "RoundFloor3")]
    [InlineData(3, "RoundFloor4")]
    [InlineData(4, "RoundFloorLanding")]
    public void Each_ghost_is_left_behind_by_a_player_who_keeps_out_of_its_sight(int gameType, string next)
    {
        Enter("RoundFloor" + gameType);
        switch (gameType)
        {
            case 1:
                ReadDiary();
                Use("OnwardDoor"); // a walk keeps ahead of the ghost behind
                break;
            case 2:
                WalkTo(-600f);
                WaitUntil(() => Floor.RedGhost!.SceneObject.ActiveSelf, "the ghost out of mirror A");
                WalkTo(-1100f); // back to where mirror B sees the player: the ghost goes into it
                WaitUntil(() => Floor.RedGhost!.Visual.PosX > 1000f, "the ghost out of mirror B and on its way");
                Use("OnwardDoor");
                break;
            case 3:
            case 4:
                Use("OnwardDoor", run: true); // only a run gets out before the ghost comes
                break;
        }
        var ghostWasOut = Floor.RedGhost!.SceneObject.ActiveSelf;
        Assert.Equal(gameType != 3, ghostWasOut);
        AssertLeftInto(next);
        Assert.DoesNotContain(sound.SoundDataList, s => s.audioClip?.Name == "red_ghost"); // its sound went with its room
    }

    /// <summary>Walks on (no running) from the entry until the room's ghost shows and her line has been said.</summary>
    private void WalkOnUntilTold(int gameType)
    {
        if (gameType == 1)
        {
            ReadDiary();
        }
        else
        {
            world.Driver.KeyDown(Key.D);
            try
            {
                WaitUntil(() => Floor.TellCount == 1, "the ghost to show", 12);
            }
            finally
            {
                world.Driver.KeyUp(Key.D);
            }
        }
        WaitUntil(() => Floor.ToldAtFrame >= 0 && !WalkWorld.Page.IsPlayAnimation && !WalkWorld.Page.IsShowAvg, "her line to end", 5);
        Assert.Contains(Floor.lang_ghostShows, world.Teller.Lines);
        Assert.False(Floor.SeesPlayer);
    }

    /// <summary>The room's wardrobe nearest to the player.</summary>
    private static string NearestWardrobe() =>
        WalkWorld.Room.SceneObject.Find("Content/WalkLine")!.Children
            .Where(c => c.Name.StartsWith("Wardrobe", StringComparison.Ordinal))
            .OrderBy(c => MathF.Abs(c.RectTransform!.AnchoredPosition.X - PlayerX)).First().Name;

    [Theory]
    [InlineData(1, "RoundFloor2")]
    [InlineData(2, "RoundFloor3")]
    [InlineData(3, "RoundFloor4")]
    [InlineData(4, "RoundFloorLanding")]
    public void Told_as_she_shows_a_walker_who_does_what_the_line_says_gets_past_each_ghost(int gameType, string next)
    {
        Enter("RoundFloor" + gameType);
        WalkOnUntilTold(gameType);
        var ghost = Floor.RedGhost!;
        switch (gameType)
        {
            case 1:
                Use("OnwardDoor"); // on to the door ahead, at a walk
                break;
            case 2:
                WalkTo(-1100f); // back away to the left, where mirror B takes her
                WaitUntil(() => ghost.Visual.PosX > 1000f, "the ghost out of mirror B and on its way", 12);
                Use("OnwardDoor");
                break;
            default:
                // Into the nearest wardrobe: she passes the player hidden there, then the way on is clear.
                Use(NearestWardrobe());
                WaitUntil(() => WalkWorld.Player.isHideIn, "the player in the wardrobe", 2);
                // She walks by, whichever side she came in on, and out through a door.
                Func<bool> passed = () => MathF.Abs(ghost.Visual.PosX) > 1650f;
                WaitUntil(() => passed() || Floor.SeesPlayer, "the ghost to pass the wardrobe", 15);
                Assert.False(Floor.SeesPlayer);
                world.Driver.PressKey(Key.E);
                WaitUntil(() => !WalkWorld.Player.isHideIn && WalkWorld.Page.IsGameRunning, "the player out again", 2);
                Use("OnwardDoor");
                break;
        }
        AssertLeftInto(next);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_player_standing_where_her_line_found_them_has_a_second_and_a_half_then_is_caught(int gameType)
    {
        Enter("RoundFloor" + gameType);
        WalkOnUntilTold(gameType);

        // The fixed clock makes the time from the end of her line to her seeing the player exact. The diary's
        // ghost stands until the walk to the door ahead has had its time, so she may take longer.
        WaitUntil(() => Floor.SeesPlayer, "the ghost to see the player", 30);
        Assert.True(Loom.Time.FrameCount - Floor.ToldAtFrame >= 90, "seen " + (Loom.Time.FrameCount - Floor.ToldAtFrame) + " frames after her line");
        AssertCaught();
        Assert.Equal(1, Floor.TellCount);
    }

    [Fact]
    public void A_mirror_already_stepped_before_on_entry_lets_the_ghost_out_at_once()
    {
        world.Store.SetBool(CircleFloor.StepMirrorAKey, true);
        Enter("RoundFloor2");
        var ghost = Floor.RedGhost!;
        Assert.True(ghost.SceneObject.ActiveSelf);
        Assert.Equal(200f, ghost.Visual.PosX);
        Assert.False(ghost.Visual.Dir);
        // She grows out of the mirror before her line, then walks.
        WaitUntil(() => ghost.Visual.PosX < 150f, "the ghost to walk off towards the door behind", 3);
        Assert.False(Floor.SeesPlayer);
    }

    [Theory]
    [InlineData(-1000f, -1000f + DelayedGhost.SeenAheadDistance)] // well short of her place: she comes out ahead, in the way, in the view
    // Within her sight of it, or past it: by the door behind instead, drawn in the view behind the player.
    [InlineData(850f, 850f - GhostBehind.SeenDistance)]
    [InlineData(1210f, 1210f - GhostBehind.SeenDistance)]
    public void The_delayed_ghost_comes_out_ahead_only_of_a_player_well_short_of_her_place_and_never_in_sight(float playerX, float comesOutAt)
    {
        Enter("RoundFloor3");
        WalkTo(playerX, run: true);
        WaitUntil(() => Floor.RedGhost is { } g && g.SceneObject.ActiveSelf, "the delayed ghost", 8);
        var ghost = Floor.RedGhost!;
        // The player stands a frame's step past where the walk was let go.
        Assert.Equal(comesOutAt, ghost.Visual.PosX, 10f);
        world.Host.StepSeconds(1.5); // grown out of the dark and told, still standing
        Assert.False(Floor.SeesPlayer);
        Assert.False(WalkWorld.Room.IsSavable);
        var line = comesOutAt > playerX ? "round_floor_ghost_in_the_way" : "round_floor_ghost_ahead";
        Assert.Contains(line, world.Teller.Lines);

        // Out, she walks through the player's side of the room and sees a player who stays within 200 of her.
        AssertCaught();
        Assert.InRange(MathF.Abs(ghost.Visual.PosX - PlayerX), 0f, 200f);
    }

    [Fact]
    public void Going_back_through_the_door_behind_is_caught_on_entry_and_the_rush_still_starts()
    {
        Enter("RoundFloorLanding");
        Assert.True(WalkWorld.Room.IsSavable);
        Use("BackDoor");
        WaitUntil(() => WalkWorld.Page.CurMapName == "RoundFloor4", "the rush room again");
        Assert.True(world.Store.GetBool(CircleFloor.HasReturnKey));
        var ghost = Floor.RedGhost!;
        WaitUntil(() => ghost.SceneObject.ActiveSelf, "the ghost", 2);
        Assert.True(WalkWorld.Page.IsPlayAnimation);

        WaitUntil(() => world.Teller.Lines.Contains("round_floor_caught"), "the caught line", 4);
        Assert.InRange(ghost.Visual.PosX, CircleFloor.CatchOnEntryFromX + 300f, CircleFloor.CatchOnEntryToX);
        WaitUntil(() => WalkWorld.Page.IsWalkGameFinish, "the walk to finish", 4);
        Assert.Equal(1f, Result);
        Assert.Equal(4, Floor.PlayingGameType);
        Assert.True(WalkWorld.Page.IsPlayAnimation);
    }

    [Fact]
    public void Leaving_mid_wait_takes_the_wait_s_handler_and_the_ghost_s_sound_off()
    {
        world.Enter("LampGallery_FromStore");
        var handlersOutside = world.Store.DataChangeHandlerCount;
        Use("RoundFloorDoor");
        WaitUntil(() => WalkWorld.Page.CurMapName == "RoundFloor1" && WalkWorld.Page.IsGameRunning, "the round floor");
        var floor = Floor;
        var owner = LoadManager.TaskDic.Keys.Single(u => u.ToString() == nameof(CircleFloor) && LoadManager.HeldAddress<AudioClip>(u) != null);
        Assert.Equal(GhostSound, LoadManager.HeldAddress<AudioClip>(owner));
        WaitUntil(() => floor.DataWatches.Count == 1, "the diary wait", 1);
        Assert.Equal(handlersOutside + 1, world.Store.DataChangeHandlerCount);

        Use("BackDoor"); // the diary left unread
        WaitUntil(() => WalkWorld.Page.CurMapName == "LampGallery" && floor.IsDestroyed, "back in the gallery");
        Assert.Equal(handlersOutside, world.Store.DataChangeHandlerCount);
        Assert.Equal(0, floor.DataWatches.Count);
        Assert.Null(LoadManager.HeldAddress<AudioClip>(owner));
        world.Store.SetBool(CircleFloor.HasReadDairyKey, true);
        Assert.DoesNotContain(WalkWorld.Errors, e => e.Contains(nameof(CircleFloor), StringComparison.Ordinal));
    }
}
