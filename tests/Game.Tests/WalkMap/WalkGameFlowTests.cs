/*
 * Drives the walk page through the player store: one test records a room and shows the page from
 * it, and others save and re-enter, leave the map, or toggle a key from the developer console.
 * WalkWorld supplies the host that steps frames, the store, the pages and the driver for keys and
 * clicks. Commands given to Run are strings separated by semicolons, with underscores between a
 * command and its arguments.
 */
using Loom;
using MistyHarbour.Editor.Console;
using MistyHarbour.Pages;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.WalkMap;

/// <summary>Entering from stored data, saving, leaving a one-time map, and the room's developer panel.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WalkGameFlowTests : IDisposable
{
    private readonly WalkWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("Nowhere", "Nowhere")]
    [InlineData("../../Settings/Store", "../../Settings/Store")]
    [InlineData("Lighthouse_..", "Lighthouse")]
    [InlineData("", "")]
    public void A_stored_room_that_is_not_configured_leaves_the_page_empty_but_alive(string mapData, string loggedRoom)
    {
        WalkGameUtil.RecordGoToMap(world.Store, mapData);
        var show = world.Pages.Show(PageViewData.WalkGame);
        world.Host.StepUntil(() => WalkWorld.Page.IsGameRunning, "the empty walk to run", 120);
        var page = WalkWorld.Page;
        // In "Lighthouse_.." the part before the underscore is the room and ".." the start point,
        // so this row gets a room and returns before the checks for an empty page.
        if (mapData.StartsWith("Lighthouse", StringComparison.Ordinal))
        {
            // A room that is configured enters; only its start point is unknown.
            Assert.Equal("Lighthouse", page.CurMapName);
            return;
        }
        Assert.Null(page.CurMap);
        // For the empty record the message simply ends after the equals sign.
        Assert.Contains(WalkWorld.Errors, e => e == "加载地图失败 mapName=" + loggedRoom || e.EndsWith("加载地图失败 mapName=" + loggedRoom, StringComparison.Ordinal));
        Assert.False(page.SavableState);
        Assert.False(page.bagBtn!.SceneObject.ActiveSelf);

        // With no room loaded, the commands, a sanity change and a save must all go by without
        // ending the page: SetFloat still writes, and the save leaves the stored room record as it
        // was.
        world.Run("SetFloat_StillAlive_1;HideIn;ShowWindow_Box;SaveProgress");
        page.ChangePlayerSan(-1);
        page.HandleOnSave();
        world.Host.Step(10);
        Assert.Equal(1f, world.Store.GetFloat("StillAlive"));
        Assert.Equal(mapData, world.Store.GetString(WalkGameUtil.WalkMapDataKey));
        Assert.False(show.IsDone);

        world.Driver.PressKey(Key.Escape);
        world.Host.StepUntil(() => world.Pages.Pages.GetTopPageViewData() == PageViewData.GameSysOptionView, "the in-game menu", 60);
    }

    [Fact]
    public void A_save_records_the_room_and_the_place_and_a_later_entry_stands_there_once()
    {
        world.Enter(WalkWorld.FixtureRoom + "_Right");
        // 321 and a true direction differ from what the right start point gives, 600 and false, so
        // the stored values can only come from the save.
        WalkWorld.Player.Visual.PosX = 321;
        WalkWorld.Player.Visual.Dir = true;
        WalkWorld.Page.HandleOnSave();
        Assert.Equal(WalkWorld.FixtureRoom, world.Store.GetString(WalkGameUtil.WalkMapDataKey));
        Assert.Equal(1f, world.Store.GetFloat(WalkGameUtil.OverrideWalkMapPosKey));
        Assert.Equal(321f, world.Store.GetFloat(WalkGameUtil.WalkMapPlayerPosKey));
        Assert.True(world.Store.GetBool(WalkGameUtil.WalkMapPlayerDirKey));

        world.Run("EnterMapNoRecord_" + WalkWorld.FixtureRoom);
        // The saved place is used up by this entry, which clears the override flag; the same
        // command a second time falls back to the room's own start at -800.
        Assert.Equal(321f, WalkWorld.Player.Visual.PosX);
        Assert.False(world.Store.GetBool(WalkGameUtil.OverrideWalkMapPosKey));
        world.Run("EnterMapNoRecord_" + WalkWorld.FixtureRoom);
        Assert.Equal(-800f, WalkWorld.Player.Visual.PosX);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Leaving_a_one_time_map_clears_its_items_for_every_role_unless_the_run_breaks(bool backToTitle, bool kept)
    {
        world.Enter(WalkWorld.FixtureRoom);
        // All five keys start at 2. The exit clears the lamp_oil ones, with and without the role
        // prefix, while brass_key stays 2 in both rows and shows that the clearing is selective.
        foreach (var key in new[] { "lamp_oil", "lamp_oilAlreadyGet", "RoleBag_yue_lamp_oil", "RoleBag_yue_lamp_oilAlreadyGet", "brass_key" })
            world.Store.SetFloat(key, 2);
        world.Store.SetFloat("FixtureBar", 1);
        world.Flow.BackToStartPage = backToTitle;
        WalkWorld.Page.OnExit();
        Assert.Equal(kept ? 2f : 0f, world.Store.GetFloat("lamp_oil"));
        Assert.Equal(kept ? 2f : 0f, world.Store.GetFloat("lamp_oilAlreadyGet"));
        Assert.Equal(kept ? 2f : 0f, world.Store.GetFloat("RoleBag_yue_lamp_oil"));
        Assert.Equal(kept ? 2f : 0f, world.Store.GetFloat("RoleBag_yue_lamp_oilAlreadyGet"));
        Assert.Equal(2f, world.Store.GetFloat("brass_key"));
        Assert.Equal(kept ? 1f : 0f, world.Store.GetFloat("FixtureBar"));
        world.Flow.BackToStartPage = false;
    }

    [Fact]
    public void The_developer_console_shows_the_room_panel_and_toggles_a_start_key()
    {
        world.Enter(WalkWorld.FixtureRoom);
        var console = TestTool.CreateIfEnabled(new SceneObject("Console"), developerConsole: true)!;
        world.Host.Step(2);
        world.Driver.ClickGui(TestTool.ConsoleButton);
        world.Driver.ClickGui("走图");
        world.Host.Step(2);
        Assert.Contains(world.Driver.GuiCaptions("label"), c => c == MistyHarbour.WalkMap.WalkMap.MapNameLabel + "fixture_map");
        // The caption carries the state, so finding this exact text means the key was unset before
        // the click; afterwards the caption starts with [X].
        world.Driver.ClickGui("[  ]\tFixtureBar");
        world.Host.Step(2);
        Assert.Equal(1f, world.Store.GetFloat("FixtureBar"));
        Assert.Contains("[X]\tFixtureBar", world.Driver.GuiCaptions("button"));
        SceneObject.DestroyImmediate(console.SceneObject);
    }
}
