using Loom;
using Loom.Content;
using MistyHarbour.Pages;
using MistyHarbour.Pages.WebSite;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using MistyHarbour.Story.Segments;
using MistyHarbour.Tests.Support;
using Morvell.Asset;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Pages.Home;

/// <summary>
/// The home's events played in the shipped game: the forum opened over the home is built from what was decoded
/// on workers, and the evening story after it finds its first picture decoded when the forum closes.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HomeEventsAheadTests
{
    internal static IEnumerable<Bundle> Bundles => LoadManager.CurrentAssetManager!.assetCore.Bundles;

    /// <summary>Whether a bundle's record of loads names the address (records give a bundle's own path).</summary>
    internal static bool Listed(IEnumerable<string> record, string address) =>
        record.Any(entry => entry == address || entry.EndsWith("/" + address, StringComparison.Ordinal));

    /// <summary>The template at the address and everything it and the templates it names name.</summary>
    private static List<string> Named(string address)
    {
        var found = new List<string> { address };
        for (var i = 0; i < found.Count; i++)
        {
            if (!found[i].EndsWith(".prefab", StringComparison.Ordinal) || AssetResolver.Current.Resolve(found[i], typeof(Template)) is not Template template)
                continue;
            found.AddRange(template.ReferencedAddresses().Where(named => !found.Contains(named)));
        }
        return found;
    }

    [Fact]
    public void The_forum_over_the_home_and_the_evening_story_after_it_take_what_was_read_ahead()
    {
        using var game = new ShippedGame("home-ahead", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
            store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
            store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
            store.AppendString(FlowKeys.EnterHomeEventList, "WatchWebSite_WatchLunTan2");
            store.AppendString(FlowKeys.EnterHomeEventList, "Avg_home_evening");
        }, beforeBoot: () => SaveLoadManager.SetGlobalBoolData(WebSiteScene.GuideKey, true));
        var (host, driver, pages) = (game.Host, game.Driver, game.Pages);
        game.ClickTitle(title => title.continueGameBtn);
        // The home is built under the cover; its events begin once the cover has gone.
        host.StepUntil(() => PageViewData.HomeScene.IsLoaded && pages.transitionView!.Alpha > 0f, "the home under the cover", 60 * 60);
        Assert.Null(PageViewData.WebSiteScene.pageView);
        var marks = Bundles.Select(b => (Record: b.decodedOnLoop, Count: b.decodedOnLoop.Count)).ToList();
        host.StepUntil(() => pages.GetTopPageViewData() == PageViewData.WebSiteScene && PageViewData.WebSiteScene.pageView is { IsActiveAndEnabled: true },
            "the forum over the home", 60 * 60);

        // Nothing the forum's template names was decoded by the frame that built it (a bundle opened again meanwhile
        // keeps a record of its own).
        var onLoop = Bundles.Select(b => b.decodedOnLoop).Distinct(ReferenceEqualityComparer.Instance).Cast<IReadOnlyList<string>>()
            .SelectMany(record => record.Skip(marks.FirstOrDefault(m => ReferenceEquals(m.Record, record)).Count)).ToList();
        var forumParts = Named(PageViewData.WebSiteScene.templatePath);
        Assert.Contains(forumParts, part => part.EndsWith(".png", StringComparison.Ordinal));
        foreach (var part in forumParts)
            Assert.False(Listed(onLoop, part), part + " was decoded on the loop");
        // Loads nobody read ahead are listed, so the check above can see one.
        Assert.Contains(Bundles, b => b.decodedOnLoop.Count > 0);

        var background = GameManager.inst!.storyData!.storyNodeDataList.Single(n => n.id == "home_evening").dialogueData!.backgroundData!.path!;
        var forum = (WebSiteScene)PageViewData.WebSiteScene.pageView!;
        driver.Click(forum.closeBtn!);
        host.StepUntil(() => World.FindAll<BackgroundDisplayer>().Any(b => b.lastBackgroundData?.path == background), "the evening's first picture", 60 * 30);

        // Its decode was started while the forum was up, so its load did not wait for it, nor decode it itself.
        Assert.False(Listed(Bundles.SelectMany(b => b.waitedOnLoop), background), background + " was waited for");
        Assert.False(Listed(Bundles.SelectMany(b => b.decodedOnLoop), background), background + " was decoded on the loop");
    }

    /// <summary>
    /// The home's data assets (its figure's animation graph) are decoded while the cover fades in, a frame that shows
    /// only the fade, rather than by the build, which would decode them in its own already full frame.
    /// </summary>
    [Fact]
    public void The_homes_data_assets_are_decoded_before_its_build()
    {
        using var game = new ShippedGame("home-data-ahead", store =>
        {
            store.SetString(FlowKeys.CurrentStageName, "F1_HarbourDays");
            store.SetFloat(FlowKeys.CurrentFreeStageInitFlag, 1f);
            store.SetString(FlowKeys.PlayerPosition, "PlayerPosition_HomeScene");
        });
        var (host, pages) = (game.Host, game.Pages);
        var dataParts = Named(PageViewData.HomeScene.templatePath).Where(part => part.EndsWith(".asset", StringComparison.Ordinal)).ToList();
        Assert.Contains("Walker/RunnerAnimator.asset", dataParts);
        var marks = Bundles.Select(b => (Record: b.decodedOnLoop, Count: b.decodedOnLoop.Count)).ToList();

        game.ClickTitle(title => title.continueGameBtn);
        host.StepUntil(() => PageViewData.HomeScene.IsLoaded, "the home built", 60 * 60);

        var onLoop = Bundles.Select(b => b.decodedOnLoop).Distinct(ReferenceEqualityComparer.Instance).Cast<IReadOnlyList<string>>()
            .SelectMany(record => record.Skip(marks.FirstOrDefault(m => ReferenceEquals(m.Record, record)).Count)).ToList();
        foreach (var part in dataParts)
            Assert.False(Listed(onLoop, part), part + " was decoded by the home's build");
        // Loads nobody read ahead are listed, so the check above can see one.
        Assert.Contains(Bundles, b => b.decodedOnLoop.Count > 0);
    }
}
