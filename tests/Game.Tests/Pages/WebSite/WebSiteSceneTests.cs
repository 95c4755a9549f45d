/*
 * Drives the forum page through a stepped world to check which post it shows, which button leads
 * off it, when its guide appears and how its texts are laid out. The tests set the content string
 * on the flow first and then show or open the page, because the page picks its post from that
 * string. Leaving is observed through IsDone on the handle that showing returned. The page entry
 * and the guide's saved flag are static, so the class joins the shared world collection, whose
 * tests xUnit runs one after another.
 */
using MistyHarbour.Pages;
using MistyHarbour.Pages.WebSite;
using MistyHarbour.Story.Save;
using Xunit;

namespace MistyHarbour.Tests.Pages.WebSite;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class WebSiteSceneTests : IDisposable
{
    private readonly PageWorld world = PhonePages.NewWorld();

    /// <summary>
    /// Marks the guide as already seen, since on a first visit it would hold the page back. xUnit
    /// builds a new instance for each case, so this runs before every one; the guide test sets the
    /// flag back to false itself.
    /// </summary>
    public WebSiteSceneTests() => SaveLoadManager.SetGlobalBoolData(WebSiteScene.GuideKey, true);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up afresh at each use, because the view hangs on a static entry that outlives a
    /// single test. Use it only after the page has been shown or opened.
    /// </summary>
    private static WebSiteScene Forum => (WebSiteScene)PageViewData.WebSiteScene.pageView!;

    [Theory]
    // content, opener (none: a main page; "": an overlay given nothing), page shown, close button shown
    [InlineData("", null, 1, false)]
    [InlineData("", "", 1, false)]
    [InlineData("WatchLunTan1", "PhoneView", 1, true)]
    [InlineData("WatchLunTan1", "HomeScene", 1, false)]
    [InlineData("WatchLunTan2", null, 2, true)]
    [InlineData("WatchLunTan3", "", 3, true)]
    public void The_content_picks_the_forum_page_and_the_opener_the_close_button(string content, string? opener, int page, bool closeShown)
    {
        world.Flow.WebSiteContent = content;
        // A null opener shows a main page, an empty one opens an overlay with null arguments, and
        // any other becomes the single argument. So "WatchLunTan1" gets a close button from
        // "PhoneView" but none from "HomeScene".
        if (opener == null)
            world.Show(PageViewData.WebSiteScene);
        else
            world.Open(PageViewData.WebSiteScene, opener.Length == 0 ? null : [opener]);
        world.Host.Step(2);

        // Empty content falls back to the first post and is written back to the flow: "" must read
        // "WatchLunTan1" afterwards, while the second and third posts keep their own string.
        Assert.Equal(page == 1 ? "WatchLunTan1" : content, world.Flow.WebSiteContent);
        Assert.Equal([page == 1, page == 2, page == 3], new[] { Forum.test1!.ActiveSelf, Forum.test2!.ActiveSelf, Forum.test3!.ActiveSelf });
        Assert.Equal(page == 1, Forum.IsBuyPhone);
        Assert.Equal(closeShown, Forum.closeBtn!.SceneObject.ActiveInHierarchy);
        Assert.Empty(PhonePages.PageErrors);
    }

    [Fact]
    public void The_first_page_as_a_stage_scene_is_left_through_its_buy_button()
    {
        world.Flow.WebSiteContent = "";
        var shown = world.Show(PageViewData.WebSiteScene);
        world.Driver.Click(Forum.buyBtn!);
        world.Host.Step(2);
        Assert.True(shown.IsDone);
    }

    [Fact]
    public void The_forum_guide_shows_on_the_first_visit_and_the_page_waits_for_it()
    {
        SaveLoadManager.SetGlobalBoolData(WebSiteScene.GuideKey, false);
        world.Flow.WebSiteContent = "WatchLunTan2";
        var shown = world.Show(PageViewData.WebSiteScene);
        Assert.True(Forum.guideView!.guideCanvasGroup!.SceneObject.ActiveInHierarchy);
        world.Driver.Click(Forum.guideView.btnGuide!);
        // Gives the guide time to go after its button is clicked, so that the next click reaches
        // the page's close button.
        world.Host.StepSeconds(0.6);
        world.Driver.Click(Forum.closeBtn!);
        world.Host.Step(2);
        Assert.True(shown.IsDone);
        Assert.True(SaveLoadManager.GetGlobalBoolData(WebSiteScene.GuideKey));
    }

