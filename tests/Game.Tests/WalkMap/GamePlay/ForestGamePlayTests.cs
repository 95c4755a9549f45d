/*
 * Drives `ForestGamePlay` without a room or page: the constructor makes the scenery and assigns it
 * to the gameplay's fields, and `Start` stores the entry values before it initialises the view.
 * Each test then changes a state or clicks a button, steps the clock and looks at which pieces are
 * active and which values are stored. Keys written to the player data are collected in `writes`
 * through the event centre, which lets the double-click tests count how often a step ran.
 */
using Loom;
using Loom.Media.Figures;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.WalkMap.GamePlay;

/// <summary>
/// The forest's gameplay on a bare canvas with its scenery made in the test: the web's ten looks, the bamboo and
/// its button, the stump's button, the bird and three bears; clicks go through the real pointer.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ForestGamePlayTests : CanvasWorld
{
    private readonly FlowCtrl flow = new() { playerData = new PlayerData() };
    private readonly Loom.Headless.TestDriver driver;
    private readonly ForestGamePlay forest;
    private readonly List<string> writes = new();

    public ForestGamePlayTests()
    {
        // The event centre is static, so handlers left by an earlier test are dropped before the
        // forest is made.
        EventCenter.Clear();
        driver = new Loom.Headless.TestDriver(host);
        forest = SceneObject.CreateUI("Forest", canvas).AddComponent<ForestGamePlay>();
        for (var i = 0; i < 10; i++)
            forest.webStates.Add(Piece("Web" + i, 0, false));
        forest.bamboo = Piece("Bamboo", 0, true).RectTransform;
        // The two buttons stand at -300 and 300, clear of the pieces stacked at 0, so a pointer
        // click lands on the one meant.
        forest.btnBamboo = Piece("CutBamboo", -300, true).AddComponent<Button>();
        forest.btnStump = Piece("Stump", 300, true).AddComponent<Button>();
        forest.bird = Piece("Bird", 0, true).RectTransform;
        forest.map1Go = Piece("Overview", 0, false);
        for (var i = 0; i < 3; i++)
            forest.bears.Add(SceneObject.CreateUI("Bear" + i, canvas).AddComponent<UIFigure>());
        // Stored as already played, so the first-entry scene stays out of the other tests; the one
        // about it stores 0 instead.
        flow.playerData!.SetFloat(ForestGamePlay.key_BirdState, 1f);
        EventCenter.Subscribe<string>(EventDefine.PlayerDataSeted, writes.Add);
    }

    protected override void Reset()
    {
        EventCenter.Clear();
        // One test switches this static flag on, and it must not stay on for the next.
        MGLogger.logger.logEnabled = false;
    }

    private SceneObject Piece(string name, float x, bool active)
    {
        var piece = SceneObject.CreateUI(name, canvas);
        piece.RectTransform!.SizeDelta = new System.Numerics.Vector2(120, 120);
        piece.RectTransform.AnchoredPosition = new System.Numerics.Vector2(x, -200);
        piece.AddComponent<Image>();
        piece.SetActive(active);
        return piece;
    }

    private void Start(params (string Key, float Value)[] stored)
    {
        // Stored before the view is initialised, because the entry state is built from these
        // values.
        foreach (var (key, value) in stored)
            flow.playerData!.SetFloat(key, value);
        // No room is passed, so only steps that manage without one can be tested here.
        forest.InsertCtrl(flow, null!);
        forest.InitView();
        host.StepSeconds(0.3);
        // Drops the keys written by the setup, so that `writes` holds only what the test itself
        // causes.
        writes.Clear();
    }

    private float Get(string key) => flow.playerData!.GetFloat(key);

    /// <summary>
    /// Index of the first active look, or -1 when none is active; a second look left on at a higher
    /// index would go unnoticed.
    /// </summary>
    private int Shown => forest.webStates.FindIndex(l => l!.ActiveSelf);

    /// <summary>
    /// A state's look sits at twice its number: state 1 shows index 2 and state 2 shows index 4. In
    /// between nothing is shown, which is the -1 read straight after the call.
    /// </summary>
    [Fact]
    public void A_mended_step_hides_the_last_look_at_once_and_shows_its_own_after_a_moment()
    {
        Start((ForestGamePlay.key_SpiderWebFix, 1f));
        Assert.Equal(2, Shown);
        Assert.True(forest.bird!.SceneObject.ActiveSelf);

        forest.SetWebState(2);
        Assert.Equal(-1, Shown);
        host.StepSeconds(0.25);
        Assert.Equal(4, Shown);
        Assert.Equal(2f, Get(ForestGamePlay.key_SpiderWebFix));
    }

    [Fact]
    public void A_state_with_no_look_of_its_own_hides_the_last_one_shows_nothing_and_says_so()
    {
        // Indices 0 to 7 remain: state 3 still finds its look at 6, while state 4 would need 8.
        forest.webStates.RemoveRange(8, 2); // the authored list stops at state 3
        Start((ForestGamePlay.key_SpiderWebFix, 3f));
        Assert.Equal(6, Shown);
        MGLogger.logger.logEnabled = true;
        using var log = new LogCapture("森林蛛网缺少状态 4");

        forest.SetWebState(4);
        host.StepSeconds(0.3);

        Assert.Equal(-1, Shown);
        Assert.Single(log.Errors);
        // The state is stored even though it has no look to show.
        Assert.Equal(4f, Get(ForestGamePlay.key_SpiderWebFix));
    }

    [Fact]
    public void A_web_stored_whole_hides_the_bird_and_plays_no_catch_again()
    {
        Start((ForestGamePlay.key_SpiderWebFix, 3f));
        // Long enough for a catch to have played and changed something, had one started.
        host.StepSeconds(4);

        Assert.False(forest.bird!.SceneObject.ActiveSelf);
        Assert.Equal(6, Shown);
        Assert.Equal(3f, Get(ForestGamePlay.key_SpiderWebFix));
    }

    [Fact]
    public void The_web_step_of_a_room_left_meanwhile_shows_nothing()
    {
        Start();
        forest.SetWebState(1);
        // The looks hang on the canvas and not under the forest, so they outlive it and would
        // reveal a delayed step that still ran.
        SceneObject.Destroy(forest.SceneObject);
        host.StepSeconds(0.5);
        Assert.Equal(-1, Shown);
    }

    [Fact]
    public void A_double_click_on_the_bamboo_cuts_it_once()
    {
        Start((ForestGamePlay.key_Axe, 1f));
        Assert.True(forest.btnBamboo!.SceneObject.ActiveSelf);

        driver.Click(forest.btnBamboo);
        driver.Click(forest.btnBamboo);
        host.StepSeconds(1);

        // The whole list is compared, so a second cut or a write to any other key would fail.
        Assert.Equal([ForestGamePlay.key_Bamboo], writes);
        Assert.False(forest.bamboo!.SceneObject.ActiveSelf);
        Assert.False(forest.btnBamboo.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, "WMC5S1R1Stump", 2f)] // the flint lights the woodpile
    [InlineData(2f, 0f, 1f, "WMC5S1R1FishState", 1f)] // a fish is roasted on the fire
    public void A_double_click_on_the_stump_plays_its_step_once(float stump, float flint, float fish, string key, float value)
    {
        Start(("WMC5S1R1Stump", stump), ("WMC5S1R1DaHuoShi", flint), ("WMC5S1R1Fish", fish));

        driver.Click(forest.btnStump!);
        driver.Click(forest.btnStump!);
        host.StepSeconds(1.5);

        // The story node is written through the same store, so the step's own key is picked out by
        // prefix and the node counted by itself below.
        Assert.Equal([key], writes.Where(k => k.StartsWith("WMC5", StringComparison.Ordinal)));
        Assert.Single(writes, "StoryNodeId");
        Assert.Equal(value, Get(key));
        Assert.Equal(key == "WMC5S1R1Stump" ? "Chapter4huodui" : "Chapter4kaoyu", flow.StoryNodeId);
    }

    [Fact]
    public void The_bears_take_the_fish_and_leave()
    {
        Start((ForestGamePlay.key_FishState, 0f));
        Assert.True(forest.bears[0]!.SceneObject.ActiveSelf);

        // The first bear gives way to the second within this write, before a frame is stepped; the
        // later changes need time, and the last one stores 3.
        flow.playerData!.SetFloat(ForestGamePlay.key_FishState, 2f);
        Assert.False(forest.bears[0]!.SceneObject.ActiveSelf);
        Assert.True(forest.bears[1]!.SceneObject.ActiveSelf);
        host.StepSeconds(1.5);
        Assert.False(forest.bears[1]!.SceneObject.ActiveSelf);
        Assert.True(forest.bears[2]!.SceneObject.ActiveSelf);
        host.StepSeconds(2.1);

        Assert.False(forest.bears[2]!.SceneObject.ActiveSelf);
        Assert.Equal(3f, Get(ForestGamePlay.key_FishState));
    }

    [Fact]
    public void The_first_entry_marks_itself_played_before_its_story()
    {
        Start((ForestGamePlay.key_BirdState, 0f));
        Assert.True(forest.map1Go!.ActiveSelf);
        Assert.False(forest.bird!.SceneObject.ActiveSelf);

        // Outlasts the opening overview, after which the bird is back and the state reads 1.
        host.StepSeconds(6.5);

        Assert.Equal(1f, Get(ForestGamePlay.key_BirdState));
        Assert.Equal("Chapter4niao", flow.StoryNodeId);
        Assert.False(forest.map1Go.ActiveSelf);
        Assert.True(forest.bird.SceneObject.ActiveSelf);
    }
}
