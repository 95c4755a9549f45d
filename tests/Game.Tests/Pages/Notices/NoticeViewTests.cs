using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.Pages.Notices;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class NoticeViewTests : IDisposable
{
    private static readonly Dictionary<string, string?> Texts = new()
    {
        ["林小雨"] = "林_小雨",
        ["新增联系人：{0}"] = "新增联系人：{0}",
        ["已解鎖地圖-{0}"] = "已解锁地图-{0}",
        ["旧港仓库"] = "旧港_仓库",
        ["经过一夜的休息"] = "经过一夜的休息",
    };

    private readonly PageWorld world = new(Texts, (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了")));

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("map_旧港", "map", "旧港")]
    [InlineData("chat_林_小雨", "chat", "林_小雨")]
    [InlineData("webSite_雾港论坛", "webSite", "雾港论坛")]
    [InlineData("map_旧_港_口", "map", "旧_港_口")]
    [InlineData("灯塔_守夜人", null, "灯塔_守夜人")]
    [InlineData("经过一夜的休息", null, "经过一夜的休息")]
    [InlineData("_开头", null, "_开头")]
    [InlineData("map", null, "map")]
    [InlineData("", null, "")]
    public void A_notice_splits_once_and_only_the_three_types_count_as_a_type(string notice, string? type, string text)
    {
        Assert.Equal(new NoticeText(type, text), NoticeText.Parse(notice));
    }

    [Fact]
    public void A_contact_notice_shows_the_chat_icon_low_for_three_seconds_then_leaves_the_stack()
    {
        world.Show(PageViewData.AvgScene);
        var run = world.Run(world.Pages.CorShowAddContactNotice(world.Flow, "林小雨"));
        world.Host.Step();

        var page = (NoticeView)PageViewData.NoticeView.pageView!;
        Assert.Equal("chat", page.IconType);
        Assert.Same(page.chatIcon, page.icon!.Sprite);
        Assert.True(page.iconGroup!.ActiveSelf);
        Assert.Equal(page.textDownPos!.AnchoredPosition, page.noticeText!.RectTransform.AnchoredPosition);
        Assert.Equal("新增联系人：林_小雨", page.noticeText.Text);
        Assert.Equal(["AvgScene", "NoticeView"], world.Stack);

        world.Host.StepSeconds(2.5);
        Assert.False(run.IsDone);
        world.Host.StepSeconds(0.6);
        Assert.True(run.IsDone);
        Assert.Equal(["AvgScene"], world.Stack);
    }

    [Fact]
    public void A_plain_notice_has_no_icon_and_sits_in_the_middle()
    {
        world.Show(PageViewData.AvgScene);
        world.Run(world.Pages.CorShowNotice(world.Flow, "经过一夜的休息"));
        world.Host.Step();
        var page = (NoticeView)PageViewData.NoticeView.pageView!;
        Assert.Null(page.IconType);
        Assert.False(page.iconGroup!.ActiveSelf);
        Assert.Equal(page.textMiddlePos!.AnchoredPosition, page.noticeText!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_map_notice_names_the_map_of_the_scene_with_the_map_icon()
    {
        var manager = new SceneObject("Game").AddComponent<GameManager>();
        var config = new MapConfigData();
        config.mapConfigDataHub.sceneConfigDataList.Add(new SceneConfigData { sceneId = "C1S1", mapName = "旧港仓库" });
        manager.mapConfigData = config;
        world.Show(PageViewData.AvgScene);

        world.Run(world.Pages.CorShowMapUnlockNotice(world.Flow, "C1S1"));
        world.Host.Step();
        var page = (NoticeView)PageViewData.NoticeView.pageView!;
        Assert.Equal("map", page.IconType);
        Assert.Same(page.mapIcon, page.icon!.Sprite);
        Assert.Equal("已解锁地图-旧港_仓库", page.noticeText!.Text);
        SceneObject.DestroyImmediate(manager.SceneObject);
    }
}
