using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// A death's ending is the ending of the place the player died in, however the run came there: an earlier death
/// somewhere else of the same walk, tried again or kept in a save, does not pick the next death's ending.
/// </summary>
public sealed partial class SideRoutesPlaythroughTests
{
    private const string RoundFloorEnding = "C5_LostOnRoundFloor_C5_S1_RoundFloorEnding";

    private const string OldHouseEnding = "C5_CaughtInOldHouse_C5_S1_OldHouseEnding";

    private static string? EndingSceneKey => StageCtrl.CurrentStageScene?.Key;

    /// <summary>
    /// Caught on the round floor and tried again, the player walks back down to the store room and on to the old
    /// house, and is caught there in the telephone's chase: the old house's own ending comes, not the round floor's.
    /// </summary>
    [Fact]
    public void Caught_in_the_old_house_after_trying_the_round_floor_again_the_old_house_s_own_ending_comes()
    {
        StartTheWalk("side-roundfloor-then-oldhouse");
        CaughtByTheDiarysGhostAndTriedAgain();

        WaitForRoom("RoundFloor1");
        GoThrough("RoundFloor1", "BackDoor", "LampGallery");
        GoThrough("LampGallery", "StoreDoor", "Lighthouse");
        ToTheRingingTelephone();
        CaughtByTheTelephone();
        Assert.Equal(OldHouseEnding, EndingSceneKey);
    }

    /// <summary>
    /// A save from an earlier build, made in the house after a death on the round floor, still holds that death's
    /// result. Continued from the title and caught in the chase, the player gets the old house's own ending.
    /// </summary>
    [Fact]
    public void Continued_from_a_save_that_kept_a_round_floor_death_the_old_house_s_catch_ends_in_its_own_ending()
    {
        StartTheWalk("side-oldhouse-stale-result");
        ToTheRingingTelephone();
        Game.BackToTitle();
        var saved = SaveLoadManager.LoadPlayerData(SaveLoadManager.DefaultSaveFileName);
        Assert.Equal("WMC4S2R1B", saved.GetString(MistyHarbour.WalkMap.WalkGameUtil.WalkMapDataKey).Split('_')[0]);
        saved.SetFloat(CircleFloor.ResultKey, 1f);
        Assert.True(SaveLoadManager.SavePlayerData(saved, SaveLoadManager.DefaultSaveFileName));

        Game.ClickTitle(p => p.continueGameBtn);
        WaitForRoom("WMC4S2R1B");
        CaughtByTheTelephone();
        Assert.Equal(OldHouseEnding, EndingSceneKey);
    }

    /// <summary>The hero's line as a try again opens by the ringing telephone: it is this one, and it wants answering.</summary>
    private const string RingingAgainLine = "电话还在响——就是进门这间屋里的这部老电话。走过去，把它接起来。";

    /// <summary>
    /// Caught in the chase and tried again, the walk opens in the telephone's room as it rings, and a line says
    /// which telephone it is and to answer it, as the ring's start said it the first time; answered, the chase
    /// comes again with its lines, and the doors they name lead into the back room, where it is over.
    /// </summary>
    [Fact]
    public void Tried_again_after_the_old_house_catch_a_line_says_to_answer_the_telephone_and_the_chase_is_got_away_from_again()
    {
        StartTheWalk("side-oldhouse-retry-line");
        ToTheRingingTelephone();
        AtAPlayersPace();
        CaughtByTheTelephone();
        Assert.Equal(OldHouseEnding, EndingSceneKey);
        TryAgainAfter(OldHouseEnding);
        ReadUntil(() => Driver.IsShown(RingingAgainLine), "the line that the telephone rings here");
        WaitForRoom("WMC4S2R1B");
        Assert.True(((OldHouseGamePlay)Walk!.CurMap!.gamePlay!).IsRinging);

        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Driver.IsShown(ChaseLine), "the chase's line told again");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f && RoomIsFree("WMC4S2R1B"), "the chase");
        GoThrough("WMC4S2R1B", "NextDoor", "WMC4S2R2B");
        WalkTo("WMC4S2R2B", "Door4");
        ReadUntil(() => Says(ChaseOverLine), "the line that the chase is over");
        WaitForRoom("WMC4S2R4B");
        Assert.Equal(0f, Get(OldHouseGamePlay.DefaultResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>Answers the ringing telephone, reads the chase's line and stands there until an ending comes.</summary>
    private void CaughtByTheTelephone()
    {
        WalkTo("WMC4S2R1B", "Phone");
        ReadUntil(() => Get(OldHouseGamePlay.DefaultYear1998StateKey) == 2f && RoomIsFree("WMC4S2R1B"), "the chase");
        ReadUntil(() => EndingSceneKey is RoundFloorEnding or OldHouseEnding, "an ending");
    }
}
