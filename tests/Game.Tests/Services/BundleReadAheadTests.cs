/*
 * Checks that reading a page ahead holds the bundles its template needs, decodes entries early,
 * and gives everything back on disposal. xunit makes a new instance, and so a new ShippedGame, for
 * each test. ReadChatAhead steps one read of the chat page to its end, and the tests compare
 * bundle Ref counts around it. Page templates and the pictures they name are looked up in two
 * different catalogues.
 */
using Loom.Content;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Vesk.Asset;
using Xunit;

namespace MistyHarbour.Tests.Services;

public sealed class BundleReadAheadTests : IDisposable
{
    private readonly ShippedGame game = new("read-ahead");

    public void Dispose() => game.Dispose();

    private static AssetManager PageCatalogue => LoadManager.CurrentAssetManager!;

    private static AssetManager TemplateCatalogue => ((AssetGroupResolver)AssetResolver.Current).group.Manager;

    private TemplateReadAhead ReadChatAhead()
    {
        var ahead = BundleReadAhead.Of(PageViewData.ChatView.ComingTemplates(GameSession.flowCtrl!));
        // Each check of the condition advances the read by one Step, so nothing moves on unless
        // the host keeps polling. The caller must dispose the result to lower the counts again.
        game.Host.StepUntil(() =>
        {
            ahead.Step();
            return ahead.IsDone;
        }, "the chat page read ahead");
        return ahead;
    }

    [Fact]
    public void A_page_read_ahead_holds_its_template_and_what_it_names_where_their_loads_look_until_disposed()
    {
        var page = PageCatalogue.BundleOf(PageViewData.ChatView.templatePath)!;
        var picture = TemplateCatalogue.BundleOf("Pictures/Phone/chat_panel.png")!;
        // A first read opens what was closed (an opened bundle holds its dependencies until it closes again).
        ReadChatAhead().Dispose();
        var (pageRefs, pictureRefs) = (page.Ref, picture.Ref);

        var ahead = ReadChatAhead();

        Assert.Equal(1, ahead.TemplatesWalked);
        Assert.True(page.loaded && picture.loaded);
        Assert.True(page.Ref > pageRefs, "the page's bundle is not held");
        Assert.True(picture.Ref > pictureRefs, "the picture's bundle is not held");

        ahead.Dispose();

        Assert.Equal(pageRefs, page.Ref);
        Assert.Equal(pictureRefs, picture.Ref);
    }

    [Fact]
    public void The_first_read_of_a_page_decodes_what_it_names_on_workers()
    {
        var ahead = ReadChatAhead();

        // One template walked but more than one entry fetched shows that the things the template
        // names were decoded too.
        Assert.Equal(1, ahead.TemplatesWalked);
        Assert.True(ahead.Fetched > 1, "only " + ahead.Fetched + " entries were decoded ahead");
        ahead.Dispose();
    }

    [Fact]
    public void A_page_change_of_a_played_run_gives_back_everything_it_read_ahead()
    {
        // At the title the page stack holds the title's template; after the change, the film's in its place.
        var pages = PageCatalogue.BundleOf(PageViewData.DramaView.templatePath)!;
        var refs = pages.Ref;
        game.Driver.Click(((StartPage)PageViewData.StartPage.pageView!).newGameBtn!);
        game.Host.StepUntil(() => game.Pages.GetMainPageViewData() == PageViewData.DramaView && game.Pages.transitionView!.Alpha == 0f,
            "the bell's film shown", 60 * 30);

        // One hold replaces another, so the count must come out equal; a hold kept by the
        // read-ahead would leave it higher.
        Assert.Equal(refs, pages.Ref);
    }
}
