using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

public sealed partial class SideRoutesPlaythroughTests
{
    /// <summary>The hero's line on his first walk into the house: someone is there, and the way to him is further in.</summary>
    private const string ArriveLine = "储藏室的侧门外就是海岸小路。沿着北岸走了几分钟，便到了尽头的老宅。这里空了好些年，可屋子深处却传来电视的声音。有人在里面——往里走，去找找看。";

    /// <summary>The quiet telephone before the boy has asked: where the television is.</summary>
    private const string QuietPhoneLine = "一部老电话，听筒里什么声音都没有。电视的声音是从再往里两间屋的地方传来的——先去那儿看看。";

    private const string BoyAsksLine = "你也是来找东西的吗？我的小熊不见了，它一定躲在最里面的房间。";

    private const string BearAndDollLine = "一只旧旧的小熊，背后缝着“秋”字。床底下还躺着一个落满灰的布娃娃——是一九九三年阿汐藏起来的那个，一直没人找到。";

    private const string RingingLine = "电话响了起来——是进门那间屋里的那部老电话。";

    /// <summary>
    /// The old house played with the mouse as a first-time player plays it, from its front door to the end of its
    /// chase: the first walk in says who is there and which way, the quiet telephone says it again with how far,
    /// two rooms on the boy asks for his bear in the back room, the bear is picked up there and given back, the
    /// ringing says where the telephone is, and, answered, the chase is got away from by the doors its lines name
    /// into the back room, where the player is told it is over. Every line is read and closed by a click, every
    /// walk is a click on the floor, every use a click on the prompt; the entry line is said once only.
    /// </summary>
    [Fact]
    public void The_old_house_is_walked_by_clicks_from_its_front_door_to_the_end_of_its_chase_each_line_pointing_on()
    {
        StartTheWalk("side-oldhouse-by-clicks");
        var reading = new PacedReading(Host, Driver);
        var seen = reading.Seen;
        void Read(Func<bool> done, string what) => reading.Read(done, what);

        ClickTo("OldHouseDoor");
        Read(() => seen.Contains(ArriveLine) && RoomIsFree("WMC4S2R1B"), "the house's first line");

        ClickTo("QuietPhone");
        Read(() => seen.Contains(QuietPhoneLine) && RoomIsFree("WMC4S2R1B"), "the quiet telephone's line");

        TakeTheBearByClicks(reading);
        // The girl's rag doll of 1993 turns up beside the boy's bear: one line tells the two toys apart.
        Assert.Contains(BearAndDollLine, seen);

        ClickTo("BackDoor");
        Read(() => seen.Contains(RingingLine) && RoomIsFree("WMC4S2R3B"), "the ringing's line");
        ClickTo("BackDoor");
        Read(() => RoomIsFree("WMC4S2R2B"), "the doors room before the chase");
        seen.Clear();
        ClickTo("BackDoor");
        Read(() => RoomIsFree("WMC4S2R1B"), "the telephone's room, ringing");
        Assert.DoesNotContain(ArriveLine, seen);
        Assert.True(((OldHouseGamePlay)Walk!.CurMap!.gamePlay!).IsRinging, "the telephone does not ring");

        AnswerAndGetAwayByClicks(reading.Pace);
        Read(() => seen.Contains(DoorsLine) && RoomIsFree("WMC4S2R2B"), "the doors room's line");
        ClickTo("Door4");
        Read(() => seen.Contains(ChaseOverLine) && RoomIsFree("WMC4S2R4B"), "the line that the house's walk is over and where back to");
        Assert.Equal(3f, Get(OldHouseGamePlay.DefaultYear1998StateKey));
        Assert.Equal(0f, Get(OldHouseGamePlay.DefaultResultKey));
        AssertStillInTheWalk();
    }

    /// <summary>
    /// From the first room of the house to the back room by clicks: the boy asks for his bear on the way, and the
    /// bear is picked up and its got-item notice closed by its OK.
    /// </summary>
    private void TakeTheBearByClicks(PacedReading reading)
    {
        ClickTo("NextDoor");
        reading.Read(() => RoomIsFree("WMC4S2R2B"), "the room further in");
        ClickTo("NextDoor");
        reading.Read(() => reading.Seen.Contains(BoyAsksLine) && RoomIsFree("WMC4S2R3B"), "the boy's question");
        ClickTo("NextDoor");
        reading.Read(() => RoomIsFree("WMC4S2R4B"), "the back room");
        ClickTo("Bear");
        reading.Read(() => RewardShown != null, "the bear's line and its got-item notice");
        Driver.Click(RewardShown!.btnOk!);
        reading.Read(() => RoomIsFree("WMC4S2R4B"), "the back room after the bear");
    }

    /// <summary>Clicks the floor up to the room's object until its prompt shows, then, a moment later, the prompt.</summary>
    private void ClickTo(string objectName)
    {
        var target = InRoom(objectName);
        var prompt = PromptOf(target);
        ClickTheFloorUntil(target.RectTransform!.AnchoredPosition.X, () => IsShown(prompt), objectName);
        Host.Step(PlayerPace.ReactionFrames);
        Driver.Click(prompt);
    }
}
