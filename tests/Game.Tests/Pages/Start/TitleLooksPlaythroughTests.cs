/*
 * Starts the shipped game, reads the title's pennant and version line in Chinese, then picks
 * English in the settings and reads them again. The settings page is still open at the second
 * reading, so the title underneath must follow the language at once, without being shown anew.
 */
using Loom.Graphics;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Settings;
using MistyHarbour.Pages.Start;
using MV.Avg;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Start;

/// <summary>The shipped title page as a player first sees it: its language pennant follows the language chosen in the settings, and its version line shows the build.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class TitleLooksPlaythroughTests
{
    [Fact]
    public void The_title_s_pennant_is_the_chosen_language_s_picture_and_its_version_line_names_the_build()
    {
        using var game = new ShippedGame("title-looks");
        var (host, driver, pages) = (game.Host, game.Driver, game.Pages);
        var title = PageViewData.StartPage.pageView!;
        var pennant = title.SceneObject.Find("LanguagePennant")!.GetComponent<Localizer_Image>()!;

        // The address of the held sprite is compared, which tells the two languages' pictures
        // apart without looking at pixels.
        Assert.Equal("UIRes/LocalizerUIRes/ChineseSimplified/title_pennant.png", LoadManager.HeldAddress<Sprite>(pennant));
        Assert.Equal(new System.Numerics.Vector2(176, 64), pennant.RectTransform.SizeDelta);
        Assert.Equal(VersionDisplayer.VersionText, title.SceneObject.Find("Version")!.GetComponent<Label>()!.Text);
        Assert.Equal("版本 " + Loom.Application.Version, VersionDisplayer.VersionText);

        // English, chosen in the settings, brings the English pennant.
        driver.Click(((StartPage)title).settingBtn!);
        // The page can be active while the click blocker is still up, and a click sent then could
        // be swallowed, so both are awaited.
        host.StepUntil(() => PageViewData.SetView.pageView is SetView { IsActiveAndEnabled: true } && !pages.clickBlocker!.ActiveSelf, "the settings", 60 * 60);
        // Index 2 is the English toggle, as the language check below confirms; reordering the
        // toggles would break this click.
        driver.Click(((SetView)PageViewData.SetView.pageView!).languageToggles[2]);
        host.Step();

        Assert.Equal(Language.English, LocalizationMgr.CurLanguage);
        Assert.Equal("Version " + Loom.Application.Version, title.SceneObject.Find("Version")!.GetComponent<Label>()!.Text);
        Assert.Equal("UIRes/LocalizerUIRes/English/title_pennant.png", LoadManager.HeldAddress<Sprite>(pennant));
    }
}
