using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the locks and the hiding games (the desktop's "--minigame-demo" option, never on the
/// player's way): once the title is up, the walk opens in the room of the asked game on a store of its own: the
/// chest lock, the keypad, the radio or the panel in the workshop, the hiding scene under it, or the flat's owner
/// coming back while the player hides in the sofa.
/// </summary>
public static class MiniGameDemo
{
    public const string OptionName = "--minigame-demo";

    /// <summary>Each view: the room it enters and the map events it then runs.</summary>
    private static readonly Dictionary<string, (string Room, string Events)> Views = new(StringComparer.Ordinal)
    {
        ["lock"] = ("Workshop", "ShowWindow_Chest"),
        ["keypad"] = ("Workshop", "ShowWindow_Keypad"),
        ["radio"] = ("Workshop", "ShowWindow_Radio"),
        ["panel"] = ("Workshop", "SetFloat_WMC4S2YuanNiu_1;ShowWindow_SliderPanel"),
        ["hide"] = ("WorkshopCellar", ""),
        ["patrol"] = ("WMC3S2R1", "SetFloat_" + SneakIn.StateKey + "_1"),
    };

    public static IEnumerable<string> Names => Views.Keys;

    /// <summary>The view named by the option's word (none: the chest lock); none for a word it does not know.</summary>
    public static string? ParseView(string? word) => word == null ? "lock" : Views.ContainsKey(word) ? word : null;

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("MiniGameDemo", (pages, runner) =>
        {
            var (room, events) = Views[view];
            var store = RoomLook.HeroStore();
            store.SetFloat(FlowKeys.PlayerPowerKey, 2);
            store.SetBool("WMWorkshopChestIntro", true);
            // Lines go on by themselves, so a look at a scene with lines needs no clicks.
            MistyHarbour.Story.Player.AvgPlayer.AutoPlay = true;
            var flow = GameSession.flowCtrl!;
            flow.playerData = store;
            Log.Info("mini-game demo: " + view);
            return RoomLook.Enter(pages, runner, flow, room, page => InRoom(page, view, events, store));
        });

    private static IEnumerator InRoom(WalkGame page, string view, string events, PlayerData store)
    {
        if (events.Length > 0)
            page.AddMapEvent(events);
        if (view != "patrol" || page.CurMap is not { } flat)
            yield break;
        // The player slips into the sofa as soon as the owner lets him go.
        while (page.IsPlayAnimation || !page.IsGameRunning || store.GetFloat(SneakIn.StateKey) < 1f)
            yield return null;
        flat.GetPlayer()!.Visual.PosX = -900f;
        page.AddMapEvent("ShowWindow_HideInShaFa");
    }
}
