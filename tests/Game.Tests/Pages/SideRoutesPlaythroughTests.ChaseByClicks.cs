using Loom.Headless;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The hero's line as the thing comes in at the front door: which way to go.</summary>
    private const string PursuerInLine = "它进来了，就在前门那儿！往反方向跑，从右边那扇“往里走”的门出去！";

    /// <summary>
    /// The chase's first room played with the mouse, as a player who answers the telephone by its prompt, reads
    /// each line at a person's pace and then looks about while the lights go: when the thing comes in, drawn at
    /// the front door, a line says so and names the way away from it before it can find him; read, its stand in
    /// the doorway gives three times the walk to that door, and clicking the floor there and then the door's
    /// prompt gets him on into the doors room.
    /// </summary>
    [Fact]
    public void Clicking_through_the_chase_the_player_is_told_as_the_thing_comes_in_and_gets_away_by_the_door_it_names()
    {
        StartTheWalk("side-oldhouse-chase-by-clicks");
        ToTheRingingTelephone();
        WaitForRoom("WMC4S2R1B");
        AnswerAndGetAwayByClicks(new PlayerPace(Host, Driver));
        Assert.Equal(0f, Get(OldHouseGamePlay.DefaultResultKey));
    }

    /// <summary>
    /// Clicks the ringing telephone's prompt, reads the chase's lines at a person's pace, and clicks the floor and
    /// then the prompt of the door its line names, into the doors room, uncaught.
    /// </summary>
    private void AnswerAndGetAwayByClicks(PlayerPace pace)
    {
        var phone = PromptOf(InRoom("Phone"));
        ClickTheFloorUntil(InRoom("Phone").RectTransform!.AnchoredPosition.X, () => IsShown(phone), "the ringing telephone");
        Host.Step(PlayerPace.ReactionFrames);
        Driver.Click(phone);
        pace.ReadThenReact(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f, "the chase's line");

        // Looking about while the lights go, until the thing is drawn or a line comes up.
        var room = Walk!.CurMap!;
        var house = (OldHouseGamePlay)room.gamePlay!;
        Host.StepUntil(() => WalkDangerState.Read(room).PursuerInView || DangerClock.LineUp || house.HasCaughtPlayer,
            "the thing to come in", HeadlessHost.FramesFor(30));
        Assert.False(house.HasCaughtPlayer, "caught before anything was drawn or said");
        Host.StepUntil(() => Driver.IsShown(PursuerInLine) || house.HasCaughtPlayer, "the line as it comes in", HeadlessHost.FramesFor(3));
        Assert.True(WalkDangerState.Read(room).PursuerInView, "the line says it is in, but it is not drawn");
        pace.ReadThenReact(() => true, "the line as it comes in");
        Assert.False(house.HasCaughtPlayer, "caught while its line was up");
        var lead = room.DangerStarts[^1];
        Assert.Equal("老宅追逐：进门", lead.Danger);
        var strike = DangerClock.StrikeSeconds(house.Pursuer, house.Pursuer!.Visual.PosX, room.GetPlayer(), house.year1998Data.frontSearchRange);
        Assert.True(lead.LeadSeconds + strike >= DangerClock.Budget(lead.DistanceToSafety),
            "its stand and walk give " + (lead.LeadSeconds + strike) + " s for a walk of " + lead.DistanceToSafety);

        var door = InRoom("NextDoor");
        var prompt = PromptOf(door);
        ClickTheFloorUntil(door.RectTransform!.AnchoredPosition.X, () => IsShown(prompt) || house.HasCaughtPlayer, "the door on the right");
        Assert.False(house.HasCaughtPlayer, "caught on the way to the door the line names");
        Host.Step(PlayerPace.ReactionFrames);
        Driver.Click(prompt);
        Host.StepUntil(() => Walk!.CurMapName == "WMC4S2R2B" || house.HasCaughtPlayer, "the doors room", HeadlessHost.FramesFor(5));
        Assert.False(house.HasCaughtPlayer, "caught on the way through the door the line names");
    }
}
