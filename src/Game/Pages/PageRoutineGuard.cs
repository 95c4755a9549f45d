using System.Collections;
using Loom;
using MistyHarbour.Core;

namespace MistyHarbour.Pages;

/// <summary>How the page stack runs a page's own routines, so that a page's error ends only what it was doing.</summary>
public static class PageRoutineGuard
{
    /// <summary>
    /// A main page whose show routine fails never calls its finish; it counts as shown then, so the change ends
    /// and the flow goes on.
    /// </summary>
    public static void CountFailedShowAsShown(Routine show, PageViewData entry, DataHolder<bool> finished)
    {
        void Ended(Routine r)
        {
            if (r.Error == null || finished.data)
                return;
            MGLogger.LogError("页面运行出错，按已完成处理：" + entry.templatePath + " " + r.Error.Message);
            finished.data = true;
        }
        if (show.IsDone)
            Ended(show);
        else
            show.Ended += Ended;
    }

    /// <summary>
    /// Runs a page's routine as a routine of its own on the host (the stack) and waits for it, so an error in it is logged
    /// and ends only that routine, never the opener's. It ends when the page is destroyed (a main-page change
    /// unloads every overlay) and when its waiter is stopped. <paramref name="ranThrough"/> (when given) tells
    /// whether it ran to its end without an error.
    /// </summary>
    public static IEnumerator CorGuarded(Component host, PageView view, IEnumerator steps, string errorLine, DataHolder<bool>? ranThrough)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(view);
        var routine = host.StartRoutine(steps);
        using var endsWithPage = view.DestroyCancellationToken.Register(routine.Stop);
        try
        {
            if (!routine.IsDone)
                yield return routine;
            if (routine.Error != null)
                MGLogger.LogError(errorLine + " " + routine.Error.Message);
            if (ranThrough != null)
                ranThrough.data = routine.Error == null && !routine.WasStopped;
        }
        finally
        {
            routine.Stop();
        }
    }
}
