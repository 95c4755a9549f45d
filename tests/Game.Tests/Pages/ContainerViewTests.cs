/*
 * Drives ContainerView through the page stack that PageWorld sets up: the flow's
 * ContainerContentName picks a template under PageContent, and the page finishes when that content
 * ends. Most tests take their world from World(), which adds a Caption template whose TestContent
 * waits for a click, then set the name before showing the page and step the host to let frames
 * pass. Further tests cover names and pages that cannot be loaded, the stage loop, and the shipped
 * placeholder storyboard.
 */
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>A content that ends when its button is clicked and keeps a time scale of its own.</summary>
public sealed class TestContent : PageContent
{
    /// <summary>
    /// Filled from the "doneBtn" key of the Caption template, which refers to the Button on its
    /// child "Next", so the two names must stay the same.
    /// </summary>
    public Loom.UI.Button? doneBtn;

    /// <summary>
    /// Without a button the coroutine yields nothing and the content ends at once.
    /// </summary>
    public override System.Collections.IEnumerator CorShow()
    {
        if (doneBtn != null)
            yield return MistyHarbour.Toolkit.ClickWaits.WaitForBtnClick(doneBtn);
    }

    /// <summary>
    /// 3 differs from the scale of 1 expected when no content loads, so a test can tell that the
    /// content's own scale was applied.
    /// </summary>
    public override void HandleTimeScale() => Time.TimeScale = 3f;
}

