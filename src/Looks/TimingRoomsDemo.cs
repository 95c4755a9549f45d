using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap.GamePlay;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the rooms behind the puzzle room (the desktop's "--timing-demo" option, never on the
/// player's way): once the title is up, the walk map opens in the boathouse, the forest, the haunted hall or a
/// guest room, with the forest's web, fishing or stump window or the hall's drum open when asked. It runs on a
/// store of its own; nothing is saved.
/// </summary>
public static class TimingRoomsDemo
{
    public const string OptionName = "--timing-demo";

    /// <summary>Each look: the room entry, and the window opened there (none: the room alone).</summary>
    private static readonly Dictionary<string, (string Entry, string? Window)> Views = new(StringComparer.OrdinalIgnoreCase)
    {
        ["boathouse"] = ("Boathouse_FromPuzzles", null),
        ["forest"] = (ForestEntry, null),
        ["clearing"] = ("Forest_Clearing", null),
        ["web"] = (ForestEntry, "Spiderweb"),
        ["fish"] = (ForestEntry, "Fish"),
        ["stump"] = (ForestEntry, "Drum"),
        ["hall"] = ("GhostHall_FromBoathouse", null),
        ["drum"] = ("GhostHall_FromBoathouse", "Drum"),
        ["switch"] = ("C4S5R1A_FromHall", null),
        ["maze"] = ("MazeRoom_FromRooms", null),
    };

    private const string ForestEntry = "Forest_FromBoathouse";

    public static IEnumerable<string> ViewNames => Views.Keys;

    /// <summary>The look named by the option's word (none: the fishing window); none for a word it does not know.</summary>
    public static string? ParseView(string? word) =>
        word == null ? "fish" : Views.ContainsKey(word) ? word.ToLowerInvariant() : null;

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("TimingRoomsDemo", (pages, runner) => Show(pages, runner, view));

    private static IEnumerator Show(UIManager pages, Component runner, string view)
    {
        var (entry, window) = Views[view];
        var store = RoomLook.HeroStore();
        if (entry.StartsWith("Forest_", StringComparison.Ordinal))
        {
            // The forest part-way through: the first entry seen, the axe in hand and the web mended once.
            store.SetFloat(ForestGamePlay.key_BirdState, 1f);
            store.SetFloat(ForestGamePlay.key_Axe, 1f);
            store.SetFloat(ForestGamePlay.key_SpiderWebFix, 1f);
        }
        var flow = new FlowCtrl { playerData = store };
        Log.Info("timing rooms demo: " + view);
        return window == null ? RoomLook.Enter(pages, runner, flow, entry) : RoomLook.Enter(pages, runner, flow, entry, RoomLook.OpenWindow(window));
    }
}
