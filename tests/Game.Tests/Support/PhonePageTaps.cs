using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Chat;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Pages.Notices;
using MistyHarbour.Pages.WebSite;

namespace MistyHarbour.Tests.Support;

/// <summary>The tap a player gives the phone page on top while the story waits for it.</summary>
public static class PhonePageTaps
{
    /// <summary>What the phone page on top waits for: its guide first, then sending the owner's messages and closing.</summary>
    public static Button? Next(UIManager pages)
    {
        static Button? Shown(Button? button) => button is { } b && b.SceneObject.ActiveInHierarchy ? b : null;
        static Button? Guide(GuideView? guide) => Shown(guide?.btnGuide);
        return pages.GetTopPageViewData()?.pageView switch
        {
            // The input bar sends the owner's waiting message, hurries the others and, once the talk is over, closes.
            ChatView chat => Guide(chat.guideView) ?? Shown(chat.btnInput),
            WebSiteScene site => Guide(site.guideView) ?? Shown(site.buyBtn) ?? Shown(site.closeBtn),
            ClueCollectionView board => Shown(board.closeBtn),
            _ => null,
        };
    }
}
