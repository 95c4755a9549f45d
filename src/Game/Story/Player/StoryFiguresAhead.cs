using Loom;
using Loom.Content;
using MV.Avg;

namespace MistyHarbour.Story.Player;

/// <summary>
/// Reads ahead the animated portraits the next lines show (their templates and the figures they name), decoded on
/// workers and stepped once a frame, so that a figure comes on screen without being decoded in its frame. One set
/// is read at a time and held open until the story moves on to another set or the segment ends.
/// </summary>
public static class StoryFiguresAhead
{
    private static TemplateReadAhead? current;
    private static List<string> currentAddresses = new();

    static StoryFiguresAhead() => EngineState.Register(typeof(StoryFiguresAhead), Reset);

    /// <summary>The set being read or held, for log lines and tests: the templates' addresses.</summary>
    public static IReadOnlyList<string> Addresses => currentAddresses;

    /// <summary>Whether the set is read ahead whole (true when there is none).</summary>
    public static bool IsDone => current?.IsDone ?? true;

    /// <summary>Reads the portraits' templates at the addresses ahead (player mode only); the same set again changes nothing.</summary>
    public static void Read(IReadOnlyList<string> addresses)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        if (!AssetUtil.IsPlayerMode || addresses.Count == 0 || addresses.SequenceEqual(currentAddresses, StringComparer.Ordinal))
            return;
        var ahead = BundleReadAhead.Of(addresses);
        // The new set takes its holds before the old one gives back its own, so what both name stays open.
        ahead.Step();
        current?.Dispose();
        current = ahead;
        currentAddresses = addresses.ToList();
        if (ahead.IsDone)
            return;
        _ = LoopTasks.WaitUntil(() =>
        {
            ahead.Step();
            return ahead.IsDone;
        });
    }

    /// <summary>Gives back what the set held open (the segment ended: its figures are loaded or no longer coming).</summary>
    public static void Release()
    {
        current?.Dispose();
        Reset();
    }

    /// <summary>A new world: its catalogue is gone with the old one, so nothing is given back to it.</summary>
    private static void Reset()
    {
        current = null;
        currentAddresses = new();
    }
}
