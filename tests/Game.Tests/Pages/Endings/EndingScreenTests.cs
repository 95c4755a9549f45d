using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Endings;

/// <summary>The shipped ending templates on the real container page, their buttons clicked through the event system.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EndingScreenTests : IDisposable
{
    private PageWorld? world;
    private readonly LocalStoreSdk sdk = new();

    public void Dispose() => world?.Dispose();

    private static (string, string) Shipped(string name) =>
        ("PageContent/" + name + ".prefab", File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "PageContent", name + ".prefab")));

    private PageWorld World(IReadOnlyDictionary<string, string?>? texts = null)
    {
        // The shared screen's pictures, each ending's own, in the bundle it loads them from.
        var content = new Loom.Content.ContentFolderResolver(ContentLocator.FindRoot()!);
        var pictures = new CommonGameEnd().titleDic.Keys.Select(id => CommonGameEnd.PictureFolder + id + ".png")
            .Select(address => (address, content.Resolve(address, typeof(Loom.Graphics.Sprite))!)).ToArray();
        world = new PageWorld(texts ?? new Dictionary<string, string?>
            {
                ["达成结局：{0}"] = "达成结局：{0}",
                ["黑暗童话"] = "黑暗童话",
                ["重新开始"] = "重新开始",
                ["返回标题"] = "返回标题",
            },
            [Shipped("CommonGameEnd"), Shipped("DemoEndScene"), Shipped("DemoFogEndScene"), Shipped("RedGhostEnd"), Shipped("CellarKnifeEnd")],
            pictures);
        TokkoSDKHelper.Sdk = sdk;
        AnalyticUtil.OnInitFinish();
        return world;
    }

    private (PageWorld World, Loom.Routine Run) ShowEnding(string content, string id = "", IReadOnlyDictionary<string, string?>? texts = null)
    {
        var w = World(texts);
        w.Flow.ContainerContentName = content;
        w.Flow.CommonGameEndID = id;
        var run = w.Show(PageViewData.ContainerView);
        w.Host.Step();
        return (w, run);
    }

    [Theory]
    [InlineData("SaveCat", "达成结局：黑暗童话", 1)]
    [InlineData("DemoEnd", "达成结局：", 0)]
    [InlineData("NoSuchEnding", "达成结局：", 1)]
    [InlineData("", "达成结局：", 1)]
    public void The_common_ending_reports_its_id_titles_it_from_the_table_and_arms_both_buttons(string id, string title, int badEnds)
    {
        var (w, run) = ShowEnding("CommonGameEnd", id);

        Assert.NotNull(w.Driver.FindLabel(title));
        var (name, properties) = Assert.Single(sdk.Events, e => e.Event == AnalyticUtil.GameEnd);
        Assert.Equal(id, properties[AnalyticUtil.GameEndId]);
        Assert.Equal(badEnds, sdk.UserCounters.TryGetValue(AnalyticUtil.BadEndTimes, out var n) ? Convert.ToInt32(n, System.Globalization.CultureInfo.InvariantCulture) : 0);
        Assert.True(w.Driver.FindButton("重新开始").Interactable);
        Assert.True(w.Driver.FindButton("返回标题").Interactable);
        Assert.False(run.IsDone);
    }

    [Theory]
    [InlineData("CommonGameEnd", "重新开始", true, false)]
    [InlineData("CommonGameEnd", "返回标题", false, true)]
    [InlineData("DemoEndScene", "重新开始", true, false)]
    [InlineData("DemoEndScene", "返回标题", false, true)]
    public void A_click_on_an_ending_button_sets_its_break_flag_and_ends_the_page(string content, string button, bool retry, bool back)
    {
        var (w, run) = ShowEnding(content, "OtherEnd");

        w.Driver.Click(button);
        w.Host.StepUntil(() => run.IsDone, "the ending to end");

        Assert.Equal((retry, back), (w.Flow.LoadGameAndRestart, w.Flow.BackToStartPage));
    }

    /// <summary>
    /// The red ghost's scare keeps its two buttons unseen for its first ten seconds: a click where one stands, or
    /// Enter, reaches neither then and nothing holds the keyboard's ring; once they have faded in, the click or Enter
    /// takes the button and ends the screen.
    /// </summary>
    [Theory]
    [InlineData("重新开始", false, true, false)]
    [InlineData("返回标题", false, false, true)]
    [InlineData("重新开始", true, true, false)]
    public void The_red_ghost_s_buttons_take_no_click_or_key_during_the_scare_and_work_once_shown(string button, bool byKeys, bool retry, bool back)
    {
        var (w, run) = ShowEnding("RedGhostEnd");
        var scare = (RedGhostEnd)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        var target = w.Driver.FindButton(button);
        var taken = 0;
        target.Clicked += _ => taken++;
        var ring = Loom.UI.KeyboardFocus.Current;

        // Well into the scare, past the second an ending's keys wait for, the buttons stand unseen.
        w.Host.StepSeconds(3);
        Assert.Equal(0f, scare.endGroup!.Alpha);
        Press(w, target, byKeys);
        w.Host.Step(3);
        Assert.Equal(0, taken);
        Assert.Null(ring.Focused);
        Assert.False(run.IsDone);
        Assert.False(w.Flow.LoadGameAndRestart || w.Flow.BackToStartPage);

        w.Host.StepUntil(() => scare.endGroup.Alpha >= 1f, "the buttons to fade in", 60 * 12);
        w.Host.StepSeconds(1.2);
        Assert.False(run.IsDone);
        if (byKeys)
        {
            // Neither button rings itself: Enter alone chooses nothing, Tab rings the try-again first.
            Assert.Null(ring.Focused);
            w.Driver.PressKey(Loom.Key.Enter);
            w.Host.Step(3);
            Assert.False(run.IsDone);
            w.Driver.PressKey(Loom.Key.Tab);
            Assert.Same(target, ring.Focused);
        }
        Press(w, target, byKeys);
        w.Host.StepUntil(() => run.IsDone, "the ending to end", 60);
        Assert.Equal((retry, back), (w.Flow.LoadGameAndRestart, w.Flow.BackToStartPage));
    }

    /// <summary>
    /// The red ghost rushes at the player and settles back, and on every frame of it what is drawn of her stays
    /// inside the picture's frame: her rush is cut at its edge, never spilling over the black below.
    /// </summary>
    [Fact]
    public void The_red_ghost_s_rush_stays_inside_the_picture_s_frame()
    {
        var (w, _) = ShowEnding("RedGhostEnd");
        var scare = (RedGhostEnd)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        var frame = scare.SceneObject.Find("Backdrop")!.RectTransform!.WorldRect;
        var largest = 0f;
        for (var step = 0; step < 60 * 6; step++)
        {
            w.Host.Step();
            foreach (var call in Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>().Where(c => c.Source == scare.redGhost))
            {
                var q = call.Quad;
                var xs = new[] { q.BottomLeft.X, q.TopLeft.X, q.TopRight.X, q.BottomRight.X };
                var ys = new[] { q.BottomLeft.Y, q.TopLeft.Y, q.TopRight.Y, q.BottomRight.Y };
                var drawn = new Loom.Rect(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
                largest = MathF.Max(largest, drawn.Height);
                if (q.Clip is { } clip)
                    drawn = drawn.Intersect(clip);
                Assert.True(frame.Contains(drawn.Min) && frame.Contains(drawn.Max), "the ghost drawn at " + drawn + " spills out of the picture's frame " + frame);
            }
        }
        Assert.True(largest > frame.Height, "the rush never grew past the frame, so nothing was cut: " + largest);
    }

    private static void Press(PageWorld w, Loom.UI.Button target, bool byKeys)
    {
        if (byKeys)
            w.Driver.PressKey(Loom.Key.Enter);
        else
            w.Driver.Click(target);
    }

    [Fact]
    public void Every_ending_of_the_table_has_a_picture_of_its_own()
    {
        var root = ContentLocator.FindRoot()!;
        var ids = new CommonGameEnd().titleDic.Keys.ToList();
        var pictures = ids.Select(id => Path.Combine(root, CommonGameEnd.PictureFolder + id + ".png")).ToList();

        Assert.All(pictures, p => Assert.True(File.Exists(p), p));
        var shared = File.ReadAllBytes(Path.Combine(root, "Pictures", "Endings", "dawn_ending.png"));
        var bytes = pictures.Select(File.ReadAllBytes).Append(shared).Select(Convert.ToBase64String).ToList();
        Assert.Equal(bytes.Count, bytes.Distinct(StringComparer.Ordinal).Count());
        // The shipped screen puts the picture on its backdrop.
        Assert.Contains("\"backdrop\"", Shipped("CommonGameEnd").Item2, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every ending screen, once its choice is offered: its picture stands whole on the screen, and neither its
    /// title, the title's ground, its two buttons nor its keys line lie on any part of it; the keys line stands on
    /// the screen, clear of the title and the buttons too.
    /// </summary>
    [Theory]
    [InlineData("CommonGameEnd", "SaveCat", "Backdrop")]
    [InlineData("CommonGameEnd", "YiNanPing", "Backdrop")]
    [InlineData("DemoEndScene", "", "Backdrop")]
    [InlineData("DemoFogEndScene", "", "Backdrop")]
    [InlineData("RedGhostEnd", "", "Backdrop")]
    [InlineData("CellarKnifeEnd", "", "Cellar")]
    public void An_ending_s_picture_is_seen_whole_with_its_title_and_buttons_clear_of_it(string content, string id, string picture)
    {
        var (w, run) = ShowEnding(content, id);
        var (screen, retry, back) = WaitForChoice(w, content);
        Assert.False(run.IsDone);

        var image = screen.SceneObject.Find(picture)!.GetComponent<Loom.UI.Image>()!;
        var drawn = Assert.Single(Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>(), c => c.Source == image);
        Assert.False(drawn.Quad.IsSolid, "the picture is not drawn");
        var whole = image.SceneObject.RectTransform!.WorldRect;
        AssertOnScreen(whole, "the picture");
        var keys = Part(screen, "Keys");
        var over = new[] { Part(screen, "TitleGround"), Part(screen, "Title"), retry.SceneObject, back.SceneObject, keys };
        foreach (var part in over)
        {
            Assert.NotNull(part);
            var rect = part.RectTransform!.WorldRect;
            Assert.False(rect.Overlaps(whole), part.Name + " " + rect + " lies on the picture " + whole);
        }
        var line = keys!.RectTransform!.WorldRect;
        AssertOnScreen(line, "the keys line");
        foreach (var part in over.Where(p => p != keys))
            Assert.False(part!.RectTransform!.WorldRect.Overlaps(line), part.Name + " " + part.RectTransform.WorldRect + " lies on the keys line " + line);
    }

    /// <summary>
    /// Every kind of ending screen tells, in the language the game is in, how its choice is made by keys: the line
    /// is drawn once the buttons are offered, and not while a film still hides them.
    /// </summary>
    [Theory]
    [InlineData("CommonGameEnd", "SaveCat", "zh-hans")]
    [InlineData("CommonGameEnd", "Trespassing", "en")]
    [InlineData("DemoEndScene", "", "ja")]
    [InlineData("DemoFogEndScene", "", "zh-hant")]
    [InlineData("RedGhostEnd", "", "en")]
    [InlineData("CellarKnifeEnd", "", "zh-hans")]
    [InlineData("CellarKnifeEnd", "", "ja")]
    public void Every_ending_screen_shows_its_keys_line_in_the_chosen_language(string content, string id, string language)
    {
        var table = Table(language);
        var keysLine = table["keys_ending"]!;
        Assert.Contains("Tab", keysLine, StringComparison.Ordinal);
        var (w, run) = ShowEnding(content, id, table);
        var screen = ((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        if (screen is GameEndTimelineScene film)
            Assert.False(w.Driver.IsShown(keysLine) || film.retryBtn!.SceneObject.ActiveInHierarchy, "the keys line is up while the film plays");

        WaitForChoice(w, content);

        Assert.False(run.IsDone);
        Assert.True(w.Driver.IsShown(keysLine), "the keys line is not on screen: " + string.Join(" | ", w.Driver.VisibleTexts()));
        Assert.True(w.Driver.IsShown(table[EndingScreen.RetryKey]!), "the buttons are not in the table's language");
        var label = Part(screen, "Keys")!.GetComponent<Loom.UI.Label>()!;
        Assert.Equal(keysLine, label.Text);
        Assert.True(Loom.UI.CanvasGroup.EffectiveAlpha(label.SceneObject) >= 1f, "the keys line is not seen whole");
    }

    /// <summary>One of the shipped language tables, key to text.</summary>
    private static Dictionary<string, string?> Table(string language) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string?>>(
            File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Language", language + ".json")))!;

    /// <summary>A part of an ending screen, at its top or in the group that fades in with the choice.</summary>
    private static Loom.SceneObject? Part(Loom.Component screen, string name) =>
        screen.SceneObject.Find(name) ?? screen.SceneObject.Find("EndGroup/" + name);

    /// <summary>Steps until the screen offers its choice: the films and the scare offer it when they have played.</summary>
    private static (PageContent Screen, Loom.UI.Button Retry, Loom.UI.Button Back) WaitForChoice(PageWorld w, string content)
    {
        var screen = ((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        var (retry, back) = screen switch
        {
            CommonGameEnd common => (common.retryBtn!, common.backToStartPageBtn!),
            GameEndScene end => (end.retryBtn!, end.backToStartPageBtn!),
            GameEndTimelineScene film => (film.retryBtn!, film.backToStartPageBtn!),
            RedGhostEnd scare => (scare.retryBtn!, scare.backToStartPageBtn!),
            _ => throw new InvalidOperationException(content + " is no ending screen"),
        };
        w.Host.StepUntil(() => retry.SceneObject.ActiveInHierarchy && retry.Interactable && Loom.UI.CanvasGroup.EffectiveAlpha(retry.SceneObject) >= 1f,
            "the ending's choice", 60 * 15);
        return (screen, retry, back);
    }

    /// <summary>
    /// The attic's ending, as every ending of the shared screen, shows its own picture from the first frame its
    /// screen is seen, through the fade in: never the picture the screen's template or another ending brings.
    /// </summary>
    [Theory]
    [InlineData("SaveCat")]
    [InlineData("Trespassing")]
    public void The_shared_ending_screen_shows_only_its_own_picture_from_its_first_frame(string id)
    {
        var w = World();
        w.Flow.ContainerContentName = "CommonGameEnd";
        w.Flow.CommonGameEndID = id;
        var run = w.Run(w.Pages.CorChangePageViewAndShow(PageViewData.ContainerView, w.Flow));
        var seen = new List<Loom.Graphics.Texture2D?>();
        // Frame by frame from the page change through the fade, until the screen has titled itself and a moment more.
        var after = 10;
        for (var frame = 0; frame < 60 * 5 && after > 0; frame++)
        {
            w.Host.Step();
            if ((PageViewData.ContainerView.pageView as ContainerView)?.Content is CommonGameEnd { gameEndId.Length: > 0 })
                after--;
            seen.AddRange(Loom.UI.UIDrawPass.Record().Calls.OfType<Loom.Rendering.QuadCall>()
                .Where(c => c.Source.SceneObject.Name == "Backdrop" && c.Source.SceneObject.GetComponentInParent<CommonGameEnd>() != null)
                .Select(c => c.Quad.Texture));
        }
        Assert.False(run.IsDone);
        var screen = (CommonGameEnd)((ContainerView)PageViewData.ContainerView.pageView!).Content!;
        Assert.Contains("end_" + id, screen.backdrop!.Sprite?.Name ?? "", StringComparison.Ordinal);
        Assert.NotEmpty(seen);
        Assert.All(seen, texture => Assert.Same(screen.backdrop.Sprite!.Texture, texture));
    }

    [Fact]
    public void The_demo_ending_reports_without_counting_a_bad_end()
    {
        ShowEnding("DemoEndScene");

        var (_, properties) = Assert.Single(sdk.Events, e => e.Event == AnalyticUtil.GameEnd);
        Assert.Equal(EndingScreen.DemoEndId, properties[AnalyticUtil.GameEndId]);
        Assert.False(sdk.UserCounters.ContainsKey(AnalyticUtil.BadEndTimes));
    }

    [Theory]
    [InlineData("BloodOnMirror", Achievement.ACH_17)]
    [InlineData("TerrorTrain", Achievement.ACH_3)]
    [InlineData("GetIntoJail", Achievement.ACH_8)]
    [InlineData("DemoEnd", null)]
    public void A_fixed_ending_unlocks_the_achievement_of_its_id(string id, Achievement? achievement)
    {
        Assert.Equal(achievement, GameEndScene.AchievementOf(id));
    }

    [Fact]
    public void The_common_ending_hands_its_format_and_every_title_to_the_key_gathering()
    {
        var end = new Loom.SceneObject("End").AddComponent<CommonGameEnd>();
        var keys = LocalizerKeyCheck.KeysOf(end);
        // Every title of the table, in its order, whatever endings join it; the first ones stand as written.
        Assert.Equal([end.formatTitleStr, .. end.titleDic.Values], keys);
        Assert.Equal(["达成结局：{0}", "非法闯入", "尸沉大海", "黑暗童话", "安全用电"], keys.Take(5));
    }

    private static void AssertOnScreen(Loom.Rect rect, string what) =>
        Assert.True(rect.XMin >= 0f && rect.YMin >= 0f && rect.XMax <= 1920f && rect.YMax <= 1080f, what + " runs off the screen: " + rect);
}
