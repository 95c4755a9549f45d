using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Pages.Map;
using MistyHarbour.Pages.Note;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the bag and its neighbours (the desktop's "--bag-demo" option, never on the player's
/// way): once the title is up on the real page stack, the bag opens over it on the item tab with a few of the
/// demo's items held, the reward page announces the pier note, the notebook opens with some people and clues
/// revealed, the map chooser opens with both maps unlocked and the lighthouse chosen, or the settings page
/// opens with every row of options. Each runs on a store of
/// its own; nothing is saved for the player.
/// </summary>
public static class BagDemo
{
    public const string OptionName = "--bag-demo";
    public const string BagPage = "bag";
    public const string RewardPage = "reward";
    public const string NotePage = "note";
    public const string MapPage = "map";
    public const string SettingsPage = "settings";

    /// <summary>The view named by the option's word; none for a word it does not know.</summary>
    public static string? ParseView(string? word) => word switch
    {
        null or BagPage => BagPage,
        RewardPage => RewardPage,
        NotePage => NotePage,
        MapPage => MapPage,
        SettingsPage => SettingsPage,
        _ => null,
    };

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("BagDemo", (pages, runner) => new Look(runner, view).Show(pages));

    /// <summary>The store the looks run on: items of every tab held, a few people and clues revealed.</summary>
    public static PlayerData DemoStore()
    {
        var store = new PlayerData();
        store.SetFloat("brass_key", 1f);
        store.SetFloat("tideChart", 1f);
        store.SetFloat("lamp_oil", 3f);
        store.SetFloat("pierNote", 1f);
        store.SetFloat(NoteView.RoleLevelPrefix + "mo", 2f);
        store.SetFloat(NoteView.RoleLevelPrefix + "keeper", 2f);
        store.SetFloat(NoteView.ClueLevelPrefix + "bell_rope", 1f);
        return store;
    }

    /// <summary>One look, started by the title's waiter, whose routines it borrows.</summary>
    private sealed class Look(Component runner, string view)
    {
        public IEnumerator Show(UIManager pages)
        {
            var flow = new FlowCtrl { playerData = DemoStore() };
            Log.Info("bag demo: " + view);
            switch (view)
            {
                case RewardPage:
                    flow.RewardData = "pierNote_1";
                    yield return pages.CorAppendPageView(PageViewData.CommonRewardView, flow, []);
                    break;
                case SettingsPage:
                    yield return pages.CorAppendPageView(PageViewData.SetView, flow, []);
                    break;
                case NotePage:
                    yield return pages.CorAppendPageView(PageViewData.NoteView, flow, []);
                    break;
                case MapPage:
                    foreach (var flag in new[] { "UnlockMap_Pier", "UnlockMap_Lighthouse", "UnlockMapMaskState_Lighthouse" })
                        flow.playerData!.SetBool(flag, true);
                    flow.playerData!.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
                    runner.StartRoutine(ChooseTheLighthouse());
                    yield return pages.CorAppendPageView(PageViewData.MapView, flow, []);
                    break;
                default:
                    flow.itemId = "brass_key";
                    runner.StartRoutine(CloseThePicture());
                    yield return pages.CorAppendPageView(PageViewData.BagView, flow, []);
                    break;
            }
        }

        /// <summary>Presses the lighthouse's button once the chooser is up, so its card shows.</summary>
        private static IEnumerator ChooseTheLighthouse()
        {
            MapView? chooser;
            while ((chooser = PageViewData.MapView.pageView as MapView) == null || chooser.chapterPage?.flowCtrl == null)
                yield return null;
            var lighthouse = chooser.chapterPage.chapterList.FirstOrDefault(c => c.sceneId == "Lighthouse");
            if (lighthouse?.chapterBtn != null)
                lighthouse.chapterBtn.OnPointerDown(new Loom.UI.PointerEventData());
        }

        /// <summary>The preselection opens the picture panel; the look shows the grid and the details behind it.</summary>
        private static IEnumerator CloseThePicture()
        {
            BagView? bag;
            while ((bag = PageViewData.BagView.pageView as BagView) == null || bag.SelectedItem == null)
                yield return null;
            bag.detailPanel?.SceneObject.SetActive(false);
        }
    }
}
