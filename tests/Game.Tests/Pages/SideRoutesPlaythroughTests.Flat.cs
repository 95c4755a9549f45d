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

    private void IntoTheFlat()
    {
        GoThrough("Lighthouse", "WorkshopDoor", "Workshop");
        WalkTo("Workshop", "Radio");
        var radio = WindowNamed("Radio");
        foreach (var dial in new[] { "Dial0", "Dial0", "Dial0", "Dial1" })
        {
            Driver.Click(radio.SceneObject.Find(dial)!);
            Host.Step(2);
        }
        ReadUntil(() => Get(MistyHarbour.MiniGames.Locks.SlideBlockGame.SecondSliderKey) > 0f && !Walk!.IsShowAvg && !Walk.IsHandlingMapEvent, "the tide channel");
        if (radio.IsOpen)
            Driver.Click(radio.closeBtn!);
        WalkTo("Workshop", "Panel");
        var panel = WindowNamed("SliderPanel");
        var sliders = ((MistyHarbour.MiniGames.Locks.SlideBlockGame)panel.gameContent!).items;
        DragSliderTo(sliders[1]!, 2);
        DragSliderTo(sliders[0]!, 6);
        WaitForRoom("WMC3S2R1");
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
}
