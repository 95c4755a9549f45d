/*
 * Checks how the current role, kept in the run's PlayerData, decides the name, portrait and bag in
 * use, and how a sanity value becomes a level. Tests that need a run get one from `Running`, which
 * begins a session and gives its flow an empty store; the others need no session. A role switch
 * moves item counts between plain keys and keys that carry the role's id, so the bag tests read
 * the store directly.
 */
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.Stage;
using MistyHarbour.Tests.Story.Flow;
using Xunit;
using MistyHarbour.Story.Model;
using MistyHarbour.Story.State;

namespace MistyHarbour.Tests.Story.Roles;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class RoleManagerTests
{
    /// <summary>
    /// The session must begin first, since that is what provides the flow; the fresh store then
    /// starts the run with no role or items set.
    /// </summary>
    private static FlowCtrl Running(StoryHost host)
    {
        var content = StoryHost.Load<DataDefine>("Stage", "GameContent.asset");
        GameSession.Begin(content, new ScriptedPages());
        var flow = GameSession.flowCtrl!;
        flow.playerData = new PlayerData();
        return flow;
    }

    [Fact]
    public void The_player_placeholder_speaks_as_the_current_role()
    {
        using var host = new StoryHost();
        var flow = Running(host);
        flow.playerData!.SetString(FlowKeys.CurRole, "yue");
        Assert.Equal(RoleManager.RoleYue.displayName, RoleManager.GetDisplayRoleName("[玩家]"));
        Assert.Equal("keeper", RoleManager.GetDisplayRoleName("keeper"));
        // For the player's portrait the given path is ignored and the current role's id names the
        // prefab.
        Assert.Equal("yue.prefab", RoleManager.GetLoadPath(new PortraitData { isPlayer = true, path = "x.png" }));
        Assert.Equal("x.png", RoleManager.GetLoadPath(new PortraitData { path = "x.png" }));
    }

    [Fact]
    public void Switching_roles_swaps_their_bags()
    {
        using var host = new StoryHost();
        var store = Running(host).playerData!;
        var flow = GameSession.flowCtrl!;
        RoleManager.SwitchRole(flow, "mo");
        store.SetFloat("oil_can", 3);

        RoleManager.SwitchRole(flow, "yue");
        // Mo's count of 3 is put away under "RoleBag_", the role's id and the item's key, and the
        // plain key reads 0 for yue, who holds none yet.
        Assert.Equal(3f, store.GetFloat("RoleBag_mo_oil_can"));
        Assert.Equal(0f, store.GetFloat("oil_can"));

        store.SetFloat("oil_can", 1);
        RoleManager.SwitchRole(flow, "mo");
        // Switching back brings the 3 into the plain key and puts yue's 1 away in turn.
        Assert.Equal(3f, store.GetFloat("oil_can"));
        Assert.Equal(1f, store.GetFloat("RoleBag_yue_oil_can"));
    }

    [Fact]
    public void Switching_to_the_current_role_changes_nothing()
    {
        using var host = new StoryHost();
        var flow = Running(host);
        RoleManager.SwitchRole(flow, "mo");
        flow.playerData!.SetFloat("oil_can", 2);
        // Comparing the whole store as JSON shows a change to any saved key, not just to the oil
        // can.
        var before = flow.playerData.ToJson();
        RoleManager.SwitchRole(flow, "mo");
        Assert.Equal(before, flow.playerData.ToJson());
    }

    [Theory]
    [InlineData("mo", "mo")]
    [InlineData("bcmy", "bcmy")]
    [InlineData("", "mo")]
    [InlineData("ghost", "mo")]
    public void Unknown_roles_are_the_hero(string id, string expected)
    {
        using var host = new StoryHost();
        Assert.Equal(expected, RoleManager.GetRole(id).id);
        // The error is logged exactly when the hero stands in for the id asked for, the empty id
        // included.
        Assert.Equal(expected != id, StoryHost.Errors.Contains("未知角色名：" + id));
    }

    [Fact]
    public void Without_a_run_the_current_role_is_the_hero()
    {
        using var host = new StoryHost();
        Assert.Same(RoleManager.RoleMo, RoleManager.GetCurRole);
    }

    /// <summary>
    /// Each level starts at its lower bound: 10 is already level 1 while 9.99 is 0, and from 50 up
    /// it stays at 3.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 0)]
    [InlineData(10f, 1)]
    [InlineData(29f, 1)]
    [InlineData(30f, 2)]
    [InlineData(50f, 3)]
    [InlineData(100f, 3)]
    public void Sanity_falls_into_levels(float san, int level)
    {
        Assert.Equal(level, new SanManager().GetSanLevel(san));
        Assert.Equal(3, new SanManager().MaxSanLevel);
    }

    [Fact]
    public void The_cached_sanity_gives_the_old_level()
    {
        using var host = new StoryHost();
        var sanity = new SanManager();
        var store = new PlayerData();
        store.SetFloat(FlowKeys.San, 45);
        // The cache must be taken before the value changes: the old level comes from the cached 45
        // (level 2), the new one from the stored 5 (level 0).
        sanity.RecordSanCache(store);
        store.SetFloat(FlowKeys.San, 5);
        sanity.CheckSanDisplayLevel(store, out var oldLevel, out var newLevel);
        Assert.Equal((2, 0), (oldLevel, newLevel));
    }
}
