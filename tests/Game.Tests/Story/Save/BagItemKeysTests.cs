using MistyHarbour.Boot;
using MistyHarbour.Pages;
using MistyHarbour.Pages.Bag;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.State;
using MistyHarbour.Tests.Support;
using MistyHarbour.WalkMap;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// Bag items an earlier build counted under another key: the old house's bear, counted by the key the house reads
/// to know it was found until it had its own. A save of that build loaded by this one holds the bear in the bag while
/// the boy has not had it back, and a save of this build is read as it was written.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class BagItemKeysTests
{
    private const string FoundKey = "WMC4S2Xiong";
    private const string BearItem = "WMC4S2Bear";
    private const string HouseState = "WMC4S2Year1998State";

    [Fact]
    public void A_slot_saved_holding_the_bear_by_the_earlier_build_shows_the_bear_in_the_bag()
    {
        var folder = Fixture.Path("Saves/BearHeld");
        using var game = new ShippedGame("bear-held", beforeBoot: () =>
        {
            Directory.CreateDirectory(SaveLoadManager.SaveFileFolderPath);
            foreach (var file in Directory.GetFiles(folder, "*.json"))
                File.Copy(file, Path.Combine(SaveLoadManager.SaveFileFolderPath, Path.GetFileName(file)), overwrite: true);
        });
        Assert.Equal(SaveLoadManager.GetSaveSlotName(0), SaveLoadManager.GetLastActiveSaveFileName());
        game.ClickTitle(p => p.continueGameBtn);
        game.Host.StepUntil(() => PageViewData.WalkGame.pageView is WalkGame { IsGameRunning: true, CurMap: not null } walk
            && walk.bagBtn is { SceneObject.ActiveInHierarchy: true }, "the walk with its bag", 60 * 30);
        Assert.Equal(1f, ShippedGame.Store.GetFloat(BearItem));
        Assert.Equal(1f, ShippedGame.Store.GetFloat(FoundKey));

        game.Driver.Click(ShippedGame.Page.bagBtn!);
        game.Host.StepUntil(() => PageViewData.BagView.pageView is BagView { IsActiveAndEnabled: true } && game.Pages.GetTopPageViewData() == PageViewData.BagView,
            "the bag", 600);
        var bag = (BagView)PageViewData.BagView.pageView!;
        var itemTab = bag.TabItemsShown.Single(t => t.Data?.tag == BagView.ItemTag);
        game.Driver.Click(itemTab);
        game.Host.Step(5);
        Assert.Contains(bag.TabItems, i => i.id == BearItem);
        game.Driver.Click(bag.Cells.Single(c => c.Data?.id == BearItem));
        game.Host.Step(5);
        Assert.True(game.Driver.IsShown("旧小熊"), string.Join(" | ", game.Driver.VisibleTexts()));
    }

    /// <summary>The found mark, the house's state (1 once the boy has his bear back) and the bear's own entry as saved (none: not written).</summary>
    [Theory]
    [InlineData(1f, 0f, null, 1f)]  // found, not given back, saved before the bear had its key: held
    [InlineData(1f, 1f, null, null)] // given back before: not held
    [InlineData(0f, 0f, null, null)] // not found
    [InlineData(1f, 0f, 0f, 0f)]    // written by this build: as it was
    [InlineData(1f, 1f, 1f, 1f)]
    public void A_run_read_from_its_save_holds_the_bear_as_its_build_counted_it(float found, float state, float? bear, float? held)
    {
        using var world = new TestWorld();
        SaveUpgrade.UpgradeRules = SaveUpgradeRules.FromJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "Settings", "SaveUpgrade.json")));
        var store = new PlayerData();
        store.SetFloat(FoundKey, found);
        store.SetFloat(HouseState, state);
        if (bear is { } count)
            store.SetFloat(BearItem, count);
        Assert.True(SaveLoadManager.SavePlayerData(store, SaveLoadManager.GetSaveSlotName(2)));

        Assert.True(SaveLoadManager.TryLoadProgress(SaveLoadManager.GetSaveSlotName(2), out var run));
        Assert.Equal(held, run.HasFloatKey(BearItem) ? run.GetFloat(BearItem) : null);
        Assert.Equal(found, run.GetFloat(FoundKey));
    }

    [Theory]
    [InlineData("""{ "bagItems": [ { "item": "", "from": "Old" } ] }""")]
    [InlineData("""{ "bagItems": [ { "item": "New" } ] }""")]
    [InlineData("""{ "bagItems": [ { "item": "Same", "from": "Same" } ] }""")]
    public void A_bag_item_rule_without_its_item_or_another_old_key_is_refused(string json) =>
        Assert.Throws<FormatException>(() => SaveUpgradeRules.FromJson(json));
}