    [Theory]
    // content, opener, the button the key takes: the close where it shows (Escape too), else the buy
    [InlineData("WatchLunTan2", null, "close", Loom.Key.Space)]
    [InlineData("WatchLunTan1", "PhoneView", "close", Loom.Key.Enter)]
    [InlineData("", null, "buy", Loom.Key.Space)]
    [InlineData("WatchLunTan3", null, "close", Loom.Key.Escape)]
    public void A_post_holds_the_ring_on_its_way_on_and_the_keys_take_it(string content, string? opener, string wayOn, Loom.Key key)
    {
        world.Flow.WebSiteContent = content;
        var shown = opener == null ? world.Show(PageViewData.WebSiteScene) : world.Open(PageViewData.WebSiteScene, [opener]);
        var expected = wayOn == "close" ? Forum.closeBtn! : Forum.buyBtn!;
        // Waits until the ring is on the button and has stopped settling; a key pressed sooner
        // would not prove that the ring's place decided the outcome.
        world.Host.StepUntil(() => MistyHarbour.Tests.Support.FocusRing.IsOn(expected) && !Loom.UI.KeyboardFocus.Current.IsSettling, "the ring on the post's " + wayOn, 120);

        world.Driver.PressKey(key);
        world.Host.Step(2);
        Assert.True(shown.IsDone, key + " did not take the post's " + wayOn);
    }

    /// <summary>Most room a reply may leave between its post and itself: it reads as the post's answer, not a stray line.</summary>
    private const float ReplyGap = 60f;

    /// <summary>
    /// In every table, on each page of the forum, the post's words stay in their box and the reply follows just
    /// below the post (its picture and its words), close under it and clear of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(MistyHarbour.Tests.Support.ShippedTables.Names), MemberType = typeof(MistyHarbour.Tests.Support.ShippedTables))]
    public void Each_reply_follows_close_under_its_post(string table)
    {
        using var shown = PhonePages.NewWorld(MistyHarbour.Tests.Support.ShippedTables.Texts(table));
        foreach (var content in new[] { WebSiteScene.FirstPage, WebSiteScene.SecondPage, WebSiteScene.ThirdPage })
        {
            shown.Flow.WebSiteContent = content;
            shown.Open(PageViewData.WebSiteScene, [MistyHarbour.Pages.Phone.PhoneView.ForumOpener]);
            shown.Host.Step(2);
            // Lays out whatever the steps left dirty, so that the rectangles measured below are
            // current.
            Loom.UI.LayoutRebuilder.RebuildDirty();
            // Single also fails the test when no post, or more than one, is active.
            var page = new[] { Forum.test1!, Forum.test2!, Forum.test3! }.Single(p => p.ActiveSelf);
            Loom.UI.Label Text(string name) => page.Children.Single(c => c.Name == name).GetComponent<Loom.UI.Label>()!;
            var body = Text("Body");
            var bodyWords = MistyHarbour.Tests.Support.ScreenRects.Words(body);
            Assert.True(MistyHarbour.Tests.Support.ScreenRects.Inside(bodyWords, body.RectTransform.WorldRect), table + " " + content + ": the post's words run out of their box");
            var picture = page.Children.Single(c => c.Name == "Picture").RectTransform!.WorldRect;
            // Y grows upwards, so the post ends at the lower of the two bottom edges. With the
            // picture's at 300 and the words' at 280, the reply's top must lie between 220 and
            // 280.
            var postBottom = Math.Min(picture.YMin, bodyWords.YMin);
            var reply = MistyHarbour.Tests.Support.ScreenRects.Words(Text("Reply"));
            Assert.True(reply.Width > 0, table + " " + content + ": the reply says nothing");
            Assert.True(reply.YMax <= postBottom, table + " " + content + ": the reply at " + reply + " runs into the post above " + postBottom);
            Assert.True(postBottom - reply.YMax <= ReplyGap, table + " " + content + ": the reply stands " + (postBottom - reply.YMax) + " below its post");
            // Closes the page before the next content is set, so that each post is opened anew.
            shown.Driver.Click(Forum.closeBtn!);
            shown.Host.Step(2);
        }
    }
}
