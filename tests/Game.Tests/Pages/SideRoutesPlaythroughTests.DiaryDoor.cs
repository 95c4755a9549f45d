using Loom;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>
    /// The diary's room as a player runs it: the ghost is drawn while her line says she is out; at the door ahead
    /// no line speaks of her, and the hero, run up to the room's end, is drawn wholly inside the view.
    /// </summary>
    [Fact]
    public void At_the_diary_rooms_door_ahead_no_line_speaks_of_the_ghost_and_the_hero_stays_in_view()
    {
        StartTheWalk("side-diary-door");
        UpToTheGallery();
        GoThrough("LampGallery", "RoundFloorDoor", "RoundFloor1");
        WalkTo("RoundFloor1", "Diary");
        var floor = (CircleFloor)Walk!.CurMap!.gamePlay!;
        ReadUntil(() => Driver.IsShown("身后的门吱呀一声开了……是它！别回头，快往前面的门走！"), "the ghost's warning");
        Assert.True(floor.RedGhost!.SceneObject.ActiveInHierarchy, "her line says she is out, but she is not drawn");
        WaitForRoom("RoundFloor1");

        var door = PromptOf(InRoom("OnwardDoor"));
        HoldUntil(Key.Right, () => IsShown(door), "the door ahead", Key.LeftShift);
        Host.Step(30);
        Assert.False(Avg.IsTelling, "a line is told at the door ahead");
        var view = Walk!.CurMap!.View!.WorldRect;
        var hero = PromptPlacement.HeroArea(Walk.CurMap.GetPlayer())!.Value;
        Assert.True(hero.XMin >= view.XMin && hero.XMax <= view.XMax, "the hero drawn at " + hero + " leaves the view " + view);
        Assert.False(floor.SeesPlayer);
    }
}
