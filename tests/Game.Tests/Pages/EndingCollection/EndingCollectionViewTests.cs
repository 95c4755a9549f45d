using Loom.Content;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.EndingCollection;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Pages;
using Xunit;

namespace MistyHarbour.Tests.Pages.EndingCollection;

/// <summary>The ending collection on the shipped chapters and stage graph, with a stage record of each test's own.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EndingCollectionViewTests : IDisposable
{
    private readonly PageWorld world = PhonePages.NewWorld();

    public EndingCollectionViewTests()
    {
        var content = (DataDefine)new ContentFolderResolver(ContentLocator.FindRoot()!).Resolve("Stages/GameContent.asset", typeof(DataDefine))!;
        GameSession.Begin(content, world.Pages, world.Flow);
        world.Flow.playerData = null;
    }

    public void Dispose() => world.Dispose();

    private static EndingCollectionView Page => (EndingCollectionView)PageViewData.EndingCollectionView.pageView!;

    private static StageNode Node(string displayName) => Page.StageNodeList.Single(n => n.data.displayName == displayName);

    private static void Record(params string[] keys)
    {
        var record = new PlayerData();
        foreach (var key in keys)
            record.SetBool(key, true);
        SaveLoadManager.SaveStage(record);
    }

    private Loom.Routine ShowPage(params string[] reached)
    {
        Record(reached);
        return world.Show(PageViewData.EndingCollectionView);
    }

    private static string Look(StageNode node) =>
        (node.lockBackground!.ActiveSelf ? "L" : "") + (node.stageBackground!.ActiveSelf && node.stageName!.SceneObject.ActiveSelf ? "S" : "")
        + (node.endingBackground!.ActiveSelf && node.endingName!.SceneObject.ActiveSelf ? "E" : "");

    [Theory]
    [InlineData("", "ending_node_bell", "L")]
    [InlineData("C1_FogArrives_C1_S1_HarbourBell", "ending_node_bell", "S")]
    [InlineData("F1_HarbourDays", "ending_node_days", "S")]
    [InlineData("C3_Dawn", "ending_node_ships", "L")]
    [InlineData("C3_Dawn_C3_S1_ShipsReturn", "ending_node_ships", "S")]
    [InlineData("C3_Dawn_C3_S2_DawnEnding", "结局·破晓归航", "E")]
    [InlineData("C3_Dawn", "结局·破晓归航", "L")]
    [InlineData("C4_FogNight_C4_S2_FogEnding", "结局·雾锁归途", "E")]
    [InlineData("C4_FogNight", "ending_node_fog_night", "L")]
    public void A_node_is_lit_by_its_scene_before_its_stage_and_shows_the_parts_of_its_kind(string reached, string node, string look)
    {
        ShowPage(reached.Length == 0 ? [] : [reached]);
        Assert.Equal(look, Look(Node(node)));
        Assert.Equal(look != "L", Node(node).IsUnlocked);
        Assert.Equal(13, Page.StageNodeList.Count);
    }

    /// <summary>Every line's text in the shipped story, the keys its lines show.</summary>
    private static HashSet<string> StoryLineTexts()
    {
        using var story = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")));
        return story.RootElement.GetProperty("storyNodeDataList").EnumerateArray()
            .Where(n => n.TryGetProperty("dialogueData", out var d) && d.ValueKind == System.Text.Json.JsonValueKind.Object)
            .Select(n => n.GetProperty("dialogueData").GetProperty("text").GetString() ?? "")
            .ToHashSet(StringComparer.Ordinal);
    }

    [Fact]
    public void An_ending_has_one_name_the_page_shows_the_key_of_the_story_line_that_names_it()
    {
        ShowPage("C3_Dawn_C3_S2_DawnEnding", "C4_FogNight_C4_S2_FogEnding");
        world.Host.Step(2);
        var lines = StoryLineTexts();
        var endings = Page.StageNodeList.Where(n => n.data.isEnding).ToList();
        Assert.Equal(2, endings.Count(n => n.IsUnlocked));
        Assert.All(endings, ending => Assert.Contains(ending.data.displayName, lines));
        // Leafed on to their chapter, the reached endings read as the story's lines name them.
        for (var page = 0; page < 3 && !endings.All(e => e.endingName!.SceneObject.ActiveInHierarchy); page++)
        {
            world.Driver.Click(Page.nextChapterButton!);
            world.Host.Step(30);
        }
        foreach (var ending in endings)
        {
            Assert.True(ending.endingName!.SceneObject.ActiveInHierarchy, ending.SceneObject.Path);
            Assert.Equal(MV.Avg.LocalizationMgr.GetTextOrEmpty(ending.data.displayName), ending.endingName.Text);
            Assert.True(world.Driver.IsShown(ending.endingName.Text));
        }
    }

    [Fact]
    public void A_dark_node_asks_nothing()
    {
        ShowPage();
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        Assert.False(world.Pages.popupView!.isShowingPopup);
    }

    [Fact]
    public void Confirming_a_scene_node_gives_the_flow_a_run_at_that_scene_and_ends_the_page_once()
    {
        var page = ShowPage("C1_FogArrives_C1_S2_KeeperTalk");
        world.Driver.Click(Node("ending_node_keeper").clickBtn!);
        world.Host.Step();
        Assert.True(world.Pages.popupView!.isShowingPopup);
        Assert.Contains("是否从此处开始游戏？", world.Driver.VisibleTexts());
        // Further clicks while the question is up queue nothing.
        Page.OnStageNodeClick(Node("ending_node_keeper"));
        Assert.Equal(0, world.Pages.popupView.QueuedCount);

        world.Driver.Click(world.Pages.popupView.confirmBtn!);
        world.Host.Step(2);

        Assert.True(page.IsDone);
        var store = world.Flow.playerData!;
        Assert.Equal("C1_FogArrives", store.GetString(FlowKeys.CurrentStageName));
        Assert.Equal("C1_S2_KeeperTalk", store.GetString(FlowKeys.CurrentStageSceneName));
        Assert.True(world.Flow.isEndingCollectionMode);
        Assert.Equal(80f, store.GetFloat("san"));
        Assert.False(world.Pages.popupView.isShowingPopup);
    }

    [Fact]
    public void A_stage_node_starts_the_run_at_that_stage()
    {
        ShowPage("F1_HarbourDays");
        world.Driver.Click(Node("ending_node_days").clickBtn!);
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        world.Host.Step(2);
        Assert.Equal("F1_HarbourDays", world.Flow.playerData!.GetString(FlowKeys.CurrentStageName));
    }

    [Fact]
    public void Cancel_keeps_the_page_and_the_next_click_asks_again()
    {
        var page = ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView!.cancelBtn!);
        world.Host.Step(2);
        Assert.False(page.IsDone);
        Assert.Null(world.Flow.playerData);
        Assert.False(Page.IsConfirmPending);

        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        Assert.True(world.Pages.popupView.isShowingPopup);
    }

    [Fact]
    public void A_confirm_that_comes_after_the_page_ended_starts_no_run()
    {
        ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        world.Show(PageViewData.EmptyView);

        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        world.Host.Step();
        Assert.Null(world.Flow.playerData);
        Assert.False(world.Flow.isEndingCollectionMode);
    }

    [Fact]
    public void A_node_whose_target_is_not_in_the_stage_list_is_reported_and_the_page_stays()
    {
        GameSession.dataDefine!.stageList.Clear();
        var page = ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Driver.Click(Node("ending_node_bell").clickBtn!);
        world.Host.Step();
        world.Driver.Click(world.Pages.popupView!.confirmBtn!);
        world.Host.Step(2);

        Assert.False(page.IsDone);
        Assert.Null(world.Flow.playerData);
        Assert.False(world.Flow.isEndingCollectionMode);
        Assert.Contains(PageWorld.Errors, e => e.Contains("C1_FogArrives_C1_S1_HarbourBell", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("n", 1)]
    [InlineData("nn", 2)]
    [InlineData("nnnn", 2)]
    [InlineData("nnnp", 1)]
    [InlineData("p", 0)]
    [InlineData("npp", 0)]
    public void Paging_stays_within_the_chapters(string clicks, int index)
    {
        ShowPage();
        foreach (var click in clicks)
        {
            world.Driver.Click(click == 'n' ? Page.nextChapterButton! : Page.prevChapterButton!);
            world.Host.Step();
        }
        Assert.Equal(index, Page.ChapterIndex);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == index), Page.chapterDataList.Select(c => c.contentRect!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Closing_ends_the_page_without_a_run()
    {
        var page = ShowPage("C1_FogArrives_C1_S1_HarbourBell");
        world.Driver.Click(Page.closeBtn!);
        world.Host.Step(2);
        Assert.True(page.IsDone);
        Assert.Null(world.Flow.playerData);
    }
}
