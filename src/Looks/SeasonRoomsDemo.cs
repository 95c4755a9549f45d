using System.Collections;
using Loom;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.Figures;
using MistyHarbour.WalkMap.GamePlay;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the season rooms behind the workbench (the desktop's "--season-demo" option, never on the
/// player's way): once the title is up, the walk map opens in the winter room with both guide figures standing
/// before the hero (with the black writing open, when asked) or in the lift room with the pale figure by the lift.
/// The rooms are entered at a key whose scene has ended, so the look holds still. It runs on a store of its own;
/// nothing is saved.
/// </summary>
public static class SeasonRoomsDemo
{
    public const string OptionName = "--season-demo";

    /// <summary>The demo rooms' progress key.</summary>
    public const string StateKey = "WMSeasonState";

    /// <summary>Each look: the room entry, the key there, where the hero stands, the figures shown (at which points) and the window opened.</summary>
    private static readonly Dictionary<string, Look> Views = new(StringComparer.OrdinalIgnoreCase)
    {
        ["winter"] = new("SeasonWinter_FromLift", 3f, 150f, "WhitePos2", "WinterPos1", null),
        ["writing"] = new("SeasonWinter_FromLift", 3f, 150f, "WhitePos2", "WinterPos1", SeasonRoom.BlackWordWindowName),
        ["lift"] = new("SeasonLift_FromWorkbench", 4f, -300f, "WhitePos3", null, null),
    };

    public static IEnumerable<string> ViewNames => Views.Keys;

    /// <summary>The look named by the option's word (none: the winter room); none for a word it does not know.</summary>
    public static string? ParseView(string? word) =>
        word == null ? "winter" : Views.ContainsKey(word) ? word.ToLowerInvariant() : null;

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("SeasonRoomsDemo", (pages, runner) => Show(pages, runner, Views[view]));

    private static IEnumerator Show(UIManager pages, Component runner, Look look)
    {
        var store = RoomLook.HeroStore();
        store.SetFloat(StateKey, look.State);
        var flow = new FlowCtrl { playerData = store };
        Log.Info("season rooms demo: " + look.Entry);
        return RoomLook.Enter(pages, runner, flow, look.Entry, page => Arrange(page, look), look.Stand);
    }

    private static IEnumerator Arrange(WalkGame page, Look look)
    {
        while (page is not { IsGameRunning: true, CurMap.gamePlay: SeasonRoom })
            yield return null;
        var map = page.CurMap!;
        var season = (SeasonRoom)map.gamePlay!;
        Place(season.white, map, look.White);
        Place(season.black, map, look.Black);
        if (look.Window != null)
            page.AddMapEvent("ShowWindow_" + look.Window["Window_".Length..]);
    }

    private static void Place(Player? figure, WalkMap.WalkMap map, string? point)
    {
        if (figure == null || point == null || map.walkLine?.SceneObject.FindChild(point)?.RectTransform is not RectTransform place)
            return;
        figure.Visual.CopyTransform(place);
        figure.SceneObject.SetActive(true);
    }

    private sealed record Look(string Entry, float State, float Stand, string? White, string? Black, string? Window);
}
