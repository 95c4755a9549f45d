/*
 * Checks how a notice is parsed, which icon and text place it gets, how long it stays and what
 * each frame draws of it. Apart from the parsing test, each case shows the AvgScene test page,
 * starts a notice routine, steps once and waits until NoticeView is on top; only then is its
 * pageView read. xUnit builds a new instance, and so a new PageWorld, per case, but the page
 * entries are static, and the shared collection keeps its tests from running side by side on them.
 */
using System.Numerics;
using System.Text.Json;
using Loom;
using Loom.Headless;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Boot;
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
    /// <summary>
    /// One dictionary fills all four language tables, so each forest_edge_way_on text has a key per
    /// language and can be shown while simplified Chinese stays current. Some texts differ from
    /// their keys, such as 林小雨 giving 林_小雨, so an assertion on the text fails if the table lookup
    /// is skipped.
    /// </summary>
    private static readonly Dictionary<string, string?> Texts = new()
    {
        ["林小雨"] = "林_小雨",
        ["新增联系人：{0}"] = "新增联系人：{0}",
        ["已解鎖地圖-{0}"] = "已解锁地图-{0}",
        ["旧港仓库"] = "旧港_仓库",
        ["经过一夜的休息"] = "经过一夜的休息",
        ["forest_edge_way_on.zh-hans"] = ShippedText("zh-hans", "forest_edge_way_on"),
        ["forest_edge_way_on.zh-hant"] = ShippedText("zh-hant", "forest_edge_way_on"),
        ["forest_edge_way_on.en"] = ShippedText("en", "forest_edge_way_on"),
        ["forest_edge_way_on.ja"] = ShippedText("ja", "forest_edge_way_on"),
    };

    /// <summary>
    /// Reads the content folder's own language file, so the reading-time test measures the shipped
    /// wording. A key missing there throws while the static table is built, which fails every test
    /// of the class.
    /// </summary>
    private static string ShippedText(string language, string key) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Language", language + ".json")))![key];

    private readonly PageWorld world = new(Texts, (PageViewData.AvgScene, TestPage.Template("AvgScene", "读完了")));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The split is at the first underscore, and only when map, chat or webSite stands before it:
    /// map_旧_港_口 gives map and 旧_港_口, while 灯塔_守夜人 keeps its whole text and a null type.
    /// </summary>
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
        world.WaitOnTop(PageViewData.NoticeView);

        var page = (NoticeView)PageViewData.NoticeView.pageView!;
        Assert.Equal("chat", page.IconType);
        Assert.Same(page.chatIcon, page.icon!.Sprite);
        Assert.True(page.iconGroup!.ActiveSelf);
        Assert.Equal(page.textDownPos!.AnchoredPosition, page.noticeText!.RectTransform.AnchoredPosition);
        Assert.Equal("新增联系人：林_小雨", page.noticeText.Text);
        Assert.Equal(["AvgScene", "NoticeView"], world.Stack);

        // Brackets the end, counted from the notice being on top: still running after 2.5 s,
        // finished by 2.5 + 0.6 = 3.1 s.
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
        world.WaitOnTop(PageViewData.NoticeView);
        var page = (NoticeView)PageViewData.NoticeView.pageView!;
        Assert.Null(page.IconType);
        Assert.False(page.iconGroup!.ActiveSelf);
        Assert.Equal(page.textMiddlePos!.AnchoredPosition, page.noticeText!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void A_map_notice_names_the_map_of_the_scene_with_the_map_icon()
    {
        // The scene id is resolved through this manager's map config: C1S1 gives mapName 旧港仓库, the
        // language table turns that into 旧港_仓库, and the format text yields 已解锁地图-旧港_仓库.
        var manager = new SceneObject("Game").AddComponent<GameManager>();
        var config = new MapConfigData();
        config.mapConfigDataHub.sceneConfigDataList.Add(new SceneConfigData { sceneId = "C1S1", mapName = "旧港仓库" });
        manager.mapConfigData = config;
        world.Show(PageViewData.AvgScene);

        world.Run(world.Pages.CorShowMapUnlockNotice(world.Flow, "C1S1"));
        world.Host.Step();
        world.WaitOnTop(PageViewData.NoticeView);
        var page = (NoticeView)PageViewData.NoticeView.pageView!;
        Assert.Equal("map", page.IconType);
        Assert.Same(page.mapIcon, page.icon!.Sprite);
        Assert.Equal("已解锁地图-旧港_仓库", page.noticeText!.Text);
        SceneObject.DestroyImmediate(manager.SceneObject);
    }

    /// <summary>What one frame draws of the notice: its text's opacity, and the most opaque ground under the text's middle.</summary>
    private static (float Text, float Ground) Drawn(NoticeView page)
    {
        var calls = UIDrawPass.Record().Calls;
        // DefaultIfEmpty makes a frame that draws no text count as opacity 0; Max on an empty
        // sequence would throw.
        var text = calls.OfType<TextCall>().Where(c => c.Source == page.noticeText).Select(c => c.Text.Color.A).DefaultIfEmpty(0f).Max();
        var middle = page.noticeText!.RectTransform.WorldRect.Center;
        // Only quads under the notice's own page count, so the scene behind cannot pass for
        // ground. The highest alpha is taken without blending: two layers of 0.5 give 0.5.
        var ground = calls.OfType<QuadCall>()
            .Where(c => c.Source.SceneObject.IsChildOf(page.SceneObject) && Covers(c.Quad, middle))
            .Select(c => c.Quad.Color.A).DefaultIfEmpty(0f).Max();
        return (text, ground);
    }

    /// <summary>
    /// Tests the box around the four corners, edges included, so corner order does not matter; a
    /// rotated quad counts by its larger bounding box.
    /// </summary>
    private static bool Covers(QuadDraw quad, Vector2 point)
    {
        var xs = new[] { quad.BottomLeft.X, quad.TopLeft.X, quad.TopRight.X, quad.BottomRight.X };
        var ys = new[] { quad.BottomLeft.Y, quad.TopLeft.Y, quad.TopRight.Y, quad.BottomRight.Y };
        return point.X >= xs.Min() && point.X <= xs.Max() && point.Y >= ys.Min() && point.Y <= ys.Max();
    }

    [Fact]
    public void A_notice_ground_is_drawn_only_while_its_text_is_from_the_sweep_to_the_fade()
    {
        world.Show(PageViewData.AvgScene);
        var run = world.Run(world.Pages.CorShowNotice(world.Flow, "经过一夜的休息"));
        world.Host.Step();
        world.WaitOnTop(PageViewData.NoticeView);
        var page = (NoticeView)PageViewData.NoticeView.pageView!;

        var frames = new List<(float Text, float Ground)>();
        while (!run.IsDone && frames.Count < 600)
        {
            world.Host.Step();
            frames.Add(Drawn(page));
        }

        Assert.True(run.IsDone);
        // Ground may lead the text by 0.02: with text at 0.47, ground at 0.50 is reported and 0.48
        // is not.
        var empty = frames.Select((f, i) => (f, i)).Where(x => x.f.Ground > x.f.Text + 0.02f).ToList();
        Assert.True(empty.Count == 0, "the ground shows without its text at frames " + string.Join(", ", empty.Select(x => x.i + " (ground " + x.f.Ground + ", text " + x.f.Text + ")")));
        // The whole text stands on a solid ground for a while, and both have gone before the notice ends.
        Assert.Contains(frames, f => f.Text > 0.99f && f.Ground > 0.99f);
        Assert.True(frames[0].Ground < 0.05f, "the sweep's first frame already shows the ground");
        // The last recorded frame is the one in which the routine ended, so the one before it is
        // checked. It exists, since the two assertions above need a solid frame that is not the
        // first.
        Assert.True(frames[^2].Ground < 0.05f && frames[^2].Text < 0.05f, "the last frames still show the notice");
    }

    [Theory]
    [InlineData("经过一夜的休息", 1.5)]
    [InlineData("forest_edge_way_on.zh-hans", 4.0)]
    [InlineData("forest_edge_way_on.zh-hant", 4.0)]
    [InlineData("forest_edge_way_on.en", 4.0)]
    [InlineData("forest_edge_way_on.ja", 4.0)]
    public void A_notice_stays_whole_long_enough_to_read_its_text(string key, double seconds)
    {
        world.Show(PageViewData.AvgScene);
        var run = world.Run(world.Pages.CorShowNotice(world.Flow, key));
        world.Host.Step();
        world.WaitOnTop(PageViewData.NoticeView);
        var page = (NoticeView)PageViewData.NoticeView.pageView!;

        // Counts whole frames in total, not in a row; FramesFor turns the required seconds into
        // frames for the comparison.
        var whole = 0;
        for (var i = 0; i < 1200 && !run.IsDone; i++)
        {
            world.Host.Step();
            if (Drawn(page).Text > 0.99f)
                whole++;
        }

        Assert.True(run.IsDone);
        Assert.True(whole >= HeadlessHost.FramesFor(seconds), key + " stayed whole " + whole + " frames");
    }
}
