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
        ReadUntil(() => !Walk.CurMap.OpenedWindows.Any(w => w.Name == "Window_Bed") && RoomIsFree("Attic"), "the bed let go");
        WalkTo("Attic", "RiteTable");
        ReadUntil(() => Store.GetBool("AtticRitePlanned") && RoomIsFree("Attic"), "the rite planned");
        GoThrough("Attic", "BackDoor", "PuzzleRoom");
        GoThrough("PuzzleRoom", "AtticDoor", "Attic");
        Assert.Equal(1f, Get("WMAtticCanEscape"));
        GoThrough("Attic", "LightDoor", "Lighthouse");
        AssertStillInTheWalk();
    }
}
