/*
 * Starts the shipped game with a look that jumps straight to a room entry or a stage scene, then
 * waits until the page in question is up. Boot attaches the error collector before the game starts
 * and hands over the look to run after the start. The tests then read the page data, the store and
 * the collected errors. Unknown names are covered too: they must give an error that lists known
 * names and leave the title on top.
 */
using Loom;
using MistyHarbour.Looks;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.DevelopersLooks;

/// <summary>The looks that open any room by its entry and any stage scene by its name, on a fresh store with "--set" values, in the shipped game.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EntryAndSceneLooksTests : ShippedGameTests
{
    private readonly List<string> errors = new();
    private bool lookStarted;

    protected override void Dispose(bool disposing)
    {
        // Log.Written is a static event, so a handler left on it would keep this test object alive
        // and go on collecting from later tests.
        if (disposing)
            Log.Written -= Collect;
        base.Dispose(disposing);
    }

    /// <summary>The errors once the title is up and the look starts (a first start without a save says one of its own before).</summary>
    private void Collect(LogEntry entry)
    {
        // Once set, the flag stays set. It is updated before the level check, so errors after the
        // start line count, while earlier ones count only if they begin with "--", as the
        // complaints about an unknown room or scene do.
        lookStarted |= entry.Message.StartsWith(StageSceneLook.StartLine, StringComparison.Ordinal);
        if (entry.Level == LogLevel.Error && (lookStarted || entry.Message.StartsWith("--", StringComparison.Ordinal)))
            errors.Add(entry.Message);
    }

    private void Boot(string name, Action show) =>
        Game = new ShippedGame(name, beforeBoot: () => Log.Written += Collect, agree: false, afterStart: show);

    /// <summary>
    /// Turns words of the form "name=value" into settings with the look's own parser.
    /// </summary>
    private static List<Result> Settings(params string[] words) => words.Select(LookSettings.Parse).ToList();

    [Fact]
    public void A_room_opens_at_its_entry_on_a_fresh_store_with_the_values_set()
    {
        Boot("room-look", () => RoomEntryLook.ShowWhenReady("SeasonWinter_FromLift", Settings(SeasonRoomsDemo.StateKey + "=3", "lookNote=灯")));

        // The pattern also covers the time before the page exists, since a null pageView simply
        // does not match. The room counts as open only when the game runs, a map is set and
        // loading has ended.
        Host.StepUntil(() => PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true, CurMap: not null } && PageViewData.WalkGame.IsLoaded,
            "the winter room", 60 * 60);

        // The entry "SeasonWinter_FromLift" leads to the room "SeasonWinter", the part before the
        // underscore.
        Assert.Equal("SeasonWinter", ((WalkGame)PageViewData.WalkGame.pageView!).CurMapName);
        // "=3" is read back as the number 3, while the note below is read back as text, so both
        // kinds of value pass through the settings.
        Assert.Equal(3f, Store.GetFloat(SeasonRoomsDemo.StateKey));
        Assert.Equal("灯", Store.GetString("lookNote", ""));
        // This value is not among the settings passed in, so it shows what the run starts with on
        // a fresh store.
        Assert.Equal(80f, Store.GetFloat(FlowKeys.San));
    }

    /// <summary>A scene of each kind of page: a story line, a container scene, a walk.</summary>
    [Theory]
    [InlineData("C1_S2_KeeperTalk", "story")]
    [InlineData("C2_S0_TideClock", "container")]
    [InlineData("C2_S1_ClimbStairs", "walk")]
    public void A_stage_scene_plays_its_start_and_its_page(string scene, string page)
    {
        Boot("scene-look-" + page, () => StageSceneLook.ShowWhenReady(scene, Settings("lookVisit=2")));

        // Each kind of page shows in its own way that it has arrived: a spoken line on screen, an
        // active container view, or a loaded map.
        switch (page)
        {
            case "story":
                Host.StepUntil(() => Game.Driver.IsShown("太阳要落山了，雾又要起来了。灯塔的火已经点上了吧？"), "the keeper's first line", 60 * 60);
                Assert.Equal("keeper_intro", GameManager.inst!.avgPlayer!.CurrentNode!.id);
                break;
            case "container":
                Host.StepUntil(() => PageViewData.ContainerView.pageView is { IsActiveAndEnabled: true }, "the tide clock's scene", 60 * 60);
                Assert.Equal("TideClock", GameSession.flowCtrl!.ContainerContentName);
                break;
            default:
                Host.StepUntil(() => PageViewData.WalkGame.pageView is WalkGame { CurMap: not null } && PageViewData.WalkGame.IsLoaded, "the stairs", 60 * 60);
                Assert.Equal("Lighthouse", ((WalkGame)PageViewData.WalkGame.pageView!).CurMapName);
                break;
        }
        // Checked after the page is up, so the value has to survive the start of the scene and not
        // merely be written before it.
        Assert.Equal(2f, Store.GetFloat("lookVisit"));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("room", "Nowhere_FromSea", "--room: no room Nowhere; the rooms are: ")]
    [InlineData("scene", "C9_S9_Nowhere", "--scene: no stage scene C9_S9_Nowhere; the scenes are: ")]
    public void An_unknown_room_or_scene_is_an_error_listing_the_known_ones(string look, string name, string error)
    {
        Boot("unknown-look-" + look, () =>
        {
            // The empty list means that no store values are set, so the name is the only thing
            // that can be wrong.
            if (look == "room")
                RoomEntryLook.ShowWhenReady(name, []);
            else
                StageSceneLook.ShowWhenReady(name, []);
        });

        Host.StepUntil(() => errors.Any(e => e.StartsWith(error, StringComparison.Ordinal)), "the error", 60 * 60);
        var listed = errors.First(e => e.StartsWith(error, StringComparison.Ordinal));
        // A known name must appear after the fixed start of the message, which shows that the list
        // is really filled in.
        Assert.Contains(look == "room" ? "Lighthouse" : "C2_S0_TideClock", listed, StringComparison.Ordinal);
        Assert.Equal(PageViewData.StartPage, Game.Pages.GetTopPageViewData());
    }
}
