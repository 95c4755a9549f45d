using System.Collections;
using Loom;
using Loom.Content;
using MistyHarbour.Story.Player;

namespace MistyHarbour.Pages;

/// <summary>The page stack's waits for what a coming page reads ahead on workers, each bounded in unscaled time.</summary>
public static class ReadAheadWaits
{
    /// <summary>How long a change keeps its cover up for what it reads ahead, at most (a slow disk's bound).</summary>
    public const float ReadAheadPatience = 3f;

    /// <summary>
    /// Waits under the cover until a read-ahead that was started with the fade is done, and the coming story's
    /// animated portraits with it, for at most <see cref="ReadAheadPatience"/> of unscaled time; what is still being
    /// decoded then is waited for by its load.
    /// </summary>
    public static IEnumerator CorAwaitReadAhead(TemplateReadAhead ahead)
    {
        ArgumentNullException.ThrowIfNull(ahead);
        var until = Time.UnscaledTime + ReadAheadPatience;
        while (!(ahead.IsDone && StoryFiguresAhead.IsDone) && Time.UnscaledTime < until)
            yield return null;
    }

    /// <summary>Steps a read-ahead once a frame until it is done, for at most <see cref="ReadAheadPatience"/> of unscaled time.</summary>
    public static IEnumerator CorReadAhead(TemplateReadAhead ahead)
    {
        ArgumentNullException.ThrowIfNull(ahead);
        var until = Time.UnscaledTime + ReadAheadPatience;
        ahead.Step();
        while (!ahead.IsDone && Time.UnscaledTime < until)
        {
            yield return null;
            ahead.Step();
        }
    }
}
