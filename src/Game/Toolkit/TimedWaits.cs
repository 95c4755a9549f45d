using System.Collections;
using Loom;
using MistyHarbour.Core;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Timed waits of pages, the story screen and games, in game time: routines run inline by the caller (<c>yield return</c>), one
/// step per frame from the frame they start in; a wait whose end already holds ends without costing a frame.
/// Every timed wait ends at once while <see cref="StoryStop.s_isStop"/> is set.
/// </summary>
public static class TimedWaits
{
    /// <summary>
    /// The time the frame takes off a wait: the frame time (already scaled by the global time scale) times the
    /// global time scale once more, so at scale s a wait passes s × s times as fast as real time, and at scale
    /// 0 it ends only by its flags.
    /// </summary>
    public static float WaitStep => Time.DeltaTime * Time.TimeScale;

    /// <summary>Waits <paramref name="time"/> seconds, or until the finish holder holds or <see cref="StoryStop.s_isStop"/> is set.</summary>
    public static IEnumerator WaitForSeconds(float time, DataHolder<bool>? finishHolder = null)
    {
        while (true)
        {
            if (!(time > 0))
                yield break;
            if ((finishHolder != null && finishHolder.data) || StoryStop.s_isStop)
                yield break;
            time -= WaitStep;
            yield return null;
        }
    }

    /// <summary>
    /// The awaited form of <see cref="WaitForSeconds"/>: completes once <paramref name="seconds"/> of game time
    /// (the wait step of every frame from the next check on) have passed; cancelled with the token, so a wait
    /// tied to a component's life ends with it.
    /// </summary>
    public static Task WaitForSecondsAsync(float seconds, CancellationToken cancellation = default)
    {
        var remaining = seconds;
        var first = true;
        return LoopTasks.WaitUntil(() =>
        {
            if (first)
            {
                // The check made when the wait is created is not a frame of its own.
                first = false;
                return !(remaining > 0);
            }
            remaining -= WaitStep;
            return !(remaining > 0);
        }, cancellation);
    }
}
