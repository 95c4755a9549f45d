using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Stage;
using MistyHarbour.WalkMap;
using MistyHarbour.WalkMap.GamePlay;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the walk map (the desktop's "--walk-demo" option, never on the player's way): once the
/// title is up on the real page stack, the lighthouse walk replaces it on a store of its own: the store room by
/// the note, the lamp gallery with the shade close to the player, the player hidden in the wardrobe, the store
/// cellar with the tide chart open, the dark cellar lit only round the player, the cellar gone dark as the
/// monster arrives, the old house's television room, the old house's doors room as the chase reaches it (its line
/// said over its numbered doors, the thing still to follow in), or the workshop with its fuse panel open over the
/// room and saying its opening line.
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
    public const string Chase = "chase";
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
        Chase => Chase,
        Workshop => Workshop,
        _ => null,
    };

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("WalkMapDemo", (pages, runner) => Show(pages, runner, view));

    private static IEnumerator Show(UIManager pages, Component runner, string view)
    {
        var store = RoomLook.HeroStore(view is StoreRoom or Cellar or Dark or Arrival or OldHouse or Chase or Workshop ? 80 : 25);
        store.SetFloat(FlowKeys.PlayerPowerKey, 2);
        var flow = GameSession.flowCtrl!;
        flow.playerData = store;
        // A run creates the catalogue's item keys before any room (reading one creates it); the cellar's pick-ups read them.
        foreach (var item in DataDefine.GetInstance()?.itemDefineList ?? [])
        {
            if (item == null)
                continue;
            _ = store.GetFloat(item.id);
            _ = store.GetFloat(item.id + "AlreadyGet");
        }
        // The old house's television room, the boy still waiting for his bear.
        if (view == OldHouse)
            store.SetFloat(OldHouseGamePlay.DefaultKeyKey, 1f);
        // The chase: the bear given back, the telephone answered, the thing in at the front door behind.
        if (view == Chase)
        {
            store.SetFloat(OldHouseGamePlay.DefaultKeyKey, 1f);
            store.SetFloat(OldHouseGamePlay.DefaultXiongKey, 1f);
            store.SetFloat(OldHouseGamePlay.DefaultYear1998StateKey, 2f);
        }
        var entry = view switch
        {
            StoreRoom => "Lighthouse_Stairs",
            Cellar or Dark or Arrival => "StoreCellar_FromStairs",
            OldHouse => "WMC4S2R3B_FromRoom2",
            Chase => "WMC4S2R2B_FromRoom1",
            Workshop => "Workshop_FromCellar",
            _ => "LampGallery_FromStore",
        };
        Log.Info("walk map demo: " + view);
        return RoomLook.Enter(pages, runner, flow, entry, page => Arrange(page, view));
    }

    /// <summary>Where the look puts the hero and the shade, and the window it opens.</summary>
    private static void Arrange(WalkGame page, string view)
    {
        if (page.CurMap is not { } map || map.GetPlayer() is not { } player)
            return;
        switch (view)
        {
            case StoreRoom:
                player.Visual.PosX = -560;
                break;
            case Gallery:
                player.Visual.PosX = -300;
                // Close, walking off: the look shows the gallery with its shade, not the shade's touches.
                if (map.Monsters.Count > 0)
                {
                    map.Monsters[0].Visual.PosX = 120;
                    map.Monsters[0].Visual.Dir = true;
                }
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
