/*
 * Plays the shipped game from its title page until two animated portraits have been on screen,
 * then checks where their content was decoded. While the reader taps through the story, the test
 * gathers the names of the portraits shown and the addresses listed as read ahead. Afterwards it
 * compares both with the lists the bundles keep of what was decoded on the loop: neither a
 * portrait's template nor a figure it names may be there.
 */
using Loom;
using Loom.Content;
using MistyHarbour.Pages.Start;
using MistyHarbour.Pages;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Screen;
using MistyHarbour.Tests.Support;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Story.Player;

/// <summary>The animated portraits of the coming lines are decoded on workers before their lines show them.</summary>
[Collection(WorldCollection.Name)]
public sealed class StoryFiguresAheadTests : IDisposable
{
    private readonly ShippedGame game = new("figures-ahead");

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_figures_the_story_shows_are_read_ahead_and_not_decoded_in_their_frame()
    {
        // The next thing to tap is the story's next line while a segment is being told; failing
        // that a tap on the phone page, and failing that the bed.
        var reader = new StoryReader(game.Host, game.Driver, game.Pages,
            () => (StoryReader.Player is { IsTelling: true } ? StoryReader.NextLine() : null) ?? PhonePageTaps.Next(game.Pages) ?? StoryReader.Bed(game.Pages))
        {
            Answer = choice => choice.Items.FirstOrDefault(item => item.button is { Interactable: true })
                ?? throw new InvalidOperationException("no open option at the choice"),
        };
        game.Driver.Click(((StartPage)PageViewData.StartPage.pageView!).newGameBtn!);
        var shown = new HashSet<string>(StringComparer.Ordinal);
        var readAhead = new HashSet<string>(StringComparer.Ordinal);

        reader.ReadUntil(() =>
        {
            // Added up at every check, so an address listed only for a while still counts at the
            // end.
            readAhead.UnionWith(StoryFiguresAhead.Addresses);
            foreach (var figure in World.FindAll<PortraitRole>().Where(f => f.SceneObject.ActiveInHierarchy))
                shown.Add(figure.SceneObject.Name);
            return shown.Count >= 2;
        }, "two animated portraits on the story screen");

        // Neither the portraits' templates nor the figures they name were decoded by the frame that showed them.
        var manager = LoadManager.CurrentAssetManager!;
        // Copied before the templates are resolved below, so the test's own loads cannot enter the
        // set.
        var onLoop = manager.assetCore.Bundles.SelectMany(b => b.decodedOnLoop).ToHashSet(StringComparer.Ordinal);
        var figures = 0;
        foreach (var name in shown)
        {
            var address = AssetUtil.DynamicPortraitAddress(name + ".prefab")!;
            // The entries of decodedOnLoop carry the manager's path prefix, while the read-ahead
            // addresses do not.
            Assert.DoesNotContain(manager.pathPre + address, onLoop);
            var template = Assert.IsType<Template>(AssetResolver.Current.Resolve(address, typeof(Template)));
            foreach (var named in template.ReferencedAddresses().Where(n => n.EndsWith(".figure", StringComparison.Ordinal)))
            {
                figures++;
                Assert.DoesNotContain(manager.pathPre + named, onLoop);
            }
            Assert.Contains(address, readAhead);
        }
        // Without this, templates that name no figures would let the inner loop pass having
        // checked nothing.
        Assert.True(figures >= 2, "the portraits name their figures");
        // Loads nobody read ahead are listed, so the check above can see one.
        Assert.NotEmpty(onLoop);
    }
}
