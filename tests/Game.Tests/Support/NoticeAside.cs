using Loom;
using Loom.Headless;
using MV.Avg;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// On a first start the privacy notice covers the whole start screen, so the draw pass draws nothing of what lies
/// beneath it. A test of the start screen itself reads it with the notice set aside for the look.
/// </summary>
public static class NoticeAside
{
    /// <summary>The texts the screen shows beneath the privacy notice.</summary>
    public static IReadOnlyList<string> VisibleTexts(TestDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        var notice = World.FindFirst<PrivacyNotice>() is { SceneObject.ActiveSelf: true } shown ? shown.SceneObject : null;
        notice?.SetActive(false);
        try
        {
            return driver.VisibleTexts();
        }
        finally
        {
            notice?.SetActive(true);
        }
    }
}
