using Loom;
using Loom.UI;
using MistyHarbour.WalkMap.GamePlay;
using MistyHarbour.WalkMap.Windows;
using Loom.Headless;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    private GameContainerWindow WindowNamed(string name)
    {
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_" + name), "the window " + name, 300);
        Host.Step(2);
        return (GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_" + name);
    }

    private void IntoTheFlat(bool toTheRoom = true)
    {
        var radio = TuneTheWorkshopsRadio();
        ReadUntil(() => Get(MistyHarbour.MiniGames.Locks.SlideBlockGame.SecondSliderKey) > 0f && !Walk!.IsShowAvg && !Walk.IsHandlingMapEvent, "the tide channel");
        if (radio.IsOpen)
            Driver.Click(radio.closeBtn!);
        WalkTo("Workshop", "Panel");
        var panel = WindowNamed("SliderPanel");
        var sliders = ((MistyHarbour.MiniGames.Locks.SlideBlockGame)panel.gameContent!).items;
        DragSliderTo(sliders[1]!, 2);
        DragSliderTo(sliders[0]!, 6);
        if (toTheRoom)
            WaitForRoom("WMC3S2R1");
    }

    /// <summary>Into the workshop and its radio, whose dials are turned to the keeper's channel; the radio's window.</summary>
    private GameContainerWindow TuneTheWorkshopsRadio()
    {
        GoThrough("Lighthouse", "WorkshopDoor", "Workshop");
        WalkTo("Workshop", "Radio");
        var radio = WindowNamed("Radio");
        foreach (var dial in new[] { "Dial0", "Dial0", "Dial0", "Dial1" })
        {
            Driver.Click(radio.SceneObject.Find(dial)!);
            Host.Step(2);
        }
        return radio;
    }

    private void DragSliderTo(Slider slider, int value)
    {
        var track = slider.RectTransform!;
        var rect = track.Rect;
        var share = (value - slider.MinValue) / (slider.MaxValue - slider.MinValue);
        var to = MistyHarbour.Tests.MiniGames.PuzzleSolver.ScreenOf(track, new System.Numerics.Vector2(rect.X + share * rect.Width, rect.Y + rect.Height / 2));
        Driver.Drag(slider.HandleRect?.SceneObject ?? slider.SceneObject, to);
        Host.Step(3);
        Assert.Equal(value, (int)slider.Value);
    }

    private const string Flat = "WMC3S2R1";
    private const string OwnerHomeLine = "屋子那头的大门传来钥匙声——她回来了！";
    private const string FoundYouLine = "侦探先生，怎么是你？你为什么在我家？";

    /// <summary>Looks at the wardrobe by the door, reads the owner's return to its last line and waits until the player may move.</summary>
    private SneakIn OwnerComesHome()
    {
        WalkTo(Flat, "HallDoor");
        ReadUntil(() => Driver.IsShown(OwnerHomeLine), "the key in the front door");
        var patrol = (SneakIn)Walk!.CurMap!.gamePlay!;
        ReadUntil(() => patrol.bcmy!.SceneObject.ActiveSelf && RoomIsFree(Flat), "the player let go");
        return patrol;
    }

    /// <summary>
    /// The flat behind the workshop's hidden door: the key in the front door is heard before the owner comes in,
    /// and a player who stays where the warning found them is caught only after far longer than the walk to the
    /// sofa the hero names takes. The catch's try again comes back to the flat's entry, where the sofa is reached
    /// in time, the breath held by S, and the owner goes out again.
    /// </summary>
    [Fact]
    public void The_flat_warns_of_the_owner_and_gives_the_time_to_walk_to_the_sofa_it_names()
    {
        StartTheWalk("side-flat");
        IntoTheFlat();
        AtAPlayersPace();

        OwnerComesHome();
        var letGo = Time.FrameCount;
        Host.StepUntil(() => Driver.IsShown(FoundYouLine), "the owner to find the player standing still", HeadlessHost.FramesFor(20));
        var caughtAfter = Time.FrameCount - letGo;
        TryAgainAfter("C5_CaughtInFlat_C5_S1_CaughtEnding");
        WaitForRoom(Flat);
        Assert.Equal(0f, Get(SneakIn.StateKey));

        var patrol = OwnerComesHome();
        letGo = Time.FrameCount;
        var sofa = PromptOf(InRoom("Sofa"));
        HoldUntil(Key.Right, () => IsShown(sofa), "walking to the sofa");
        Driver.Click(sofa);
        Host.StepUntil(() => Walk!.CurMap!.GetPlayer()!.isHideIn, "the player in the sofa", HeadlessHost.FramesFor(2));
        var hiddenAfter = Time.FrameCount - letGo;
        // A player who has to take in the warning, find the sofa and walk there needs more than a straight walk.
        Assert.True(caughtAfter >= 3 * hiddenAfter,
            $"hidden {hiddenAfter} frames after the warning let go, caught {caughtAfter} frames after it");

        ReadUntil(() => patrol.breathGame!.IsGameRunning, "the hold-breath game");
        Driver.KeyDown(Key.S);
        Host.StepSeconds(4.5);
        Driver.KeyUp(Key.S);
        ReadUntil(() => Get(SneakIn.StateKey) == 2f && RoomIsFree(Flat), "the owner gone out again");
        Assert.Equal(0f, Get(SneakIn.ResultKey));
        AssertStillInTheWalk();
    }

    private const string HallWarning = "可门厅挨着大门——去那边查看，说不定正撞上她回来。先记住门边的沙发，能躲人。";
    private const string NotBehindTheScreenYet = "屏风后面太显眼了，她回来准会先查那儿——这里不行，躲进钢琴里！";
    private const string NeedAnotherPlace = "好险，但是呆在这里会在她回来时被发现，得换个地方躲藏——躲到屏风后面去。";
    private const string ChangePlaces = "她刚查过屏风后面，躲到屏风后去！";

    /// <summary>
    /// The flat played by keys as a new player plays it: its arrival says, before the hall is looked at, that the
    /// owner may come home then and where to hide; the sofa it names hides through the first search. In the second,
    /// the screen tried first says at once that it will not do and lets the player out, the piano it names hides
    /// until the hero says to change places, and the screen then hides through her last search.
    /// </summary>
    [Fact]
    public void By_keys_the_flat_warns_before_the_hall_and_a_hiding_place_that_will_not_do_says_so()
    {
        StartTheWalk("side-flat-hiding");
        IntoTheFlat(toTheRoom: false);
        AtAPlayersPace();
        ReadUntil(() => Driver.IsShown(HallWarning), "the warning before the hall");
        Assert.Equal(0f, Get(SneakIn.StateKey));
        WaitForRoom(Flat);

        var patrol = OwnerComesHome();
        UseByKeys("Sofa");
        Host.StepUntil(() => Walk!.CurMap!.GetPlayer()!.isHideIn, "the player in the sofa", HeadlessHost.FramesFor(2));
        ReadUntil(() => patrol.breathGame!.IsGameRunning, "the first hold-breath game");
        Driver.HoldKey(Key.S, 4.5);
        ReadUntil(() => Get(SneakIn.StateKey) == 2f && RoomIsFree(Flat), "the owner gone out");

        // Her doors stay in sight, and each says why it does not lead on yet.
        Assert.All(new[] { "HallDoorPicture", "ExitDoorPicture", "DeskPicture" }, n => Assert.True(InRoom(n).ActiveInHierarchy, n + " went from the flat"));
        UseByKeys("HallDoorDone");
        ReadUntil(() => Driver.IsShown(HallLookedAt), "the hall already looked at");
        WaitForRoom(Flat);
        UseByKeys("ExitDoorShut");
        ReadUntil(() => Says(NotDoneYet), "the way out not yet");
        WaitForRoom(Flat);

        UseByKeys("Desk");
        ReadUntil(() => Get(SneakIn.StateKey) == 3f && RoomIsFree(Flat), "the second warning read");
        var player = Walk!.CurMap!.GetPlayer()!;
        UseByKeys("Screen");
        ReadUntil(() => Driver.IsShown(NotBehindTheScreenYet), "the screen saying it will not do");
        Assert.False(player.isHideIn, "told the screen will not do, the player is still behind it");
        WaitForRoom(Flat);
        UseByKeys("Piano");
        Host.StepUntil(() => player.isHideIn, "the player in the piano", HeadlessHost.FramesFor(2));
        Assert.False(patrol.bcmy!.SceneObject.ActiveSelf, "she was back before the player was in the piano");

        // The word that the piano will not do names the next hiding place.
        ReadUntil(() => Says(NeedAnotherPlace) || Driver.IsShown(ChangePlaces), "the piano that will not do");
        Assert.True(Says(NeedAnotherPlace), "the piano's warning did not name the screen: " + string.Join(" | ", Driver.VisibleTexts()));
        ReadUntil(() => Driver.IsShown(ChangePlaces), "the word to change places");
        // While the line is up she stands where it found her: it holds her walk as the menu would.
        var heldAt = patrol.bcmy!.Visual.PosX;
        Host.StepSeconds(1.5);
        Assert.Equal(heldAt, patrol.bcmy.Visual.PosX);
        WaitForRoom(Flat);
        UseByKeys("Screen");
        Host.StepUntil(() => player.isHideIn, "the player behind the screen", HeadlessHost.FramesFor(2));
        ReadUntil(() => patrol.breathGame2!.IsGameRunning, "the second hold-breath game");
        Host.StepSeconds(2.5);
        Driver.HoldKey(Key.S, 4.0);
        ReadUntil(() => Get(SneakIn.StateKey) == 4f && RoomIsFree(Flat), "the owner gone for good");
        Assert.Equal(0f, Get(SneakIn.ResultKey));

        // The way out, where the door has stood all along, now leads on to the stairwell and home.
        UseByKeys("ExitDoor");
        WaitForRoom("WMC3S2R2");
        GoThrough("WMC3S2R2", "Stairs", "Lighthouse");
        AssertStillInTheWalk();
    }

    private const string HallLookedAt = "门厅已经查过了，那边没有别的东西。";
    private const string NotDoneYet = "夹道回不去了——在采到她的指纹之前，这条路不能走。先把屋里查完，指纹到手、躲过她以后，再从这里离开。";

    /// <summary>The way out before the search is done says so, at each press, and the flat goes on.</summary>
    [Fact]
    public void The_flats_way_out_stands_in_sight_from_the_start_and_says_it_is_not_time_yet()
    {
        StartTheWalk("side-flat-door");
        IntoTheFlat();
        Assert.True(InRoom("ExitDoorPicture").ActiveInHierarchy && InRoom("HallDoorPicture").ActiveInHierarchy, "the flat's doors are not in sight");
        for (var press = 0; press < 2; press++)
        {
            UseByKeys("ExitDoorShut");
            ReadUntil(() => Says(NotDoneYet), "the way out not yet, press " + press);
            WaitForRoom(Flat);
        }
        Assert.Equal(0f, Get(SneakIn.StateKey));

        // The owner, when she comes, is a figure of the room's size, as tall as the player's.
        var patrol = OwnerComesHome();
        var owner = patrol.bcmy!;
        var player = Walk!.CurMap!.GetPlayer()!;
        var drawnOwner = MistyHarbour.WalkMap.PromptPlacement.FigureArea(owner.SceneObject, owner.RectTransform.WorldRect);
        var drawnPlayer = MistyHarbour.WalkMap.PromptPlacement.FigureArea(player.SceneObject, player.RectTransform.WorldRect);
        Assert.InRange(drawnOwner.Height, drawnPlayer.Height * 0.85f, drawnPlayer.Height * 1.15f);
    }
}
