using Loom;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.GamePlay;
using Xunit;

namespace MistyHarbour.Tests.Pages;

/// <summary>
/// The first E a player presses at a door or a thing, on the frame its prompt comes up, with the walking key still
/// held from the walk there: just after a line, on the way from a room's entry, and just after a save.
/// </summary>
public sealed partial class FirstPlayerTests
{
    /// <summary>Holds D until the item's prompt is drawn and presses E on that frame, D still held.</summary>
    private static void PressEAsItsPromptComes(ShippedGame game, string name)
    {
        var item = Item(name);
        game.Driver.KeyDown(Key.D);
        try
        {
            game.Host.StepUntil(() => item.interactiveBtn!.SceneObject.ActiveInHierarchy, "the prompt of " + name, 60 * 40);
            game.Driver.PressKey(Key.E);
        }
        finally
        {
            game.Driver.KeyUp(Key.D);
        }
    }

    [Fact]
    public void The_gallery_door_takes_the_first_E_after_the_store_rooms_line_with_the_walk_still_held()
    {
        using var game = ContinueAtTheLighthouse("first-press-gallery", store => store.SetFloat("WMDemoGalleryDoor", 1f));
        PressEAsItsPromptComes(game, "Door");
        game.WaitForWalk("LampGallery");
    }

    [Fact]
    public void After_a_save_in_the_forest_the_first_E_at_the_axe_picks_it_up()
    {
        using var game = InTheForest("first-press-forest", store => store.SetFloat(ForestGamePlay.key_BirdState, 1f));
        game.SaveToFirstSlot();
        PressEAsItsPromptComes(game, "Axe");
        game.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is CommonRewardView { SceneObject.ActiveInHierarchy: true },
            "the axe's got-item page after the first E", 600);
    }
}
