/*
 * Drives the privacy notice on a headless canvas, from showing it through hovering and clicking
 * its links to accepting or refusing. The constructor builds the notice and gives its text two
 * links; Show then starts the wait, and a simulated pointer acts on screen points worked out from
 * character positions. Results are read from done, the stored preference and static application
 * state such as the last opened address and the quit request. Every pointer action is followed by
 * a host step before its outcome is checked.
 */
using Loom;
using Loom.Headless;
using Loom.Storage;
using Loom.Text;
using Loom.UI;
using MistyHarbour.Boot;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Services;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PrivacyNoticeTests : CanvasWorld
{
    /// <summary>
    /// Read once for the whole class; a missing content root or font file fails the type's
    /// initialisation and with it the tests here.
    /// </summary>
    private static readonly FontAsset Font = new("DejaVuSans",
        File.ReadAllBytes(Path.Combine(ContentLocator.FindRoot()!, "Fonts", "DejaVuSans.ttf")));

    private readonly PrivacyNotice notice;
    private readonly TestDriver driver;
    private bool done;

    public PrivacyNoticeTests()
    {
        Log.ResetForTests();
        notice = PrivacyNotice.Build(canvas);
        // The true argument takes in labels on inactive objects too, which matters because the
        // notice has not been shown yet.
        foreach (var label in notice.SceneObject.GetComponentsInChildren<Label>(true))
            label.Font = Font;
        driver = new TestDriver(host);
        // The test font has Latin glyphs only.
        Text.Text = "Read the <link=\"https://mistyharbour.example/privacy\">policy</link> and the <link=\"https://mistyharbour.example/terms\">terms</link>.";
    }

    /// <summary>
    /// Looked up through the link component, so a test that rewrites this label changes the very
    /// text whose links are clicked.
    /// </summary>
    private Label Text => notice.glyphicLink!.SceneObject.GetComponent<Label>()!;

    /// <summary>
    /// Starts the notice without awaiting it, since ShowNotice completes only on acceptance,
    /// present or earlier. Until then done stays false.
    /// </summary>
    private void Show()
    {
        _ = Run();
        host.Step();

        async Task Run()
        {
            await notice.ShowNotice();
            done = true;
        }
    }

    /// <summary>Where a character of the notice's text shows on the screen.</summary>
    private System.Numerics.Vector2 PointOf(int character) =>
        Text.RectTransform.LocalToScreenPoint(Text.GetCharacterRect(character).Center);

    [Fact]
    public void After_an_earlier_acceptance_the_notice_completes_at_once_and_is_never_shown()
    {
        // Set after the notice was built, so the stored acceptance has to be read when the notice
        // is shown.
        Prefs.SetInt(PrivacyNotice.HasShowPrivacyNoticeKey, 1);

        Show();

        Assert.True(done);
        Assert.False(notice.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_link_opens_its_web_address_and_leaves_the_notice_up_until_it_is_accepted()
    {
        Show();
        Assert.True(notice.SceneObject.ActiveSelf);
        var link = Text.Links[0];

        // One past the first character lands inside the link, away from its left edge.
        driver.ClickAt(PointOf(link.FirstCharacter + 1));
        host.Step();
        Assert.Equal(link.Id, Application.LastOpenedUrl);
        Assert.False(done);

        driver.Click(notice.confirmBtn!);
        host.Step(2);
        Assert.True(done);
        Assert.False(notice.SceneObject.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrivacyNotice.HasShowPrivacyNoticeKey));
        Assert.False(Application.QuitRequested);
        // On disk at once: a game closed without quitting does not ask again.
        Assert.Contains("\"" + PrivacyNotice.HasShowPrivacyNoticeKey + "\": 1", File.ReadAllText(Path.Combine(host.PersistentFolder, Prefs.FileName)));
    }

    [Fact]
    public void A_link_is_underlined_while_the_pointer_is_over_it()
    {
        Show();
        var link = Text.Links[1];
        driver.MoveTo(PointOf(link.FirstCharacter + 1));
        host.Step();

        // HoveredLink is an index into Text.Links, with -1 for no link.
        Assert.Equal(1, notice.glyphicLink!.HoveredLink);
        var underline = Text.SceneObject.FindChild(GlyphicLink.UnderlineName)!.GetComponent<Image>()!;
        Assert.True(underline.Enabled);
        var first = Text.RectTransform.LocalToScreenPoint(Text.GetCharacterRect(link.FirstCharacter).Min);
        // The underline must start at the left edge of the link's first character, give or take
        // one unit.
        Assert.InRange(underline.RectTransform.WorldRect.XMin, first.X - 1, first.X + 1);

        // Character 0 is the R of "Read", which belongs to no link.
        driver.MoveTo(PointOf(0));
        host.Step();
        Assert.Equal(-1, notice.glyphicLink.HoveredLink);
        Assert.False(underline.Enabled);
    }

    [Fact]
    public void A_link_no_browser_can_open_is_answered_on_the_notice_and_logged()
    {
        // Makes every attempt to open an address fail. The delegate is static, so the finally
        // block clears it for later tests.
        Application.UrlOpener = _ => false;
        try
        {
            Show();
            var link = Text.Links[0];
            driver.ClickAt(PointOf(link.FirstCharacter + 1));
            host.Step();

            var failed = notice.SceneObject.FindChild(PrivacyNotice.LinkFailedName)!;
            Assert.True(failed.ActiveSelf);
            // The key doubles as the message template, with {0} replaced by the address.
            Assert.Equal(PrivacyNotice.LinkFailedKey.Replace("{0}", link.Id, StringComparison.Ordinal), failed.GetComponent<Label>()!.Text);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("无法打开链接：" + link.Id, StringComparison.Ordinal));
            Assert.False(done);
        }
        finally
        {
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void A_click_beside_the_links_does_nothing()
    {
        Show();

        driver.ClickAt(PointOf(0));
        host.Step();

        Assert.Null(Application.LastOpenedUrl);
        Assert.False(done);
    }

    [Fact]
    public void Refusing_quits_and_stores_nothing()
    {
        Show();

        driver.Click(notice.cancelBtn!);
        host.Step();

        Assert.True(Application.QuitRequested);
        // The key must be absent altogether, not stored as 0.
        Assert.False(Prefs.HasKey(PrivacyNotice.HasShowPrivacyNoticeKey));
        Assert.False(done);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("steam://run/1")]
    public void A_link_that_is_not_a_web_address_is_refused(string address)
    {
        Text.Text = "Read <link=\"" + address + "\">this</link> now";
        Show();

        // Tags are not counted: in "Read this now" characters 5 to 8 form the link, so 6 is the h
        // of "this".
        driver.ClickAt(PointOf(6));
        host.Step();

        Assert.Null(Application.LastOpenedUrl);
        // A click that missed the link would leave the last address null as well; the logged error
        // shows that the link was hit and refused.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(address, StringComparison.Ordinal));
    }

    [Fact]
    public void Link_clicks_work_before_the_main_controller_exists()
    {
        var ids = new List<string>();
        notice.glyphicLink!.SetOnLinkClick((_, id) => ids.Add(id));
        // Activated directly instead of through ShowNotice, so the click is tested without the
        // wait for acceptance.
        notice.SceneObject.SetActive(true);

        driver.ClickAt(PointOf(Text.Links[1].FirstCharacter));
        host.Step();

        // The click was resolved with no camera assigned.
        Assert.Null(notice.glyphicLink.uiCamera);
        Assert.Equal([Text.Links[1].Id], ids);
    }
}
