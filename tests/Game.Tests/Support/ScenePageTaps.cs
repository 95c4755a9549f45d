using Loom.UI;
using MistyHarbour.MiniGames.StoryPages;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Drama;
using MistyHarbour.Pages.Endings;

namespace MistyHarbour.Tests.Support;

/// <summary>
/// The tap a player in a hurry gives the page on top while the story waits for it: the phone pages' taps, and on
/// the container page the way on (a picture's skip, a puzzle scene's close, the end of the keyword questions, the
/// next line over the films).
/// </summary>
public static class ScenePageTaps
{
    public static Button? Next(UIManager pages) => PhonePageTaps.Next(pages) ?? ContainerTap(pages);

    private static Button? ContainerTap(UIManager pages)
    {
        static Button? Shown(Button? button) => button is { } b && b.SceneObject.ActiveInHierarchy && b.Interactable ? b : null;
        if (pages.GetTopPageViewData()?.pageView is not ContainerView container)
            return null;
        return container.Content switch
        {
            Cutscenes picture => Shown(picture.skipBtn),
            GameContentScene puzzle => Shown(puzzle.closeBtn),
            TurtleSoupContent questions => Shown(questions.teller?.finishAskBtn),
            VideoListContent films => Shown(films.btn),
            _ => null,
        };
    }
}
