using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;
using MV.Avg;

namespace MistyHarbour.MiniGames;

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
        TitleDemo.RunWhenTitleShows("MiniGameDemo", (pages, runner) => new Look(runner, view).Show(pages, GameSession.flowCtrl!));

    /// <summary>One look, started by the title's waiter, whose routines it borrows.</summary>
    private sealed class Look(Component runner, string view)
    {
        public IEnumerator Show(UIManager pages, FlowCtrl flow)
        {
            var (room, events) = Views[view];
            var store = new PlayerData();
            store.SetString(FlowKeys.CurRole, "mo");
            store.SetFloat(FlowKeys.San, 80);
            store.SetFloat(FlowKeys.PlayerPowerKey, 2);
            store.SetBool("WMWorkshopChestIntro", true);
            // Lines go on by themselves, so a look at a scene with lines needs no clicks.
            MistyHarbour.Story.Player.AvgPlayer.AutoPlay = true;
            flow.playerData = store;
            WalkGameUtil.RecordGoToMap(store, room);
            Log.Info("mini-game demo: " + view);
            var walk = runner.StartRoutine(pages.CorChangePageViewAndShow(PageViewData.WalkGame, flow));
            while (PageViewData.WalkGame.pageView is not WalkGame { IsGameRunning: true, CurMap: not null } && !walk.IsDone)
                yield return null;
            if (PageViewData.WalkGame.pageView is WalkGame page && events.Length > 0)
                page.AddMapEvent(events);
            if (view == "patrol" && PageViewData.WalkGame.pageView is WalkGame { CurMap: { } flat } walkPage)
            {
                // The player slips into the sofa as soon as the owner lets him go.
                while (walkPage.IsPlayAnimation || !walkPage.IsGameRunning || store.GetFloat(SneakIn.StateKey) < 1f)
                    yield return null;
                flat.GetPlayer()!.Visual.PosX = -900f;
                walkPage.AddMapEvent("ShowWindow_HideInShaFa");
            }
        }
    }
}
