using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The save icon, its unsavable mark and the menu button stand over a picture, never alone on a black screen: while
/// a page changes the cover hides them with the rest, and a page that is still black under them (a story page
/// before its first picture) does not show them yet.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HudOverBlackTests
{
    public static TheoryData<string, string> Roads => new()
    {
        // From the dawn's film to the harbour office's night: a container scene hands over to a story page.
        { "C3_Dawn", "C3_S1_ShipsReturn" },
        // A new game's first story page, after the title.
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void The_save_icon_and_menu_button_never_stand_alone_on_black(string line, string scene)
    {
        using var game = line.Length == 0
            ? new ShippedGame("hud-black-new")
            : new ShippedGame("hud-black-" + scene, store =>
            {
                store.SetString(FlowKeys.CurrentStageName, line);
                store.SetString(FlowKeys.CurrentStageSceneName, scene);
            });
        game.ClickTitle(p => line.Length == 0 ? p.newGameBtn : p.continueGameBtn);
        var hudSeen = 0;
        var blackFrames = new List<int>();
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            game.Host.Step();
            var drawn = UIDrawPass.Record();
            var hud = FirstHudCall(drawn, game.Pages);
            if (hud < 0)
                continue;
            hudSeen++;
            if (!PictureUnder(drawn, hud, game.Pages))
                blackFrames.Add(frame);
            if (game.Pages.GetMainPageViewData() == PageViewData.AvgScene && hudSeen > 120)
                break;
        }
        Assert.True(hudSeen > 0, "the save icon and the menu button came up");
        Assert.True(blackFrames.Count == 0, "alone on black at frames " + string.Join(", ", blackFrames));
    }

    /// <summary>The index of the first drawn call of the save icon, its mark or the menu button; -1 when none is drawn.</summary>
    private static int FirstHudCall(DrawRecorder drawn, UIManager pages)
    {
        SceneObject?[] hud = [pages.saveBtn?.SceneObject, pages.unsavableFlag, pages.menuBtn?.SceneObject];
        for (var i = 0; i < drawn.Calls.Count; i++)
        {
            if (hud.Any(h => h != null && drawn.Calls[i].Source.SceneObject.IsChildOf(h!)))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether something lies under the call that is no black screen: a picture or a coloured ground over the whole
    /// screen, or the page cover part-way (which dims the icons with the rest).
    /// </summary>
    private static bool PictureUnder(DrawRecorder drawn, int before, UIManager pages)
    {
        var screen = drawn.LogicalSize;
        for (var i = 0; i < before; i++)
        {
            if (drawn.Calls[i] is not QuadCall { Quad: var quad })
                continue;
            if (quad.Size.X < screen.X - 1f || quad.Size.Y < screen.Y - 1f || quad.Color.A < 0.5f)
                continue;
            var dark = quad.Color.R < 0.05f && quad.Color.G < 0.05f && quad.Color.B < 0.05f;
            if (quad.Texture != null || !dark)
                return true;
        }
        return pages.transitionView is { Alpha: > 0f };
    }
}
