/*
 * Opens the two links of the privacy notice by keys, in a game booted without the notice agreed
 * to. The test first waits for the focus to settle on the acceptance, then tabs to each link,
 * presses its key and compares the address opened with the link's own id. The notice must stay up
 * throughout, as the second link is reached from the first.
 */
using Loom;
using Loom.UI;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>The privacy notice by keys: its links take the ring and open as a click opens them; the acceptance is where the ring starts.</summary>
public sealed partial class ScreensByKeysTests
{
    [Fact]
    public void The_privacy_notice_s_links_take_the_ring_and_open_by_enter_and_space()
    {
        using var game = new ShippedGame("screens-by-keys-privacy", agree: false);
        PrivacyNotice? notice = null;
        // The search runs again at each check, so notice holds the instance that met the
        // condition.
        game.Host.StepUntil(() => (notice = World.FindFirst<PrivacyNotice>()) is { SceneObject.ActiveInHierarchy: true }
            && Focused != null && !KeyboardFocus.Current.IsSettling, "the privacy notice with its first focus", 60 * 60);
        Assert.Same(notice!.confirmBtn, Focused);
        var label = notice.glyphicLink!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(2, label.Links.Count);

        foreach (var (link, key) in new[] { (0, Key.Enter), (1, Key.Space) })
        {
            // The number is both the suffix of the child's name and the index into label.Links,
            // here 0 by Enter and 1 by Space.
            var target = notice.glyphicLink.SceneObject.FindChild(GlyphicLink.LinkKeyName + link)?.GetComponent<KeyboardPiece>();
            Assert.NotNull(target);
            TabTo(game, target, "the notice's link " + link);
            FocusRing.AssertOn(target, "the notice's link " + link);
            game.Driver.PressKey(key);
            game.Host.Step(2);
            Assert.Equal(label.Links[link].Id, Application.LastOpenedUrl);
            Assert.True(notice.SceneObject.ActiveInHierarchy, "opening a link closed the notice");
            FocusRing.AssertOn(target, "the notice's link " + link + " after it opened");
        }
    }
}
