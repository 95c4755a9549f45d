using Loom;
using Loom.Headless;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>Seconds the chase's pursuer is at least drawn, and heard, before it can find the player.</summary>
    private const double PursuerCueAheadSeconds = 1.5;

    /// <summary>
    /// A player who reads the chase's warning at a person's pace and then walks the wrong way, back to where the
    /// thing comes in, is caught; but never by something unseen: its breathing is heard and it is drawn in the view
    /// a while before it can find them, in the room of the telephone and in the doors room alike.
    /// </summary>
    [Theory]
    [InlineData("WMC4S2R1B")]
    [InlineData("WMC4S2R2B")]
    public void The_chase_s_pursuer_is_heard_and_drawn_before_it_can_catch_a_player_who_goes_its_way(string roomName)
    {
        StartTheWalk("side-chase-cues-" + roomName);
        ToTheRingingTelephone();
        WalkTo("WMC4S2R1B", "Phone");
        var pace = new PlayerPace(Host, Driver);
        pace.ReadThenReact(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f, "the chase's line");
        if (roomName == "WMC4S2R2B")
        {
            WalkTo("WMC4S2R1B", "NextDoor");
            pace.ReadThenReact(() => Walk!.CurMapName == roomName && RoomIsFree(roomName), "the doors room's line read");
        }
        var room = Walk!.CurMap!;
        var house = (OldHouseGamePlay)room.gamePlay!;
        var (heard, drawn, caughtAt) = (-1, -1, -1);
        Driver.KeyDown(Key.Left);
        try
        {
            var lineUpFor = 0;
            for (var frame = 0; frame < HeadlessHost.FramesFor(40) && caughtAt < 0; frame++)
            {
                // A line that comes up on the way is read at the same pace, the arrow still held.
                if (StoryReader.NextLine() is { } next && ++lineUpFor >= PlayerPace.ReactionFrames)
                {
                    Driver.Click(next);
                    lineUpFor = 0;
                }
                Host.Step();
                var now = WalkDangerState.Read(room);
                if (heard < 0 && now.PursuerHeard)
                    heard = Time.FrameCount;
                if (drawn < 0 && now.PursuerInView)
                    drawn = Time.FrameCount;
                if (house.HasCaughtPlayer)
                    caughtAt = Time.FrameCount;
            }
        }
        finally
        {
            Driver.KeyUp(Key.Left);
        }
        Assert.True(caughtAt > 0, roomName + ": a player back at the door it comes in by was never found");
        Assert.True(heard > 0 && caughtAt - heard >= HeadlessHost.FramesFor(PursuerCueAheadSeconds),
            $"{roomName}: caught {caughtAt - heard} frames after its breathing was first heard");
        Assert.True(drawn > 0 && caughtAt - drawn >= HeadlessHost.FramesFor(PursuerCueAheadSeconds),
            $"{roomName}: caught {caughtAt - drawn} frames after it was first drawn in the view");
    }
}