/// <summary>
/// The tests change static state such as PageViewData, Time and GameSession; sharing a collection
/// keeps xUnit from running them in parallel with its other tests.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class ContainerViewTests : IDisposable
{
    /// <summary>
    /// Stays null in a test that builds no world, such as the address theory, so Dispose must allow
    /// for that.
    /// </summary>
    private PageWorld? world;

    public void Dispose() => world?.Dispose();

    private PageWorld World()
    {
        world = new PageWorld(null, [("PageContent/Caption.prefab", """
            {
              "$template": 1, "name": "Caption", "rect": {},
              "components": [ { "$type": "TestContent", "doneBtn": { "$ref": "Next", "$component": "Button" } } ],
              "children": [ { "name": "Next", "instance": { "$asset": "UI/Button.prefab" },
                              "overrides": [ { "$path": "Label", "$type": "Label", "Text": "下一幕" } ] } ]
            }
            """)]);
        return world;
    }

    [Fact]
    public void The_container_shows_the_content_the_flow_names_until_the_content_ends()
    {
        var w = World();
        w.Flow.ContainerContentName = "Caption";
        var run = w.Show(PageViewData.ContainerView);
        var container = (ContainerView)PageViewData.ContainerView.pageView!;
        Assert.IsType<TestContent>(container.Content);
        w.Host.Step();
        Assert.Equal(3f, Time.TimeScale);

        w.Driver.Click("下一幕");
        w.Host.Step();
        Assert.True(run.IsDone);
    }

    [Fact]
    public void The_container_draws_its_own_ground_so_nothing_beneath_shows_around_a_content_that_leaves_the_screen_bare()
    {
        var w = World();
        // What the start scene keeps beneath the page stack: the title's picture.
        var title = SceneObject.CreateUI("TitlePicture", w.Canvas);
        // First among its siblings, the picture is drawn beneath the pages, and the anchors from
        // zero to one stretch it over the whole canvas.
        title.SetAsFirstSibling();
        title.RectTransform!.AnchorMin = System.Numerics.Vector2.Zero;
        title.RectTransform.AnchorMax = System.Numerics.Vector2.One;
        var picture = title.AddComponent<Loom.UI.Image>();
        w.Host.Step();
        // Shows that the picture is drawn before the container opens; without this the later
        // absence would prove nothing.
        Assert.Contains(Loom.UI.UIDrawPass.Record().Calls, c => c.Source == picture);

        w.Flow.ContainerContentName = "Caption";
        w.Show(PageViewData.ContainerView);
        w.Host.Step();
        Assert.True(w.Driver.IsShown("下一幕"));
        Assert.DoesNotContain(Loom.UI.UIDrawPass.Record().Calls, c => c.Source == picture);
    }

    /// <summary>
    /// The rows are an empty name, an unknown one, and names that are paths rather than plain
    /// names: parent steps, a rooted path, a drive prefix and a backslash.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("NoSuchContent")]
    [InlineData("../PageView/EmptyView")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("C:Caption")]
    [InlineData("Sub\\Caption")]
    public void A_content_that_cannot_be_loaded_is_logged_and_the_container_finishes_at_once(string name)
    {
        var w = World();
        w.Flow.ContainerContentName = name;
        var run = w.Show(PageViewData.ContainerView);
        w.Host.StepUntil(() => run.IsDone, "the container to finish");
        Assert.Null(((ContainerView)PageViewData.ContainerView.pageView!).Content);
        Assert.Contains(PageWorld.Errors, e => e.Contains("容器内容", StringComparison.Ordinal));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// A null address means the name is refused, while "Ending_01" only gains the folder and the
    /// extension.
    /// </summary>
    [Theory]
    [InlineData("Caption", "PageContent/Caption.prefab")]
    [InlineData("Ending_01", "PageContent/Ending_01.prefab")]
    [InlineData("a/b", null)]
    [InlineData("..\\x", null)]
    [InlineData(" ", null)]
    public void Only_a_plain_name_makes_a_content_address(string name, string? address)
    {
        Assert.Equal(address, ContainerView.ContentAddress(name));
    }

    [Fact]
    public void A_main_page_without_a_template_is_logged_and_finishes_at_once_and_an_overlay_ends_at_once()
    {
        var w = World();
        w.Withhold(PageViewData.MapView);
        var run = w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.MapView, w.Flow));
        w.Host.StepUntil(() => run.IsDone, "the change to end");
        // The failed page must leave neither a stack entry nor a raised click blocker, which would
        // keep later clicks from getting through.
        Assert.Empty(w.Stack);
        Assert.False(w.Pages.clickBlocker!.ActiveSelf);
        Assert.Contains(PageWorld.Errors, e => e.Contains("页面模板加载失败：PageView/MapView.prefab", StringComparison.Ordinal));

        w.Show(PageViewData.EmptyView);
        var overlay = w.Open(PageViewData.MapView);
        // No frame is stepped after Open, so the overlay has to end within that call.
        Assert.True(overlay.IsDone);
        Assert.Equal(["EmptyView"], w.Stack);
    }

    [Fact]
    public void The_stage_loop_shows_its_scenes_through_the_real_page_stack()
    {
        var w = World();
        // Each entry reads as scene name, then page; "Rest" has no page to click and must finish
        // by itself between the other two.
        var content = new MistyHarbour.Tests.Story.Stage.Graph().Line("Harbour", ["Arrive:ContainerView", "Rest:Empty", "Leave:ContainerView"], []).Build();
        GameSession.Begin(content, w.Pages);
        try
        {
            var flow = GameSession.flowCtrl!;
            flow.playerData = content.NewGameStore();
            flow.ContainerContentName = "Caption";
            StageCtrl.InitStage();
            StageCtrl.RefreshCurrentStage();
            var loop = w.Run(StageCtrl.CorStageLoop());
            w.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: not null } && !w.Pages.clickBlocker!.ActiveSelf, "the first scene");
            // Both container scenes use the same PageViewData entry, so the second is recognised
            // only by its view being a different object from this one.
            var first = PageViewData.ContainerView.pageView;
            w.Driver.Click("下一幕");
            w.Host.StepUntil(() => PageViewData.ContainerView.pageView is ContainerView { Content: not null } second && second != first
                && !w.Pages.clickBlocker!.ActiveSelf, "the second scene");
            // A finished scene stores 1 under its name plus "_finish", here "Arrive_finish".
            Assert.Equal(1f, flow.playerData!.GetFloat("Arrive_finish"));
            w.Driver.Click("下一幕");
            w.Host.StepUntil(() => loop.IsDone, "the stage loop to end");
            Assert.Equal(1f, flow.playerData!.GetFloat("Leave_finish"));
            Assert.Equal(1f, flow.playerData.GetFloat("Rest_finish"));
            Assert.Equal(["ContainerView"], w.Stack);
        }
        finally
        {
            // Session and stage state are static, so they are cleared even when an assertion
            // fails; otherwise they would leak into later tests.
            GameSession.End();
            StageCtrl.ResetState();
        }
    }

    [Fact]
    public void The_shipped_placeholder_storyboard_shows_the_stage_note_and_is_skipped_only_after_its_minimum()
    {
        var address = "PageContent/" + StageCtrlData.TempCutSceneContent + ".prefab";
        world = new PageWorld(new Dictionary<string, string?> { ["cutscene_skip"] = "跳过" },
            [(address, File.ReadAllText(Path.Combine(MistyHarbour.Boot.ContentLocator.FindRoot()!, address)))]);
        // The test sets no ContainerContentName itself; applying this action to the flow has to
        // lead the container to the placeholder and supply its note.
        StageCtrlData.ApplyAll([new StageCtrlData { type = ActionType.SetTempCutScene, stringValue = "雾里的码头" }], world.Flow);
        var run = world.Show(PageViewData.ContainerView);
        world.Host.Step(2);
        Assert.True(world.Driver.IsShown("临时分镜：雾里的码头"));

        world.Driver.Click("跳过");
        // The first click must not end the run, which is still going 0.5 s later. Another 0.6 s
        // makes about 1.1 s, past the minimum, and the second click then ends it within two
        // frames.
        world.Host.StepSeconds(0.5);
        Assert.False(run.IsDone);
        world.Host.StepSeconds(0.6);
        world.Driver.Click("跳过");
        world.Host.Step(2);
        Assert.True(run.IsDone);
    }
}
