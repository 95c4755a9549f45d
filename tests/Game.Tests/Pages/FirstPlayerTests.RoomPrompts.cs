using Loom;
using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// What a room shows a first player as they use it: the got-item page of the cellar's first pick-up, with its
/// picture, name and text.
/// </summary>
public sealed partial class FirstPlayerTests
{
    [Fact]
    public void The_cellars_first_pick_up_shows_its_picture_name_and_text()
    {
        using var game = ContinueAtTheLighthouse();
        Walk(game, "CellarDoor", "StoreCellar");
        var matches = Item("Matches");
        game.Driver.KeyDown(Key.D);
        try
        {
            game.Host.StepUntil(() => Room.CurrentItem == matches, "the walk to the matches", 60 * 40);
        }
        finally
        {
            game.Driver.KeyUp(Key.D);
        }
        game.Host.Step(2);
        game.Driver.PressKey(Key.E);
        game.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is CommonRewardView { SceneObject.ActiveInHierarchy: true }, "the got-item page", 600);
        game.Host.StepSeconds(1);

        var page = (CommonRewardView)PageViewData.CommonRewardView.pageView!;
        Assert.True(game.Driver.IsShown("火柴"));
        Assert.True(game.Driver.IsShown("受潮的火柴，还能划燃几根。"));
        // The picture is drawn, not merely set: a quad of the icon's own sprite, seen.
        var icon = UIDrawPass.Record().Calls.OfType<QuadCall>().Where(c => c.Source == page.imgIcon).ToList();
        Assert.NotNull(page.imgIcon!.Sprite);
        Assert.Contains(icon, c => c.Quad.Texture != null && c.Quad.Texture == page.imgIcon.Sprite!.Texture && c.Quad.Color.A > 0.5f);
    }
}
