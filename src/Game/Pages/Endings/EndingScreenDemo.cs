using System.Collections;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;
using MistyHarbour.Story.State;
using MV.Avg;

namespace MistyHarbour.Pages.Endings;

/// <summary>
/// A developer's look at an ending screen (the desktop's "--ending-demo" option, never on the player's way):
/// once the title is up on the real page stack (the privacy notice is skipped for the run and not recorded), the shared ending screen replaces it for the named ending,
/// with a store of its own. Its buttons set the flags of a run that is not there; the window is for looking.
/// </summary>
public static class EndingScreenDemo
{
    public const string OptionName = "--ending-demo";
    public const string DefaultEndingId = "SaveCat";

    public static void ShowWhenReady(string gameEndId)
    {
        // A look at one screen, not a start of the game: the notice is neither asked for nor recorded in this run.
        if (GameManager.inst != null)
            GameManager.inst.showPrivacyNotice = false;
        var waiter = new SceneObject("EndingScreenDemo");
        waiter.KeepAcrossScenes();
        waiter.AddComponent<WaitForTitle>().gameEndId = gameEndId;
    }

    private sealed class WaitForTitle : Component
    {
        public string gameEndId = DefaultEndingId;
        private bool started;

        protected override void Update()
        {
            if (started || GameManager.inst?.uiManager is not UIManager pages || pages.GetMainPageViewData() != PageViewData.StartPage
                || LoadManager.CurrentAssetManager == null || GameSession.flowCtrl == null)
                return;
            started = true;
            StartRoutine(Show(pages));
        }

        private IEnumerator Show(UIManager pages)
        {
            var flow = new FlowCtrl { playerData = new PlayerData() };
            flow.ContainerContentName = "CommonGameEnd";
            flow.CommonGameEndID = gameEndId;
            Log.Info("ending screen demo: " + gameEndId);
            yield return pages.CorChangePageViewAndShow(PageViewData.ContainerView, flow);
        }
    }
}
