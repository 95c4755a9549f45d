using Loom;
using Loom.Headless;
using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MV.Avg;

namespace MistyHarbour.Tests.Support;

/// <summary>The first steps every playthrough takes in a host it prepared: the game's boot, then the privacy notice.</summary>
public static class ShippedBoot
{
    /// <summary>
    /// Boots the shipped game in the host, then runs <paramref name="afterStart"/> before the first frame; the driver
    /// that plays it and the page stack it shows.
    /// </summary>
    public static (TestDriver Driver, UIManager Pages) Start(HeadlessHost host, Action? afterStart = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Boot(() =>
        {
            GameBoot.Start(BootContent.Open());
            afterStart?.Invoke();
        });
        return (new TestDriver(host), World.Find("Game/Canvas/PageStack")!.GetComponent<UIManager>()!);
    }

    /// <summary>Waits for the privacy notice and clicks its agree, in the language the game speaks; the title follows.</summary>
    public static void Agree(TestDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        var agree = "";
        driver.Host.StepUntil(
            () => (agree = LocalizationMgr.TextOr(PrivacyNotice.ConfirmKey, "")).Length > 0 && driver.IsShown(agree),
            "the privacy notice's agree on screen", 600);
        driver.Click(agree);
    }
}
