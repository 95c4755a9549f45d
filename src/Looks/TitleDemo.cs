using System.Collections;
using Loom;
using MV.Avg;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Segments;

namespace MistyHarbour.Looks;

/// <summary>
/// How the desktop's demo options (never on the player's way) reach their screen: the game boots as usual, and
/// once the title is up on the real page stack with its assets ready, the look's routine takes over. A look is
/// not a start of the game, so the privacy notice is neither asked for nor recorded in such a run.
/// </summary>
public static class TitleDemo
{
    /// <summary>
    /// Runs <paramref name="show"/> once, when the title shows; it gets the page stack and the waiting component,
    /// on which it may start routines of its own.
    /// </summary>
    public static void RunWhenTitleShows(string name, Func<UIManager, Component, IEnumerator> show)
    {
        if (GameManager.inst != null)
            GameManager.inst.showPrivacyNotice = false;
        var waiter = new SceneObject(name);
        waiter.KeepAcrossScenes();
        waiter.AddComponent<TitleWaiter>().Show = show;
    }

    private sealed class TitleWaiter : Component
    {
        public Func<UIManager, Component, IEnumerator>? Show;
        private bool started;

        protected override void Update()
        {
            if (started || Show == null || GameManager.inst?.uiManager is not UIManager pages || pages.GetMainPageViewData() != PageViewData.StartPage
                || LoadManager.CurrentAssetManager == null || GameSession.flowCtrl == null)
                return;
            started = true;
            StartRoutine(Show(pages, this));
        }
    }
}
