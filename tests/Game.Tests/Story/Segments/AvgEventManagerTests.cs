/*
 * Applies story events to a player data store and checks what each one changes there, which
 * achievement it unlocks and what it logs. Event names wait in the store's AvgEvent string,
 * separated by semicolons, and ApplyAvgEvent works through them and leaves the string empty. The
 * logger switch, the achievement service and the store SDK are static, so the tests put their own
 * in place before applying anything.
 */
using Loom;
using MV.Avg;
using MistyHarbour.Story.Segments;
using Xunit;
using MistyHarbour.Core;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Segments;

[Collection(WorldCollection.Name)]
public sealed class AvgEventManagerTests : IDisposable
{
    /// <summary>
    /// Records the number of each achievement asked for, in order, so that a test can compare the
    /// whole list and notice an extra unlock.
    /// </summary>
    private sealed class Achievements : IAchievementService
    {
        public readonly List<int> Unlocked = new();

        public void Init()
        {
        }

        public void TryUnlockAchievement(Achievement achievement) => Unlocked.Add((int)achievement);
    }

    private readonly StoryHost host = new();
    private readonly PlayerData store = new();
    private readonly Achievements achievements = new();

    /// <summary>
    /// Logging must be on because the tests read the entries that the events leave in the log.
    /// </summary>
    public AvgEventManagerTests()
    {
        MGLogger.logger.logEnabled = true;
        AchievementService.Instance = achievements;
    }

    public void Dispose()
    {
        MGLogger.logger.logEnabled = false;
        host.Dispose();
    }

    /// <summary>What an event leaves in the store: float keys with their values, strings as key=text.</summary>
    [Theory]
    [InlineData("健一郎手机剧情", "WalkGameFinish=1;C1L4_Result=1", "WalkMapEvent=old;PlayAddContactNotice_健一郎", 0)]
    [InlineData("冲进暗室", "MapFinishState_C1S1=1;C1冲进暗室=1;WalkGameFinish=1", "", 0)]
    [InlineData("从占卜师处获取手机", "MapFinishState_C1S3=1;C2L3_拿到月手机=1;WalkGameFinish=1", "", 0)]
    [InlineData("试玩结束", "", "", 0)]
    [InlineData("完成结局-终于幻境", "C3L1_完成病院地图=0;WalkGameFinish=1", "", 12)]
    [InlineData("完成结局-螳螂捕蝉", "C3L5_Result=1;WalkGameFinish=1", "", 15)]
    [InlineData("完成结局-打草惊蛇", "C3L5_Result=2;WalkGameFinish=1", "", 16)]
    [InlineData("完成结局-入土为安", "C3L5_Result=3;WalkGameFinish=1", "", 13)]
    [InlineData("完成结局-刀下亡魂", "C3L5_Result=4;WalkGameFinish=1", "", 14)]
    [InlineData("执行招魂仪式", "C3L5_Result=0;FinishQingZiGongYuSuccess=1;WalkGameFinish=1", "", 0)]
    [InlineData("完成结局-大梦一场", "", "", 29)]
    public void Each_story_event_makes_its_fixed_changes_and_empties_the_queue(string name, string floats, string strings, int achievement)
    {
        // The store starts with values no event sets, so a result of 0 is seen to be written and
        // not merely missing. The old text in WalkMapEvent shows that a new entry is appended
        // after a semicolon and does not replace it.
        store.SetString("WalkMapEvent", "old");
        store.SetFloat("C3L1_完成病院地图", 7);
        store.SetFloat("C3L5_Result", 9);
        store.SetString("AvgEvent", name);
        AvgEventManager.ApplyAvgEvent(store);

        // "WalkGameFinish=1;C1L4_Result=1" becomes two pairs, each compared with the store. An
        // empty column gives no pairs, so nothing is checked for it.
        foreach (var pair in floats.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair.Split('=')[0], float.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(value, store.GetFloat(key));
        }
        // Only the first equals sign splits, and semicolons are left alone because they belong to
        // the value: "WalkMapEvent=old;X" gives the key WalkMapEvent and the text "old;X".
        if (strings.Length > 0)
            Assert.Equal(strings.Split('=', 2)[1], store.GetString(strings.Split('=', 2)[0]));
        // A 0 in the table means that no achievement may be unlocked.
        Assert.Equal(achievement == 0 ? [] : [achievement], achievements.Unlocked);
        Assert.Equal("", store.GetString("AvgEvent"));
        Assert.Contains("ACH Handle Avg Event:" + name, Log.Entries.Select(e => e.Message));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Blank_elements_are_skipped_and_an_unknown_name_is_logged_while_the_rest_still_applies()
    {
        // Splits into five elements: an empty one, a known event, a single space, an unknown name
        // and a known ending. The one error must come from the unknown name, so blanks are passed
        // over silently.
        store.SetString("AvgEvent", ";冲进暗室; ;灯塔熄灭;完成结局-大梦一场");
        AvgEventManager.ApplyAvgEvent(store);

        Assert.Equal(1f, store.GetFloat("C1冲进暗室"));
        Assert.Equal([29], achievements.Unlocked);
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Single(errors);
        Assert.Contains("未知Avg事件：灯塔熄灭", errors[0]);
        // The queue is emptied even though one name failed, so that name is not tried again.
        Assert.Equal("", store.GetString("AvgEvent"));
        Assert.Contains(Log.Entries, e => e.Message.Contains("ApplyAvgEvent:;冲进暗室; ;灯塔熄灭;完成结局-大梦一场"));
    }

    [Fact]
    public void Without_an_achievement_service_only_the_unlock_is_skipped()
    {
        // With no service the ending's store changes must still be made, and no exception may
        // escape.
        AchievementService.Instance = null;
        store.SetString("AvgEvent", "完成结局-刀下亡魂");
        AvgEventManager.ApplyAvgEvent(store);
        Assert.Equal(4f, store.GetFloat("C3L5_Result"));
        Assert.True(store.GetBool("WalkGameFinish"));
    }

    [Fact]
    public void The_end_of_the_trial_reports_the_demo_s_game_end_to_the_store_analytics()
    {
        // The SDK is put in place before initialisation is announced and the event applied, so the
        // report arrives in this object's own list.
        var sdk = new LocalStoreSdk();
        TokkoSDKHelper.Sdk = sdk;
        AnalyticUtil.OnInitFinish();
        store.SetString("AvgEvent", "试玩结束");

        AvgEventManager.ApplyAvgEvent(store);

        // Exactly one game-end event is allowed, so a doubled report fails too.
        var (_, properties) = Assert.Single(sdk.Events, e => e.Event == AnalyticUtil.GameEnd);
        Assert.Equal("DemoEnd", properties[AnalyticUtil.GameEndId]);
    }
}
