using Loom;
using Loom.Headless;
using MistyHarbour.Boot;
using MistyHarbour.Pages;

namespace MistyHarbour.Tests.Support;

/// <summary>The first steps every playthrough takes in a host it prepared: the game's boot, then the privacy notice.</summary>
public static class ShippedBoot
{
    /// <summary>Boots the shipped game in the host; the driver that plays it and the page stack it shows.</summary>
    public static (TestDriver Driver, UIManager Pages) Start(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Boot(() => GameBoot.Start(BootContent.Open()));
        return (new TestDriver(host), World.Find("Game/Canvas/PageStack")!.GetComponent<UIManager>()!);
    }

    /// <summary>Waits for the privacy notice and clicks its agree; the title follows.</summary>
    public static void Agree(TestDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        driver.StepUntilShown("同意");
        driver.Click("同意");
    }
}
