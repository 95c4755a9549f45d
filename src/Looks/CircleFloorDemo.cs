using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the lighthouse's round floor (the desktop's "--round-floor-demo" option, never on the
/// player's way): once the title is up, the walk map opens in the diary room, either as the player comes up from
/// the lamp gallery, or back at its far door with the diary read and the red ghost coming (her warning line read
/// out by itself), the room held still once the ghost is close enough to be seen beside the player. It runs on a store of its own; nothing is saved.
/// </summary>
public static class CircleFloorDemo
{
    public const string OptionName = "--round-floor-demo";

    /// <summary>How close the ghost comes before the look holds the room still.</summary>
    public const float HoldDistance = 600f;

    private static readonly string[] Views = ["room", "ghost"];

    public static IEnumerable<string> ViewNames => Views;

    /// <summary>The look named by the option's word (none: the ghost); none for a word it does not know.</summary>
    public static string? ParseView(string? word) =>
        word == null ? "ghost" : Views.FirstOrDefault(v => string.Equals(v, word, StringComparison.OrdinalIgnoreCase));

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("CircleFloorDemo", (pages, runner) => Show(pages, runner, view));

    private static IEnumerator Show(UIManager pages, Component runner, string view)
    {
        var ghost = string.Equals(view, "ghost", StringComparison.Ordinal);
        var store = RoomLook.HeroStore();
        store.SetBool(CircleFloor.HasReadDairyKey, ghost);
        var flow = new FlowCtrl { playerData = store };
        // The ghost's warning passes by itself, as under the story's auto button: she comes on without a click.
        if (ghost)
            AvgPlayer.AutoPlay = true;
        Log.Info("round floor demo: " + view);
        return ghost
            ? RoomLook.Enter(pages, runner, flow, "RoundFloor1_FromRight", HoldWhenTheGhostIsNear)
            : RoomLook.Enter(pages, runner, flow, "RoundFloor1_FromLeft");
    }

    private static IEnumerator HoldWhenTheGhostIsNear(WalkGame walk)
    {
        while (true)
        {
            if (walk is { IsGameRunning: true, CurMap: { } room }
                && room.gamePlay is CircleFloor { RedGhost: { } figure } && room.GetPlayer() is { } player
                && figure.SceneObject.ActiveSelf && MathF.Abs(figure.Visual.PosX - player.Visual.PosX) < HoldDistance)
            {
                walk.IsPageViewPause = true;
                yield break;
            }
            yield return null;
        }
    }
}
