using MistyHarbour.MiniGames.Scenes;
using MistyHarbour.WalkMap.Windows;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// Up from the puzzle room to the attic: the bed looked under once and the eyes closed on its question, which
    /// lets the player go; the rite by the mirror planned; back down to the puzzle room, up again, and out by the
    /// light that the bed's answer left at the door.
    /// </summary>
    [Fact]
    public void The_attic_is_played_past_the_bed_to_the_rite_back_down_and_out_by_the_light()
    {
        StartTheWalk("side-attic");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "AtticDoor", "Attic");
        WalkTo("Attic", "Bed");
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_Bed"), "the bed", 300);
        var bed = (CheckBedGame)((GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_Bed")).gameContent!;
        Host.StepUntil(() => bed.videoPlayer!.PreparationWork != null || bed.videoPlayer.IsPrepared, "the clip to start preparing", 120);
        Assert.True(bed.videoPlayer!.PreparationWork?.Wait(TimeSpan.FromSeconds(20)) ?? true, "preparing took too long");
        Answer("闭上眼睛");
        // The bed's answer says where the way out is: by the door the player came in through.
        ReadUntil(() => Driver.IsShown("床底的东西不见了。我进来的那扇门旁边，门缝里透出光来——快从那里离开。"), "the bed's word on the way out");
        ReadUntil(() => !Walk.CurMap.OpenedWindows.Any(w => w.Name == "Window_Bed") && RoomIsFree("Attic"), "the bed let go");
        WalkTo("Attic", "RiteTable");
        ReadUntil(() => Store.GetBool("AtticRitePlanned") && RoomIsFree("Attic"), "the rite planned");
        GoThrough("Attic", "BackDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "AtticDoor", "Attic");
        Assert.Equal(1f, Get("WMAtticCanEscape"));
        GoThrough("Attic", "LightDoor", "Lighthouse");
        AssertStillInTheWalk();
    }

    /// <summary>
    /// Tried again after the bed's death, the walk opens in the attic: what is taken from there on is kept by the
    /// next death as well, one candle from the first try and the other from the second.
    /// </summary>
    [Fact]
    public void Each_try_again_in_the_attic_keeps_what_was_taken_since_the_last()
    {
        StartTheWalk("side-attic-twice");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "AtticDoor", "Attic");
        foreach (var (candle, key) in AtticPickUps.Take(2))
        {
            WalkTo("Attic", candle);
            ReadUntil(() => Get(key) == 1f && RoomIsFree("Attic"), "taking the " + candle);
            DieUnderTheBedAndTryAgain();
            Assert.Equal(1f, Get(key));
        }
        Assert.Equal([1f, 1f, 0f, 0f], AtticPickUps.Select(p => Get(p.Key)));
        AssertPickUpsAgreeWithTheStore();
    }

    private static readonly (string Name, string Key)[] AtticPickUps =
        [("Candle1", "WMAtticCandle1"), ("Candle2", "WMAtticCandle2"), ("Lighter", "WMAtticLighter"), ("Bag", "WMAtticSandbag")];

    private GameContainerWindow AtticWindow(string name)
    {
        Host.StepUntil(() => Walk!.CurMap!.OpenedWindows.Any(w => w.Name == "Window_" + name), "the window " + name, 300);
        Host.Step(2);
        return (GameContainerWindow)Walk!.CurMap!.OpenedWindows.Single(w => w.Name == "Window_" + name);
    }

    /// <summary>Each pick-up lies in the room exactly while its key says it is not taken: never in both places, never in neither.</summary>
    private void AssertPickUpsAgreeWithTheStore()
    {
        foreach (var (name, key) in AtticPickUps)
            Assert.True(InRoom(name).Find("Here")!.ActiveInHierarchy == (Get(key) == 0f), name + " lies in the room while its key is " + Get(key));
    }

    /// <summary>
    /// The attic's own objects answer what has been done: the sandbag thrown, the stand no longer offers to knock
    /// the knob down and the fallen knob below it opens its cache; the photo frame taken apart says so before its
    /// photo's line. The bed's death then tries again at the attic's door with everything taken and done there
    /// kept, the store and the room agreeing on each.
    /// </summary>
    [Fact]
    public void The_attics_objects_follow_what_was_done_and_the_bed_s_death_tries_again_at_its_door_with_it_kept()
    {
        StartTheWalk("side-attic-objects");
        GoThrough("Lighthouse", "PuzzleDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "AtticDoor", "Attic");
        var door = Walk!.CurMap!.GetPlayer()!.Visual.PosX;
        foreach (var (name, key) in AtticPickUps)
        {
            WalkTo("Attic", name);
            ReadUntil(() => Get(key) == 1f && RoomIsFree("Attic"), "taking the " + name);
        }
        AssertPickUpsAgreeWithTheStore();

        WalkTo("Attic", "Sandbag");
        ReadUntil(() => Get("WMAtticKnobDown") == 1f && RoomIsFree("Attic"), "the knob knocked down");
        Assert.Equal(0f, Get("WMAtticSandbag"));
        Assert.False(IsShown(PromptOf(InRoom("Sandbag"))), "the stand still offers to knock the fallen knob down");
        // The fallen knob lies below the stand; walked up to, its prompt is the one shown there, and it takes the click.
        WalkTo("Attic", "KnobCache");
        Assert.False(IsShown(PromptOf(InRoom("Sandbag"))));
        ReadUntil(() => Driver.IsShown("铜钮掉下来的地方露出一道暗格，里面塞着一封没寄出的信：“对不起，那晚的灯是我点晚了。”"), "the knob's cache");
        WaitForRoom("Attic");

        WalkTo("Attic", "PhotoFrame");
        var window = AtticWindow("PhotoFrame");
        var frame = (MistyHarbour.MiniGames.Scenes.PhotoFrameGame)window.gameContent!;
        foreach (var gear in frame.gearList.Select(g => g!))
            Driver.Click(gear);
        Host.StepSeconds(1.2);
        for (var knock = 0; knock < 3; knock++)
        {
            Driver.Click(frame.nextStepTap!);
            Host.StepSeconds(1.2);
        }
        ReadUntil(() => Driver.IsShown("相框拆开了，照片取了出来"), "the frame's word that it is open");
        ReadUntil(() => Driver.IsShown("照片背面写着：灯塔，一九九五年。"), "the photo's line");
        WaitForRoom("Attic");

        DieUnderTheBedAndTryAgain();
        // At the door the player came in by, not where the bed was looked under.
        Assert.InRange(Walk!.CurMap!.GetPlayer()!.Visual.PosX, door - 1f, door + 1f);
        // The candles and the lighter still taken, the sandbag thrown and the knob down: nothing to do again.
        Assert.Equal([1f, 1f, 1f, 0f], AtticPickUps.Select(p => Get(p.Key)));
        Assert.Equal(1f, Get("WMAtticKnobDown"));
        Assert.Equal(0f, Get("AtticBedAskResult"));
        AssertPickUpsAgreeWithTheStore();
        Assert.False(InRoom("Sandbag").ActiveInHierarchy && IsShown(PromptOf(InRoom("Sandbag"))), "the stand offers the fallen knob again");
    }

    /// <summary>Looks under the bed, which kills, and tries again: back in the attic.</summary>
    private void DieUnderTheBedAndTryAgain()
    {
        WalkTo("Attic", "Bed");
        var bed = (CheckBedGame)AtticWindow("Bed").gameContent!;
        Host.StepUntil(() => bed.videoPlayer!.PreparationWork != null || bed.videoPlayer.IsPrepared, "the clip to start preparing", 120);
        Assert.True(bed.videoPlayer!.PreparationWork?.Wait(TimeSpan.FromSeconds(20)) ?? true, "preparing took too long");
        Answer("再看一眼");
        TryAgainAfter("C5_UnderTheBed_C5_S1_BedEnding");
        WaitForRoom("Attic");
    }
}
