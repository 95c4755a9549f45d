using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at any room by its entry (the desktop's "--room ENTRY" option, never on the player's way):
/// once the title is up, the walk map opens at the entry, a room id and one of its entry points such as
/// "Lighthouse_FromHome", on a fresh store with the values "--set" gives.
/// </summary>
public static class RoomEntryLook
{
    public const string OptionName = "--room";

    /// <summary>The entry named (none without a word: the option needs one).</summary>
    public static string? ParseView(string? word) => string.IsNullOrWhiteSpace(word) ? null : word;

    public static void ShowWhenReady(string entry, IReadOnlyList<Result> settings) =>
        TitleDemo.RunWhenTitleShows("RoomEntryLook", (pages, runner) => Show(pages, runner, entry, settings));

    private static IEnumerator Show(UIManager pages, Component runner, string entry, IReadOnlyList<Result> settings)
    {
        var (room, _) = WalkMapEntry.Parse(entry);
        if (GameManager.inst?.mapDirectory is MapConfigData map && map.GetSceneConfigDataByRoomId(room) == null)
        {
            Log.Error(OptionName + ": no room " + room + "; the rooms are: " + string.Join(", ", map.mapConfigDataHub.GetAllRoomId()));
            yield break;
        }
        Log.Info("room look: " + entry);
        yield return RoomLook.Enter(pages, runner, new FlowCtrl { playerData = LookSettings.Store(settings) }, entry);
    }
}
