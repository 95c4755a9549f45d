using Loom.Headless;

namespace Loom.Tests.UI;

/// <summary>A fresh headless world with the test font as the default and a driver for pointer and keys.</summary>
public abstract class UIWorld : IDisposable
{
    protected readonly HeadlessHost host = HeadlessHost.Create();
    protected readonly TestDriver driver;

    protected UIWorld()
    {
        UITestKit.UseDefaultFont();
        driver = new TestDriver(host);
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
