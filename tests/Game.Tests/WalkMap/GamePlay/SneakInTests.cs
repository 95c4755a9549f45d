using Loom;
using Loom.Headless;
using MistyHarbour.MiniGames.Breath;
using MistyHarbour.Tests.MiniGames;
using MistyHarbour.WalkMap.GamePlay;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>The stealth patrol in the demo's north-shore flat, with its real hold-breath games, played through the driver.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class SneakInTests : IDisposable
{
    private readonly RoomWorld flat = new("WMC3S2R1");

    public void Dispose() => flat.Dispose();

    private static SneakIn Patrol => (SneakIn)WalkWorld.Room.gamePlay!;

    private MistyHarbour.Story.State.PlayerData Store => flat.World.Store;

    private float State => Store.GetFloat(SneakIn.StateKey);

    private void WaitUntil(Func<bool> condition, string what, double seconds = 40) =>
        flat.Host.StepUntil(condition, what, Loom.Headless.HeadlessHost.FramesFor(seconds));

    /// <summary>Holds S for the given time once the game runs, then breathes until it reports.</summary>
    private void Hold(BreathGame game, double seconds)
    {
        WaitUntil(() => game.IsGameRunning, "the hold-breath game");
        flat.Driver.KeyDown(Key.S);
        flat.Host.StepSeconds(seconds);
        flat.Driver.KeyUp(Key.S);
        WaitUntil(() => !game.IsGameRunning, "the hold-breath game to end");
    }

    /// <summary>The first patrol: the player hides where told while the owner walks up, then holds the breath.</summary>
    private void FirstPatrol(string hideIn, double holdSeconds)
    {
        flat.Use("HallDoor");
        WaitUntil(() => Patrol.bcmy!.SceneObject.ActiveSelf && !WalkWorld.Page.IsPlayAnimation, "the player to be let go");
        // A place that will not hide the player here lets the player out again at once.
        if (hideIn == "Sofa")
            flat.UseWindow(hideIn, "HideInShaFa");
        else
            flat.Use(hideIn);
        if (holdSeconds >= 0)
            Hold(Patrol.breathGame!, holdSeconds);
        WaitUntil(() => State != 1 || !Patrol.IsGameRunning, "the first patrol to end");
    }

    private void AssertCaught()
    {
        WaitUntil(() => !Patrol.IsGameRunning, "the owner to catch the player");
        Assert.Contains(SneakIn.Lang_BC_FoundYou, flat.World.Teller.Lines);
        Assert.Equal(1f, Store.GetFloat(SneakIn.ResultKey));
        WaitUntil(() => Store.GetBool("WalkGameFinish") || WalkWorld.Page.IsWalkGameFinish, "the walk to finish", 5);
    }

    [Fact]
    public void Both_patrols_are_survived_by_hiding_and_holding_s()
    {
        Assert.True(WalkWorld.Room.IsSavable);
        FirstPatrol("Sofa", 4.5);

        Assert.Equal(2f, State);
        Assert.True(WalkWorld.Room.IsSavable);
        Assert.Contains(SneakIn.Lang_Mo_SheAway, flat.World.Teller.Lines);
        Assert.False(Patrol.bcmy!.SceneObject.ActiveSelf);

        flat.Use("Desk");
        WaitUntil(() => State == 3 && !WalkWorld.Page.IsPlayAnimation, "the second patrol to let the player go");
        Assert.False(WalkWorld.Room.IsSavable);
        flat.UseWindow("Piano", "HideInPiano");
        WaitUntil(() => Store.GetBool(SneakIn.ShouldLeavePianoKey), "the player to be pushed out of the piano");
        WaitUntil(() => !WalkWorld.Page.IsPlayAnimation, "the player to be let go");
        Assert.False(WalkWorld.Player.isHideIn);
        flat.UseWindow("Screen", "HideInPingFeng");
        WaitUntil(() => Patrol.breathGame2!.IsGameRunning, "the second hold-breath game");
        flat.Host.StepSeconds(2.5);
        Hold(Patrol.breathGame2!, 4.0);
        WaitUntil(() => State == 4, "the owner to leave");

        Assert.True(WalkWorld.Room.IsSavable);
        Assert.False(Patrol.IsGameRunning);
        Assert.Equal(0f, Store.GetFloat(SneakIn.ResultKey));
        Assert.Contains(SneakIn.Lang_BC_MyIllusion, flat.World.Teller.Lines);
    }

    /// <summary>Walks by the held key until the player stands by the room item, presses E, and counts the frames it took.</summary>
    private int WalkToAndUse(string item)
    {
        var key = XOf(item) < WalkWorld.Player.Visual.PosX ? Key.A : Key.D;
        var start = Time.FrameCount;
        flat.World.WalkTo(item, key);
        flat.Driver.PressKey(Key.E);
        return Time.FrameCount - start;
    }

    /// <summary>
    /// Both patrols walked by keys from where each warning finds the player to the place the hero names: the sofa
    /// by the inner door, the piano beside the desk (in view, a short walk away), then the screen.
    /// </summary>
    [Fact]
    public void Each_hiding_place_the_hero_names_is_a_short_walk_from_where_the_warning_finds_the_player()
    {
        WalkToAndUse("HallDoor");
        WaitUntil(() => flat.World.Teller.Lines.Contains(SneakIn.Lang_Mo_HideInSofa) && !WalkWorld.Page.IsPlayAnimation && !WalkWorld.Page.IsShowAvg,
            "the first warning");
        Assert.True(WalkToAndUse("Sofa") < HeadlessHost.FramesFor(2.5), "the sofa is more than a short walk away");
        WaitUntil(() => WalkWorld.Player.isHideIn, "the player in the sofa", 1);
        Hold(Patrol.breathGame!, 4.5);
        WaitUntil(() => State == 2f && !WalkWorld.Page.IsPlayAnimation && !WalkWorld.Page.IsShowAvg, "the first patrol to end");

        WalkToAndUse("Desk");
        WaitUntil(() => State == 3f && flat.World.Teller.Lines.Contains(SneakIn.Lang_Mo_HideInPiano) && !WalkWorld.Page.IsPlayAnimation
            && !WalkWorld.Page.IsShowAvg, "the second warning");
        // "Right here": the piano stands on screen beside the desk.
        var piano = TestDriver.CenterOf(WalkWorld.Room.SceneObject.Find("Content/WalkLine/Piano/Picture")!);
        Assert.InRange(piano.X, 0f, 1920f);
        Assert.True(WalkToAndUse("Piano") < HeadlessHost.FramesFor(2), "the piano is more than a short walk from the desk");
        WaitUntil(() => WalkWorld.Player.isHideIn, "the player in the piano", 1);
        Assert.False(Patrol.bcmy!.SceneObject.ActiveSelf); // hidden before she is back in the room

        WaitUntil(() => Store.GetBool(SneakIn.ShouldLeavePianoKey) && flat.World.Teller.Lines.Contains(SneakIn.Lang_Mo_HideBehindScreen)
            && !WalkWorld.Page.IsPlayAnimation && !WalkWorld.Page.IsShowAvg, "the word to change places");
        WalkToAndUse("Screen");
        WaitUntil(() => Patrol.breathGame2!.IsGameRunning, "the second hold-breath game");
        flat.Host.StepSeconds(2.5);
        Hold(Patrol.breathGame2!, 4.0);
        WaitUntil(() => State == 4, "the owner to leave");
        Assert.Equal(0f, Store.GetFloat(SneakIn.ResultKey));
    }

    private static float XOf(string name) => WalkWorld.Room.SceneObject.Find("Content/WalkLine/" + name)!.RectTransform!.AnchoredPosition.X;

    [Fact]
    public void The_flat_says_on_entry_where_the_hidden_door_led()
    {
        WaitUntil(() => flat.World.Teller.Lines.Contains("flat_arrival") && WalkWorld.Page.IsGameRunning, "the arrival's line", 5);
        Assert.Equal("flat_arrival", flat.World.Teller.Lines[0]);
    }

    [Fact]
    public void The_owner_comes_home_by_the_front_door_and_goes_out_and_back_by_the_inner_one_and_the_hero_says_where_to_hide()
    {
        // A door stands where she comes in, and the line says she comes in there.
        Assert.True(WalkWorld.Room.SceneObject.Find("Content/WalkLine/FrontDoor/Picture")!.ActiveInHierarchy);
        Assert.Equal(XOf("FrontDoor"), Patrol.startPoint!.AnchoredPosition.X);
        flat.Use("HallDoor");
        WaitUntil(() => Patrol.bcmy!.SceneObject.ActiveSelf, "the owner home");
        Assert.Equal(XOf("FrontDoor"), Patrol.bcmy!.Visual.PosX, 1f);
        Assert.Contains("flat_owner_home", flat.World.Teller.Lines);
        WaitUntil(() => !WalkWorld.Page.IsPlayAnimation && flat.World.Teller.Lines.Contains(SneakIn.Lang_Mo_HideInSofa), "the hero's word on where to hide");
        Assert.True(flat.World.Teller.Lines.IndexOf(SneakIn.Lang_Mo_HideInSofa) > flat.World.Teller.Lines.IndexOf(SneakIn.Lang_Mo_NeedHide));

        flat.UseWindow("Sofa", "HideInShaFa");
        Hold(Patrol.breathGame!, 4.5);
        // Out by the inner door: she is last seen there.
        var lastSeen = float.NaN;
        WaitUntil(() =>
        {
            if (Patrol.bcmy.SceneObject.ActiveSelf)
                lastSeen = Patrol.bcmy.Visual.PosX;
            return State == 2f;
        }, "the first patrol to end");
        Assert.False(Patrol.bcmy.SceneObject.ActiveSelf);
        Assert.InRange(lastSeen, XOf("HallDoor") - 60f, XOf("HallDoor") + 60f);

        // Back in by the same door for the second search, after the hero says where to hide.
        flat.Use("Desk");
        WaitUntil(() => Patrol.bcmy.SceneObject.ActiveSelf, "the owner back");
        Assert.InRange(Patrol.bcmy.Visual.PosX, XOf("HallDoor") - 60f, XOf("HallDoor") + 60f);
        Assert.Contains(SneakIn.Lang_Mo_HideInPiano, flat.World.Teller.Lines);
    }

    [Theory]
    [InlineData("Piano", -1.0)]
    [InlineData("Sofa", 6.5)]
    [InlineData("Sofa", 0.0)]
    public void The_first_patrol_catches_a_player_hidden_elsewhere_choking_or_breathing(string hideIn, double holdSeconds)
    {
        FirstPatrol(hideIn, holdSeconds);

        AssertCaught();
        Assert.Equal(holdSeconds > 5, flat.World.Teller.Lines.Contains(SneakIn.Lang_Mo_Kekeke));
        Assert.Equal(1f, State);
    }

    /// <summary>The screen she opens first, tried before she has: the hero says so, comes out, and standing there is caught.</summary>
    [Fact]
    public void Hiding_behind_the_screen_she_opens_is_refused_in_the_second_patrol_and_staying_there_is_caught()
    {
        Store.SetFloat(SneakIn.StateKey, 2f);
        flat.Use("Desk");
        WaitUntil(() => State == 3 && !WalkWorld.Page.IsPlayAnimation, "the second patrol to let the player go");
        flat.Use("Screen");

        AssertCaught();
        Assert.Contains(SneakIn.Lang_Mo_NotBehindScreenYet, flat.World.Teller.Lines);
        Assert.DoesNotContain(SneakIn.Lang_BC_NoThingHere, flat.World.Teller.Lines);
    }

    /// <summary>
    /// Each hiding place either hides or says at once that it will not: in the first patrol she walks in past the
    /// piano and the screen, so only the sofa hides; in the second the screen, which she looks behind first, does
    /// not until she has, while the piano and the sofa do.
    /// </summary>
    [Theory]
    [InlineData(1, "Piano", "HideInPiano", "flat_hide_not_on_her_way")]
    [InlineData(1, "Screen", "HideInPingFeng", "flat_hide_not_on_her_way")]
    [InlineData(1, "Sofa", "HideInShaFa", null)]
    [InlineData(3, "Screen", "HideInPingFeng", "flat_hide_not_screen_yet")]
    [InlineData(3, "Piano", "HideInPiano", null)]
    [InlineData(3, "Sofa", "HideInShaFa", null)]
    public void A_hiding_place_the_patrol_would_find_says_so_at_once_and_lets_the_player_out(int patrol, string place, string window, string? refusal)
    {
        if (patrol == 1)
        {
            flat.Use("HallDoor");
            WaitUntil(() => Patrol.bcmy!.SceneObject.ActiveSelf && !WalkWorld.Page.IsPlayAnimation, "the player to be let go");
        }
        else
        {
            Store.SetFloat(SneakIn.StateKey, 2f);
            flat.Use("Desk");
            WaitUntil(() => State == 3 && !WalkWorld.Page.IsPlayAnimation, "the second patrol to let the player go");
        }
        var hiding = WalkWorld.Room.SceneObject.Find("Window_" + window)!.GetComponent<MistyHarbour.WalkMap.Windows.WalkGameWindow>()!;
        // The place's window marks the player in it as it opens; a place that will not do lets go in that frame.
        var key = "WMC3S1R1" + window;
        var hidden = false;
        void Watch() => hidden |= Store.GetBool(key);
        Store.OnDataChange += Watch;
        try
        {
            flat.Use(place);
            flat.Host.StepSeconds(1);
        }
        finally
        {
            Store.OnDataChange -= Watch;
        }
        Assert.True(hidden, "the player never went into " + place);
        string[] refusals = [SneakIn.Lang_Mo_NotOnHerWay, SneakIn.Lang_Mo_NotBehindScreenYet];
        if (refusal == null)
        {
            Assert.True(WalkWorld.Player.isHideIn, "the player was put out of a place that hides");
            Assert.True(hiding.IsOpen);
            Assert.DoesNotContain(flat.World.Teller.Lines, refusals.Contains);
            return;
        }
        Assert.Contains(refusal, flat.World.Teller.Lines);
        Assert.Single(flat.World.Teller.Lines, refusals.Contains);
        Assert.False(WalkWorld.Player.isHideIn, "told the place will not do, the player is still in it");
        Assert.False(hiding.IsOpen);
        Assert.False(Store.GetBool(SneakIn.HideInPianoKey) || Store.GetBool(SneakIn.HideInPingFengKey));
    }

    [Theory]
    [InlineData(590f, false, true)]
    [InlineData(600f, false, false)]
    [InlineData(590f, true, false)]
    public void The_owner_sees_a_player_strictly_within_range_in_front_unless_hidden(float distance, bool hidden, bool seen)
    {
        WalkWorld.Player.Visual.PosX = Patrol.startPoint!.AnchoredPosition.X - distance;
        if (hidden)
            WalkWorld.Room.TogglePlayerHideState(true);
        flat.Host.Step();

        // Her lines as she comes in hold her; she looks once they are said and she has been in the view a moment.
        Store.SetFloat(SneakIn.StateKey, 1f);
        flat.Host.StepSeconds(3.0);

        Assert.Equal(seen, Patrol.SeesPlayer);
    }

    [Fact]
    public void The_owner_away_sees_no_one_and_the_room_entered_at_four_is_free()
    {
        WalkWorld.Player.Visual.PosX = Patrol.startPoint!.AnchoredPosition.X - 10f;
        flat.Host.StepSeconds(0.5);
        Assert.False(Patrol.SeesPlayer);
        Assert.False(Patrol.bcmy!.SceneObject.ActiveSelf);

        Store.SetFloat(SneakIn.StateKey, 4f);
        flat.Host.Step(2);

        Assert.True(WalkWorld.Room.IsSavable);
        Assert.False(Patrol.bcmy.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(590f, true)]
    [InlineData(600f, false)]
    [InlineData(-299f, true)]
    [InlineData(-300f, false)]
    public void The_detection_band_is_strict_at_both_ends(float ahead, bool seen)
    {
        Assert.Equal(seen, WalkMapGamePlay.Sees(1000f, false, 1000f - ahead, 600f, 300f));
        Assert.Equal(seen, WalkMapGamePlay.Sees(1000f, true, 1000f + ahead, 600f, 300f));
    }

    [Fact]
    public void The_patrol_hands_over_its_twenty_lines()
    {
        var lines = SneakIn.LanguageList;
        var checkedKeys = CodeTextKeys.Of(typeof(SneakIn).Assembly, [])
            .Where(k => k.Member.StartsWith(typeof(SneakIn).FullName + ".", StringComparison.Ordinal)).Select(k => k.Key).ToHashSet();
        Assert.Equal(20, lines.Distinct().Count());
        Assert.Equal(SneakIn.Lang_BC_WarnUp, lines[0]);
        Assert.Subset(checkedKeys, lines.ToHashSet());
    }
}
