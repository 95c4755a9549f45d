using Loom;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>An old-house room with pieces missing from its content, on a bare canvas: it says so and carries on.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class OldHouseGamePlayGuardTests : CanvasWorld
{
    private readonly FlowCtrl flow = new() { playerData = new PlayerData() };

    public OldHouseGamePlayGuardTests() => MGLogger.logger.logEnabled = true;

    protected override void Reset() => MGLogger.logger.logEnabled = false;

    private OldHouseGamePlay Room(FSMEnum year, int room, params (string Key, float Value)[] keys)
    {
        foreach (var (key, value) in keys)
            flow.playerData!.SetFloat(key, value);
        var house = SceneObject.CreateUI("House", canvas).AddComponent<OldHouseGamePlay>();
        house.fsmEnum = year;
        house.roomId = room;
        house.InsertCtrl(flow, null!);
        house.InitView();
        return house;
    }

    [Fact]
    public void A_gap_room_has_no_state_and_stays_idle()
    {
        using var log = new LogCapture("LiteFSM");
        var house = Room(FSMEnum.GapSpace, 1);
        house.UpdateLogic(1f / 60);
        host.StepSeconds(1);
        Assert.Null(house.mLiteFSM!.activeState);
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(0f, "ad1List", 0f)] // the boy waits by a set with no first picture
    [InlineData(1f, "ad2List", 1f)] // the second story with nothing to show on the set: the telephone still takes over
    public void A_television_without_pictures_is_a_content_error_and_the_room_goes_on(float xiong, string list, float state)
    {
        using var log = new LogCapture(list);
        var house = Room(FSMEnum.Year1998, 3, (OldHouseGamePlay.DefaultKeyKey, 1f), (OldHouseGamePlay.DefaultXiongKey, xiong));
        host.StepSeconds(2);
        for (var i = 0; i < 60; i++)
            house.UpdateLogic(1f / 60);
        Assert.Single(log.Errors);
        Assert.Equal(state, flow.playerData!.GetFloat(OldHouseGamePlay.DefaultYear1998StateKey));
    }
}
