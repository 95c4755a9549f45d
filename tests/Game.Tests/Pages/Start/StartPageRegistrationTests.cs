/*
 * Shows the title page in a PageWorld, once as shipped and twice with a registration number
 * spliced into its template, and checks whether the registration line is seen, what it reads and
 * what a click on it opens. RegisteredTitle makes the changed template in memory from the shipped
 * file, which stays untouched. Page casts the view held by the static StartPage entry, so a test
 * has to call Show before it reads Page.
 */
using Loom;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Start;
using MistyHarbour.Story.Flow;
using MistyHarbour.Toolkit;
using Xunit;

namespace MistyHarbour.Tests.Pages.Start;

/// <summary>The title's registration line: shown, and opening its record, only in a build that has a number.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StartPageRegistrationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, but these flags are static and would carry into
    /// the next one.
    /// </summary>
    public void Dispose()
    {
        StageCtrl.isLoadStage = false;
        StoryStop.s_isStop = false;
    }

    private static StartPage Page => (StartPage)PageViewData.StartPage.pageView!;

    /// <summary>The shipped title as a build with a registration number of its own would carry it.</summary>
    private static (PageViewData, string) RegisteredTitle()
    {
        // Replace returns the text unchanged when it finds nothing, so the Contains check below
        // makes a reworded template fail here and not later as a missing line.
        var shipped = File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, PageViewData.StartPage.templatePath));
        const string url = "\"registrationUrl\": ";
        Assert.Contains(url, shipped, StringComparison.Ordinal);
        return (PageViewData.StartPage, shipped.Replace(url, "\"registrationNumber\": \"雾港网备 1234 号\", " + url, StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_without_a_registration_number_shows_no_registration_line()
    {
        using var shipped = new PageWorld();
        shipped.Show(PageViewData.StartPage);

        Assert.False(Page.icpBtn!.SceneObject.ActiveInHierarchy);
        // An inactive button alone would not rule out the text being drawn by something else, so
        // the visible texts are searched too.
        Assert.DoesNotContain(shipped.Driver.VisibleTexts(), t => t.Contains("0000", StringComparison.Ordinal) || t.Contains("备案号", StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_with_a_registration_number_shows_it_on_the_registration_line()
    {
        // The text entry holds the format and the template holds the number; {0} takes the number,
        // which gives the full line expected below.
        using var registered = new PageWorld(new Dictionary<string, string?> { [StartPage.RegistrationKey] = "备案号：{0}" }, RegisteredTitle());
        registered.Show(PageViewData.StartPage);

        Assert.True(Page.icpBtn!.SceneObject.ActiveInHierarchy);
        Assert.Contains("备案号：雾港网备 1234 号", registered.Driver.VisibleTexts());
    }

    [Fact]
    public void The_registration_line_opens_only_its_web_address()
    {
        using var registered = new PageWorld(RegisteredTitle());
        registered.Show(PageViewData.StartPage);
        var opened = new List<string>();
        // The opener is static: it records the address in place of opening it, and the finally
        // block clears it even when a click throws.
        Application.UrlOpener = url => { opened.Add(url); return true; };
        try
        {
            registered.Driver.Click(Page.icpBtn!);
            // The second click meets a file address. The list must still hold the single web
            // address from the first click, which shows that the page refused this one.
            Page.registrationUrl = "file:///etc/passwd";
            registered.Driver.Click(Page.icpBtn!);
        }
        finally
        {
            Application.UrlOpener = null;
        }
        Assert.Equal(["https://beian.miit.gov.cn/"], opened);
    }
}
