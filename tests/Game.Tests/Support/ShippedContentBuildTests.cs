/*
 * Tests the guards that keep test runs from spoiling shared or personal files. The first two tests
 * use the process-wide build cached by ShippedContentBuild, and the second damages it on purpose,
 * relying on Verify to drop it from the cache. The snapshot cases write only into a temporary
 * folder of their own, and the last test passes paths to PlayerFolderGuard without writing to
 * them.
 */
using Xunit;

namespace MistyHarbour.Tests.Support;

/// <summary>The shared build of the shipped content, and the checks that keep tests from writing where they must not.</summary>
[Collection(WorldCollection.Name)]
public sealed class ShippedContentBuildTests
{
    [Fact]
    public void Fixtures_that_read_the_shipped_content_share_one_build_of_it()
    {
        var first = ShippedContentBuild.Take();
        var second = ShippedContentBuild.Take();

        // Take hands back the cached object while the content tree's digest stays the same, so an
        // edit to the tree between the two calls would break this.
        Assert.Same(first, second);
        Assert.Equal(ShippedContentBuild.DigestOf(MistyHarbour.Boot.ContentLocator.FindRoot()!), first.Digest);
        Assert.True(File.Exists(Path.Combine(first.Folder, global::Morvell.Asset.Manifest.FileName)), first.Folder);
        first.Verify();
    }

    [Fact]
    public void A_test_that_writes_into_the_shared_build_fails_and_the_tests_after_it_get_a_clean_one()
    {
        var spoiled = ShippedContentBuild.Take();
        var manifest = Path.Combine(spoiled.Folder, global::Morvell.Asset.Manifest.FileName);
        File.AppendAllText(manifest, " ");

        // Verify clears the cached build before it rethrows. The content tree's digest has not
        // changed, so without that step the Take below would return the spoiled folder again.
        var failure = Assert.Throws<InvalidOperationException>(spoiled.Verify);
        Assert.Contains("shared content build", failure.Message, StringComparison.Ordinal);
        Assert.Contains("changed " + global::Morvell.Asset.Manifest.FileName, failure.Message, StringComparison.Ordinal);

        var fresh = ShippedContentBuild.Take();
        Assert.NotSame(spoiled, fresh);
        Assert.NotEqual(spoiled.Folder, fresh.Folder);
        fresh.Verify();
    }

    /// <summary>
    /// Expected paths use Path.Combine because the snapshot reports them with the platform's own
    /// separator.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Writes => new()
    {
        { "a new file", folder => File.WriteAllText(Path.Combine(folder, "prefs.json"), "{}"), "added prefs.json" },
        { "a file rewritten", folder => File.AppendAllText(Path.Combine(folder, "Saves", "save.json"), "!"), "changed " + Path.Combine("Saves", "save.json") },
        { "a file deleted", folder => File.Delete(Path.Combine(folder, "Saves", "save.json")), "removed " + Path.Combine("Saves", "save.json") },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_snapshot_names_what_was_written_into_its_folder(string what, Action<string> write, string change)
    {
        using var folder = new TempFolder();
        folder.Write("Saves/save.json", "{}");
        var before = FolderSnapshot.Take(folder.Path);
        // Passing here first shows that the later throw comes from the write.
        FolderSnapshot.Unchanged(before, "untouched");

        write(folder.Path);

        var failure = Assert.Throws<InvalidOperationException>(() => FolderSnapshot.Unchanged(before, "written"));
        Assert.True(failure.Message.Contains(change, StringComparison.Ordinal), what + ": " + failure.Message);
        // Exactly one change may be listed: deleting save.json leaves Saves empty, yet only the
        // file is reported.
        Assert.Equal([change], FolderSnapshot.Take(folder.Path).ChangesSince(before));
    }

    [Fact]
    public void A_world_whose_data_folder_is_the_players_own_fails_its_fixture()
    {
        using var host = Loom.Headless.HeadlessHost.Create();
        PlayerFolderGuard.Verify();
        var players = PlayerFolderGuard.PlayersFolder;
        Assert.False(Loom.Headless.TestRunFolder.Holds(players), players);

        // Checked without the world's folder, whose reading would make the player's folder.
        foreach (var folder in new[] { players, Path.Combine(players, "Saves") })
        {
            var failure = Assert.Throws<InvalidOperationException>(() => PlayerFolderGuard.Check(folder));
            Assert.Contains("player's own data folder", failure.Message, StringComparison.Ordinal);
        }
        PlayerFolderGuard.Check(host.PersistentFolder);
        // A sibling folder that merely begins with the same text must pass, which a bare prefix
        // comparison would refuse.
        PlayerFolderGuard.Check(players + "-elsewhere");
    }
}
