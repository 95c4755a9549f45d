using System.Collections;
using System.Globalization;
using Loom;
using MV.Avg;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at the attic's scenes (the desktop's "--scene-demo" option, never on the player's way): once
/// the title is up, the ritual or the phone scan plays as its container scene with its story, the keyword
/// questions about the false light play as theirs, the fog night's black screen, the pier's picture between
/// scenes, the keeper's captions, the tide clock's puzzle, the lit lamp's beam or the fog night's films play as
/// theirs, or the attic opens
/// with one of its windows. The ritual starts with its first seven steps set, so its picture shows them at the
/// first write. It runs on a store of its own; nothing is saved for the player.
/// </summary>
public static class SceneGamesDemo
{
    public const string OptionName = "--scene-demo";
    public const string Ritual = "ritual";
    public const string Scan = "scan";
    public const string Keyword = "keyword";

    /// <summary>The log line, followed by the look's word, once a container scene's show has ended.</summary>
    public const string OverLine = "scene demo over: ";

    /// <summary>The container scenes by the word that opens each, with the content template each shows.</summary>
    public static readonly IReadOnlyList<(string Word, string Content)> ContainerScenes =
    [
        (Ritual, "Ritual"), (Scan, "PhoneScan"), (Keyword, "KeywordQuestions"), ("black", "FogNightBlack"), ("cutscene", "PierCutscene"),
        ("caption", "KeeperCaptions"), ("clock", "TideClock"), ("lens", "LampRoom"), ("beam", "LampBeam"), ("films", "FogNightFilm"),
    ];
    public const string AtticEntry = "Attic_FromPuzzles";

    /// <summary>The steps the ritual's look starts with.</summary>
    public const int RitualStepsShown = 7;

    /// <summary>The attic's windows, by the word that opens each.</summary>
    public static readonly IReadOnlyList<(string Word, string Window)> Windows =
    [
        ("frame", "PhotoFrame"), ("classroom", "Classroom"), ("altar", "Altar"), ("sandbag", "Sandbag"), ("diary", "Diary"), ("bed", "Bed"),
    ];

    public static IEnumerable<string> ViewNames => ContainerScenes.Select(c => c.Word).Concat(Windows.Select(w => w.Word));

    /// <summary>The look named by the option's word (the ritual without one); none for a word it does not know.</summary>
    public static string? ParseView(string? word) =>
        word == null ? Ritual : ViewNames.FirstOrDefault(v => string.Equals(v, word, StringComparison.OrdinalIgnoreCase));

    public static void ShowWhenReady(string view) =>
        TitleDemo.RunWhenTitleShows("SceneGamesDemo", (pages, runner) => Show(pages, runner, view));

    private static IEnumerator Show(UIManager pages, Component runner, string view)
    {
        var store = RoomLook.HeroStore();
        var flow = new FlowCtrl { playerData = store };
        GameSession.flowCtrl = flow;
        Log.Info("scene demo: " + view);
        if (ContainerScenes.FirstOrDefault(c => c.Word == view).Content is { } content)
        {
            PrepareStory(store);
            flow.ContainerContentName = content;
            if (view == Ritual)
            {
                for (var k = 1; k <= RitualStepsShown; k++)
                    store.SetBool("RitualStep" + k.ToString(CultureInfo.InvariantCulture), true);
            }
            yield return pages.CorChangePageViewAndShow(PageViewData.ContainerView, flow);
            Log.Info(OverLine + view);
            yield break;
        }
        yield return RoomLook.Enter(pages, runner, flow, AtticEntry, RoomLook.OpenWindow(Windows.First(w => w.Word == view).Window));
    }

    /// <summary>The story player and the demo's story, as a run would have them.</summary>
    internal static void PrepareStory(PlayerData store)
    {
        var game = GameManager.inst;
        if (game == null)
            return;
        game.storyData ??= AssetUtil.LoadStoryData();
        AvgPlayer.IsPlayerMode = true;
        HistoryChatMgr.Init(store);
    }
}
