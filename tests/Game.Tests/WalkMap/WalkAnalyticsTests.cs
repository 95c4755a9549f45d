/*
 * Plays one walk in the fixture room, with hiding, a hit the player survives and a fatal one, and
 * compares what the local store recorded with the expected events, properties and achievements.
 * The constructor installs that store and signs a user in before it starts AnalyticUtil, so the
 * events land where Sent can read them. The world and the store are built anew for each theory
 * row.
 */
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>A played walk as the store's analytics see it, and the achievements its end unlocks.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkAnalyticsTests : IDisposable
{
    private static readonly string[] WalkEvents =
        [AnalyticUtil.StartWalkGame, AnalyticUtil.FinishWalkGame, AnalyticUtil.ToggleHideStateInWalkGame, AnalyticUtil.GetHurt, AnalyticUtil.DieInWalkGame];

    private readonly WalkWorld world = new();
    private readonly LocalStoreSdk store = new();

    public WalkAnalyticsTests()
    {
        // Signed in to the store: its analytics send from here on.
        TokkoSDKHelper.Sdk = store;
        TokkoSDKHelper.OnUserGet(new StoreUser("user-1", "守灯人"));
        AnalyticUtil.OnInitFinish();
    }

    public void Dispose() => world.Dispose();

    private List<(string Event, Dictionary<string, object?> Properties)> Sent() =>
        store.Events.Where(e => WalkEvents.Contains(e.Event)).ToList();

    /// <summary>The room's monster walks into the player.</summary>
    private void Contact()
    {
        // Contact is made by position: the monster is set on the player's own X, and one step lets
        // the room notice.
        WalkWorld.Room.Monsters[0].Visual.PosX = WalkWorld.Player.Visual.PosX;
        world.Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walk_reports_its_start_hiding_hurts_death_and_end_and_its_end_unlocks_the_walks_achievements(bool keysSet)
    {
        foreach (var key in new[] { "FinishQingZiGongYuSuccess", "WMC3S1R3Card1", "WMC3S1R3Card2", "WMC3S1R3Card3" })
            world.Store.SetBool(key, keysSet);
        world.Enter(WalkWorld.FixtureRoom + "_Right");
        world.Run("HideIn");
        world.Run("ComeOut");
        Contact();
        // These 3.2 seconds also carry the play time past the lower bound of 3 checked below.
        world.Host.StepSeconds(3.2);
        // 15 less the hit's 10 leaves 5, which already counts as death although it is above zero.
        world.Store.SetFloat("san", 15);
        Contact();
        Assert.True(WalkWorld.Page.IsDead);
        world.Host.StepUntil(() => Sent().Any(e => e.Event == AnalyticUtil.FinishWalkGame), "the walk to end", 900);

        var sent = Sent();
        // The fatal hit reports the death before its own hurt, so DieInWalkGame stands ahead of
        // the second GetHurt.
        Assert.Equal([AnalyticUtil.StartWalkGame, AnalyticUtil.ToggleHideStateInWalkGame, AnalyticUtil.ToggleHideStateInWalkGame,
            AnalyticUtil.GetHurt, AnalyticUtil.DieInWalkGame, AnalyticUtil.GetHurt, AnalyticUtil.FinishWalkGame], sent.Select(e => e.Event));
        Assert.All(sent, e =>
        {
            Assert.Equal("fixture_map", e.Properties[AnalyticUtil.MapName]);
            Assert.Equal(WalkWorld.FixtureScene, e.Properties[AnalyticUtil.MapId]);
        });
        Assert.Equal([true, false], sent.Where(e => e.Event == AnalyticUtil.ToggleHideStateInWalkGame).Select(e => e.Properties[AnalyticUtil.IsHideIn]));
        Assert.Equal([70f, 5f], sent.Where(e => e.Event == AnalyticUtil.GetHurt).Select(e => e.Properties[AnalyticUtil.CurSan]));
        // Index 3 is the first GetHurt, after the start and two hide toggles; Convert reads
        // whichever numeric type was boxed.
        Assert.Equal(10f, Convert.ToSingle(sent[3].Properties[AnalyticUtil.Damage], System.Globalization.CultureInfo.InvariantCulture));
        var playTime = (float)sent[^1].Properties[AnalyticUtil.PlayTime]!;
        Assert.InRange(playTime, 3f, 60f);
        // ACH_20 comes with the death whether or not the keys are set; the other two need them.
        Assert.Equal(keysSet ? [Achievement.ACH_20, Achievement.ACH_10, Achievement.ACH_31] : [Achievement.ACH_20], world.Achievements.Unlocked);
    }
}
