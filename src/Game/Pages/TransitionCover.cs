using System.Collections;
using Loom.Tweening;
using MistyHarbour.Toolkit;

namespace MistyHarbour.Pages;

/// <summary>
/// The page stack's transition cover and click blocker: the cover fades in over the stack while a page changes and
/// out again, on the unscaled clock; the blocker swallows every click while it is up.
/// </summary>
public sealed class TransitionCover(UIManager pages)
{
    private Tween? transitionFade;

    /// <summary>Blocks clicks when asked, then fades the cover in.</summary>
    public IEnumerator CorIn(bool blockClick)
    {
        if (blockClick)
            ToggleClickBlocker(true);
        yield return CorFade(1f, UIManager.FadeInTime);
    }

    /// <summary>Fades the cover out, then gives clicks back when asked.</summary>
    public IEnumerator CorOut(bool disableBlocker)
    {
        yield return CorFade(0f, UIManager.FadeOutTime);
        if (disableBlocker)
            ToggleClickBlocker(false);
    }

    /// <summary>
    /// Fades the cover over the time on the unscaled clock, and waits the time on the game-time clock (so under
    /// fast-forward the wait ends before the fade). Unscaled, the fade keeps its length when the scale changes
    /// under it, as it does when a hurried chat page hands over to the next page.
    /// </summary>
    private IEnumerator CorFade(float alpha, float time)
    {
        StopFade();
        if (pages.transitionView is { } cover)
            transitionFade = cover.FadeTo(alpha, time).Unscaled();
        var remaining = time;
        while (remaining > 0f)
        {
            remaining -= TimedWaits.WaitStep;
            yield return null;
        }
    }

    /// <summary>Makes the cover fully opaque at once.</summary>
    public void InNow()
    {
        StopFade();
        if (pages.transitionView is { } cover)
            cover.Alpha = 1f;
    }

    /// <summary>Gives the screen and the pointer back at once: no fade, a clear cover, no blocker.</summary>
    public void Clear()
    {
        StopFade();
        if (pages.transitionView is { } cover)
            cover.Alpha = 0f;
        ToggleClickBlocker(false);
    }

    public void ToggleClickBlocker(bool show) => pages.clickBlocker?.SetActive(show);

    private void StopFade()
    {
        transitionFade?.Kill();
        transitionFade = null;
    }
}
