using System.Collections;
using Loom;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Toolkit;
using MistyHarbour.Toolkit.TweenOwnership;

namespace MistyHarbour.Pages.Home;

/// <summary>The night-passing page: the dial and the night tint run through the rest of a day and a night.</summary>
public sealed class TimePassView : PageView
{
    public const float NightTime = 0f;
    public const float DayTime = 0.5f;
    public const float NextNightTime = 1.0f;
    public const float NextDayTime = 1.5f;
    public const float StepSeconds = 2f;

    public float progress;
    public Image? dayBg;
    public Image? nightBg;
    public RectTransform? rotate;

    private Routine? testRoutine;

    public override IEnumerator CorInitView(FlowCtrl flow)
    {
        yield return base.CorInitView(flow);
        progress = flow.IsDayTime ? DayTime : NightTime;
        RefreshView();
    }

    public override IEnumerator CorShow(Action? onFinish)
    {
        if (flowCtrl?.IsDayTime == true)
        {
            yield return CorTransition(DayTime, NextNightTime, Ease.InOutQuad, StepSeconds);
            yield return CorTransition(NextNightTime, NextDayTime, Ease.InOutQuad, StepSeconds);
        }
        else
        {
            yield return CorTransition(NightTime, DayTime, Ease.InOutCirc, StepSeconds);
        }
        onFinish?.Invoke();
    }

    /// <summary>
    /// The tint is opaque at night and clear at midday, in its own night colour (only its opacity changes: a white
    /// tint would cover the page in white under the pale caption); the dial turns once a day.
    /// </summary>
    public void RefreshView()
    {
        var a = progress % 1f;
        if (a < 0f)
            a += 1f;
        var b = Math.Clamp(1f - 2f * MathF.Abs(0.5f - a), 0f, 1f);
        if (nightBg != null)
            nightBg.Color = nightBg.Color.WithAlpha(1f - b);
        if (rotate != null)
            rotate.LocalRotationZ = a * 360f;
    }

    /// <summary>Developer hook: plays one transition; only while the developer console is in the game.</summary>
    public void TestTransition(float from, float to, Ease ease, float duration) =>
        StartTest(() => CorTransition(from, to, ease, duration));

    /// <summary>Developer hook: plays a day into the next (midday to night to midday); only with the developer console.</summary>
    public void TestDay2Day(Ease ease1, float duration1, Ease ease2, float duration2) =>
        StartTest(() => CorTestDay2Day(ease1, duration1, ease2, duration2));

    private IEnumerator CorTestDay2Day(Ease ease1, float duration1, Ease ease2, float duration2)
    {
        yield return CorTransition(DayTime, NextNightTime, ease1, duration1);
        yield return CorTransition(NextNightTime, NextDayTime, ease2, duration2);
    }

    private void StartTest(Func<IEnumerator> play)
    {
        if (!DeveloperConsole.HooksAllowed())
            return;
        if (testRoutine != null)
        {
            // The running test and its dial tween make way for the new one.
            testRoutine.Stop();
            TweenerDestroyHelper.KillTween(SceneObject);
        }
        testRoutine = StartRoutine(play());
    }

    public IEnumerator CorTransition(float from, float to, Ease ease, float duration)
    {
        progress = from;
        RefreshView();
        TweenerDestroyHelper.Record(SceneObject, Tweens.To(() => progress, v =>
        {
            progress = v;
            RefreshView();
        }, to, duration).WithEase(ease));
        var remainder = duration;
        while (remainder > 0f)
        {
            yield return null;
            remainder -= TimedWaits.WaitStep;
        }
    }
}
