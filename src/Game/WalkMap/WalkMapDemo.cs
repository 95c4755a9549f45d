using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.Stage;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.WalkMap;

/// <summary>
/// A developer's look at the walk map (the desktop's "--walk-demo" option, never on the player's way): once the
/// title is up on the real page stack, the lighthouse walk replaces it on a store of its own: the store room by
/// the note, the lamp gallery with the shade close to the player, the player hidden in the wardrobe, the store
/// cellar with the tide chart open, the dark cellar lit only round the player, the cellar gone dark as the
/// monster arrives, or the workshop with its fuse panel open over the room and saying its opening line.
/// </summary>
public static class WalkMapDemo
{
    public const string OptionName = "--walk-demo";
    public const string StoreRoom = "store";
    public const string Gallery = "gallery";
    public const string Wardrobe = "wardrobe";
    public const string Cellar = "cellar";
    public const string Dark = "dark";
    public const string Arrival = "arrival";
    public const string OldHouse = "oldhouse";
    public const string Workshop = "workshop";

    /// <summary>The view named by the option's word; none for a word it does not know.</summary>
    public static string? ParseView(string? word) => word switch
    {
        null or StoreRoom => StoreRoom,
        Gallery => Gallery,
        Wardrobe => Wardrobe,
        Cellar => Cellar,
        Dark => Dark,
        Arrival => Arrival,
        OldHouse => OldHouse,
        Workshop => Workshop,
        _ => null,
    };

    public static void ShowWhenReady(string view)
    {
        if (GameManager.inst != null)
            GameManager.inst.showPrivacyNotice = false;
        var waiter = new SceneObject("WalkMapDemo");
        waiter.KeepAcrossScenes();
        waiter.AddComponent<WaitForTitle>().view = view;
    }

    private sealed class WaitForTitle : Component
    {
        public string view = StoreRoom;
        private bool started;

        protected override void Update()
        {
            if (started || GameManager.inst?.uiManager is not UIManager pages || pages.GetMainPageViewData() != PageViewData.StartPage
                || LoadManager.CurrentAssetManager == null || GameSession.flowCtrl is not { } flow)
                return;
            started = true;
            StartRoutine(Show(pages, flow));
        }

        private IEnumerator Show(UIManager pages, FlowCtrl flow)
        {
            var store = new PlayerData();
            store.SetString(FlowKeys.CurRole, "mo");
            store.SetFloat(FlowKeys.San, view is StoreRoom or Cellar or Dark or Arrival or OldHouse or Workshop ? 80 : 25);
            store.SetFloat(FlowKeys.PlayerPowerKey, 2);
            flow.playerData = store;
            // A run creates the catalogue's item keys before any room; the cellar's pick-ups read them.
            foreach (var item in DataDefine.GetInstance()?.itemDefineList ?? [])
            {
                if (item == null)
                    continue;
                store.InitFloatData(item.id, 0f);
                store.InitFloatData(item.id + "AlreadyGet", 0f);
            }
            // The old house's television room, the boy still waiting for his bear.
            if (view == OldHouse)
                store.SetFloat(GamePlay.OldHouseGamePlay.DefaultKeyKey, 1f);
            WalkGameUtil.RecordGoToMap(store, view switch
            {
                StoreRoom => "Lighthouse_Stairs",
                Cellar or Dark or Arrival => "StoreCellar_FromStairs",
                OldHouse => "WMC4S2R3B_FromRoom2",
                Workshop => "Workshop_FromCellar",
                _ => "LampGallery_FromStore",
            });
            Log.Info("walk map demo: " + view);
            var walk = StartRoutine(pages.CorChangePageViewAndShow(PageViewData.WalkGame, flow));
            while (PageViewData.WalkGame.pageView is not WalkGame { IsGameRunning: true, CurMap: { } room } && !walk.IsDone)
                yield return null;
            if (PageViewData.WalkGame.pageView is not WalkGame { CurMap: { } map } page || map.GetPlayer() is not { } player)
                yield break;
            switch (view)
            {
                case StoreRoom:
                    player.Visual.PosX = -560;
                    break;
                case Gallery:
                    player.Visual.PosX = -300;
                    if (map.Monsters.Count > 0)
                        map.Monsters[0].Visual.PosX = 120;
                    break;
                case Wardrobe:
                    player.Visual.PosX = -600;
                    page.AddMapEvent("ShowWindow_Wardrobe");
                    break;
                case Cellar:
                    player.Visual.PosX = 120;
                    if (map.Monsters.Count > 0)
                        map.Monsters[0].Visual.PosX = -420;
                    page.AddMapEvent("ShowWindow_Chart");
                    break;
                case Dark:
                    player.Visual.PosX = -300;
                    break;
                case Arrival:
                    player.Visual.PosX = 900;
                    page.AddMapEvent("ShowWindow_MonsterCome");
                    break;
                case OldHouse:
                    player.Visual.PosX = -520;
                    break;
                case Workshop:
                    // The fuse panel still missing its second slider: it says so as it opens.
                    page.AddMapEvent("ShowWindow_SliderPanel");
                    break;
            }
            map.CameraOnTarget(true, 0);
        }
    }
}
