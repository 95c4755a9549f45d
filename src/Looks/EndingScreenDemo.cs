using System.Collections;
using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Endings;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.Looks;

/// <summary>
/// A developer's look at an ending screen (the desktop's "--ending-demo" option, never on the player's way):
/// once the title is up on the real page stack (the privacy notice is skipped for the run and not recorded), the ending's own screen (the dawn's and the fog's) or the shared ending screen replaces it for the named ending,
/// with a store of its own. Its buttons set the flags of a run that is not there; the window is for looking.
/// </summary>
public static class EndingScreenDemo
{
    public const string OptionName = "--ending-demo";
    public const string DefaultEndingId = "SaveCat";

    /// <summary>The endings with a screen of their own, by id, and the container content that is that screen.</summary>
    private static readonly Dictionary<string, string> OwnScreens = new(StringComparer.Ordinal)
    {
        [EndingScreen.DemoEndId] = "DemoEndScene",
        ["FogEnd"] = "DemoFogEndScene",
        ["KilledByKnife"] = "CellarKnifeEnd",
        // The red ghost's scare reports no ending id; the look names it by its content.
        ["RedGhostEnd"] = "RedGhostEnd",
    };

    public static void ShowWhenReady(string gameEndId) => TitleDemo.RunWhenTitleShows("EndingScreenDemo", (pages, _) => Show(pages, gameEndId));

    private static IEnumerator Show(UIManager pages, string gameEndId)
    {
        var flow = new FlowCtrl { playerData = new PlayerData() };
        flow.ContainerContentName = OwnScreens.GetValueOrDefault(gameEndId, "CommonGameEnd");
        flow.CommonGameEndID = gameEndId;
        Log.Info("ending screen demo: " + gameEndId);
        yield return pages.CorChangePageViewAndShow(PageViewData.ContainerView, flow);
    }
}
