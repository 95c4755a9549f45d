using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Home;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// The home the map names Yue's House draws her house: by day and by night its lamplit window stands on the home's
/// picture at Mo's back, clear of his figure.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeHouseTests
{
    /// <summary>The house's window on the screen, from the bottom left, in the 1920x1080 layout.</summary>
    private static readonly System.Numerics.Vector2 Window = new(110, 1080 - 600);

    [Fact]
    public void The_homes_pictures_draw_the_houses_lit_window_beside_Mo()
    {
        using var game = new ShippedGame("home-house", store => ShippedGame.AtHomeWithMap(store, "Pier"));
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => PageViewData.HomeScene.pageView is HomeScene { IsSavable: true }, "the home", 900);
        var home = (HomeScene)PageViewData.HomeScene.pageView!;

        foreach (var background in new[] { home.dayBackground!, home.nightBackground! })
        {
            var picture = background.GetComponent<Image>()!.Sprite!.Texture;
            var screen = background.RectTransform!.WorldRect;
            var at = picture.GetPixelBilinear((Window.X - screen.X) / screen.Width, (Window.Y - screen.Y) / screen.Height);
            Assert.True(at.R > 0.7f && at.R > at.B + 0.25f, background.Name + " shows " + at + " where the house's window stands");
        }
        var figure = home.SceneObject.Find("Figure")!.RectTransform!.WorldRect;
        Assert.True(Window.X + 60 < figure.X, "the house's window stands clear of Mo at " + figure);
    }
}
