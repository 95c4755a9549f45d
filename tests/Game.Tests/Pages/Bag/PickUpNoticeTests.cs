using Loom.Rendering;
using Loom.UI;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Flow;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap.Objects;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Bag;

/// <summary>
/// The got-item page of every item the shipped rooms give, shown the way a pick-up shows it: the pick-up's own
/// commands handed to the room, through the walk page's queue, in the shipped game. The page shows the item's
/// picture, name and description, and its Look opens the bag on the item with a picture drawn, never an empty square.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class PickUpNoticeTests
{
    private static MistyHarbour.WalkMap.WalkMap Room => ShippedGame.Room;

    /// <summary>Whether a quad of the image's own sprite is drawn, visibly.</summary>
    private static bool Drawn(Image image) =>
        image.Sprite?.Texture is { } texture && UIDrawPass.Record().Calls.OfType<QuadCall>()
            .Any(c => c.Source == image && c.Quad.Texture == texture && c.Quad.Color.A > 0.5f);

    [Fact]
    public void Every_picked_up_item_shows_its_picture_name_and_text_and_its_look_shows_its_picture()
    {
        using var game = new ShippedGame("pick-up-notices", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "C2_LightTheLamp");
            store.SetString(FlowKeys.CurrentStageSceneName, "C2_S0_StoreRoomDoor");
        });
        game.ClickTitle(p => p.continueGameBtn);
        game.ReadStory("the store-room line");
        game.WaitForWalk("Lighthouse");

        var faults = new List<string>();
        var ids = PickedItemsInBagTests.GivenItems().Select(row => (string)row[0]).ToList();
        Assert.Contains("lamp_wick", ids);
        foreach (var id in ids)
        {
            Room.OnApplyContent(PickUpCommands.Content(id, showNotice: true, getOnlyOnce: false));
            game.Host.StepUntil(() => PageViewData.CommonRewardView.pageView is CommonRewardView { SceneObject.ActiveInHierarchy: true },
                "the got-item page of " + id, 600);
            game.Host.Step(30);
            var reward = (CommonRewardView)PageViewData.CommonRewardView.pageView!;
            var item = ItemCatalogue.Find(id);
            if (item == null)
            {
                faults.Add(id + ": no item of the catalogue");
                game.Driver.Click(reward.btnOk!);
            }
            else
            {
                var name = LocalizationMgr.GetTextOrEmpty(item.itemName);
                var text = LocalizationMgr.GetTextOrEmpty(item.description);
                if (!Drawn(reward.imgIcon!))
                    faults.Add(id + ": the got-item page draws no picture");
                if (name.Length == 0 || !game.Driver.IsShown(name))
                    faults.Add(id + ": the got-item page does not show the name \"" + name + "\"");
                if (text.Length == 0 || !game.Driver.IsShown(text))
                    faults.Add(id + ": the got-item page does not show the text \"" + text + "\"");

                game.Driver.Click(reward.btnCheck!);
                game.Host.StepUntil(() => PageViewData.BagView.pageView is BagView { SceneObject.ActiveInHierarchy: true }, "the bag on " + id, 300);
                game.Host.Step(5);
                var bag = (BagView)PageViewData.BagView.pageView!;
                if (bag.SelectedItem?.id != id)
                    faults.Add(id + ": Look opened the bag on " + (bag.SelectedItem?.id ?? "nothing"));
                if (!Drawn(bag.detailImage!))
                    faults.Add(id + ": Look shows no picture");
                // The picture closes first, then the bag, as a player closes them.
                game.Driver.Click(bag.closeDetailBtn!);
                game.Host.Step(2);
                game.Driver.Click(bag.closeBtn!);
            }
            game.Host.StepUntil(() => ShippedGame.Page is { IsGameRunning: true, IsHandlingMapEvent: false, MapEventList.Count: 0 }
                && game.Pages.GetTopPageViewData() == PageViewData.WalkGame, "the room again after " + id, 600);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
