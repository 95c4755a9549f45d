/*
 * Checks how AssetCore resolves bundles, counts references and caches assets, and how AssetManager
 * and its groups build on that. The tests usually take a core and a fake opener from
 * Catalogues.Build, where a row such as "A>B B" declares bundle A depending on B, then load paths
 * such as "A/1" and read Ref, loaded or the opener's counters. Others fill in a manifest by hand
 * or start from an unavailable manager. Warnings are read from static log state, which is reset
 * before a test body runs.
 */
using Loom;
using Morvell.Asset;
using Vesk.Asset;
using Xunit;

namespace MistyHarbour.Tests.Framework.Morvell.Asset;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because the log state is
/// static: a warning from a parallel test would break the Assert.Single checks.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class CatalogueTests
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so this runs before each InlineData row as
    /// well.
    /// </summary>
    public CatalogueTests() => ConsoleLines.Reset();

    private static IEnumerable<string> Closure(AssetCore core, string name) => core.GetBundleWithName(name)!.depBundles.Select(b => b.name);

    /// <summary>
    /// In "A&gt;B,D B&gt;C C D&gt;C" C is reached through B before D is visited, giving B,C,D where
    /// a breadth-first walk would give B,D,C. The cyclic rows show that the walk ends and leaves
    /// the root out: from B, "B&gt;C C&gt;B" gives just C, and "A&gt;A" gives an empty closure.
    /// </summary>
    [Theory]
    [InlineData("A>B B>C C", "A", "B,C")]
    [InlineData("A>B B>A", "A", "B")]
    [InlineData("A>B B>A", "B", "A")]
    [InlineData("A>B,D B>C C D>C", "A", "B,C,D")]
    [InlineData("A>A B", "A", "")]
    [InlineData("A>C,B B>C C>B", "B", "C")]
    public void Closures_are_depth_first_each_bundle_once_never_the_root(string rows, string root, string expected)
    {
        var (core, _, _) = Catalogues.Build(rows);
        Assert.Equal(expected, string.Join(",", Closure(core, root)));
    }

    [Fact]
    public void Bundle_files_lie_in_the_folder_the_row_names()
    {
        var manifest = Catalogues.Rows("A B");
        // Only B is switched off streaming, so A must resolve under the first folder given to
        // Options.Create and B under the second.
        manifest.bundles[1].isStreaming = false;
        var core = new AssetCore(Options.Create(manifest, "/s/Bundles", "/p/Bundles"));
        Assert.Equal(Path.Combine("/s/Bundles", "A_" + Catalogues.Hash("A") + ".bundle"), core.GetBundleWithName("A")!.filepath);
        Assert.Equal(Path.Combine("/p/Bundles", "B_" + Catalogues.Hash("B") + ".bundle"), core.GetBundleWithName("B")!.filepath);
        Assert.Same(core.GetBundleWithName("B"), core.GetBundleWithPath("B/3"));
        Assert.Null(core.GetBundleWithPath("C/1"));
    }

    [Fact]
    public void One_path_asked_for_as_two_types_is_cached_per_type_in_the_bundle()
    {
        var (core, opener, _) = Catalogues.Build("A");
        var first = core.LoadAsset("A/1", typeof(FakeAsset));
        Assert.Same(first, core.LoadAsset("A/1", typeof(FakeAsset)));
        Assert.IsType<OtherAsset>(core.LoadAsset("A/1", typeof(OtherAsset)));
        // Three loads but two opener calls: the repeated FakeAsset request comes from the cache,
        // while OtherAsset needs its own load. Ref still reaches 3, because a cache hit takes a
        // reference too.
        Assert.Equal(2, opener.AssetLoads);
        Assert.Equal(3, core.GetBundleWithName("A")!.Ref);
    }

    [Fact]
    public void A_path_no_bundle_holds_loads_none_without_a_reference()
    {
        var (core, opener, _) = Catalogues.Build("A");
        Assert.Null(core.LoadAsset("Z/1", typeof(FakeAsset)));
        Assert.Empty(opener.Opens);
        // Releasing a path outside the catalogue is silent, unlike releasing too often from a
        // bundle that exists.
        core.UnLoadAsset("Z/1");
        Assert.Empty(ConsoleLines.Asset(LogLevel.Warning));
    }

    [Fact]
    public void Typed_loads_cast_or_raise_and_keep_none()
    {
        var (core, _, _) = Catalogues.Build("A");
        var manager = new AssetManager("", core, AssetMode.Local);
        // The manager was constructed with Local, yet it reports Bundle when it is given a core.
        Assert.Equal(AssetMode.Bundle, manager.mode);
        Assert.IsType<FakeAsset>(manager.LoadAsset<FakeAsset>("A/1"));
        Assert.Null(manager.LoadAsset<FakeAsset>("Z/1"));
        // A load that finds nothing returns null, whereas an asset of the wrong type, as for A/3,
        // raises InvalidCastException.
        Assert.Null(manager.LoadAsset<string>("A/2"));
        Assert.Throws<InvalidCastException>(() => manager.LoadAsset<FakeAsset>("A/3"));
    }

    [Fact]
    public void The_manager_puts_its_prefix_before_every_path()
    {
        var manifest = new Manifest { bundles = [new ManifestBundle { name = "ui", hash = Catalogues.Hash("ui"), assets = ["Assets/AVG/BundleResources/UI/lamp.png"] }] };
        var opener = new FakeOpener();
        var core = new AssetCore(Options.Create(manifest, "/s", "/p").SetAssetPackOpener(opener));
        var manager = new AssetManager("Assets/AVG/BundleResources/", core, AssetMode.Bundle);

        var asset = Assert.IsType<FakeAsset>(manager.LoadAsset<FakeAsset>("UI/lamp.png"));
        Assert.Equal("Assets/AVG/BundleResources/UI/lamp.png", asset.Path);
        // Unloading must add the same prefix as loading. Without it the path would match no bundle
        // and Ref would stay at 1.
        manager.UnloadAsset("UI/lamp.png");
        Assert.Equal(0, core.GetBundleWithName("ui")!.Ref);
    }

    [Fact]
    public void An_over_release_logs_a_warning_naming_the_path()
    {
        var (core, _, _) = Catalogues.Build("A");
        core.LoadAsset("A/1", typeof(FakeAsset));
        core.UnLoadAsset("A/1");
        // Ref is already 0 after the first release, so this one must warn and leave the count at 0
        // rather than take it to -1.
        core.UnLoadAsset("A/2");
        Assert.Equal(0, core.GetBundleWithName("A")!.Ref);
        var warning = Assert.Single(ConsoleLines.Asset(LogLevel.Warning));
        Assert.Contains("A/2", warning.Message);
    }

    [Fact]
    public void A_missing_sub_asset_gives_its_reference_back_before_raising()
    {
        var (core, _, _) = Catalogues.Build("A>B B");
        var manager = new AssetManager("", core, AssetMode.Bundle);

        Assert.Equal("A/1#walk", manager.LoadSubAsset<FakeAsset>("A/1", "walk")!.Path);
        Assert.Equal(1, core.GetBundleWithName("A")!.Ref);
        Assert.Throws<KeyNotFoundException>(() => manager.LoadSubAsset<FakeAsset>("A/1", "run"));
        Assert.Throws<KeyNotFoundException>(() => manager.LoadSubAsset<FakeAsset>("A/1", "run"));
        // Still 1, held by the "walk" load: both failed calls returned what they took. B is also
        // at 1, since A's closure holds it once however many loads A serves.
        Assert.Equal(1, core.GetBundleWithName("A")!.Ref);
        Assert.Equal(1, core.GetBundleWithName("B")!.Ref);
    }

    [Fact]
    public void A_missing_sub_asset_of_a_closed_bundle_leaves_it_closable()
    {
        var (core, opener, _) = Catalogues.Build("A>B B");
        Assert.Throws<KeyNotFoundException>(() => core.LoadSubAsset("A/1", "run", typeof(FakeAsset)));
        // A reference leaked by the failed load would keep A, and through it B, open here.
        core.Clean(100, true);
        Assert.All(core.Bundles, b => Assert.False(b.loaded));
        Assert.Equal(1, opener.CloseCount("B"));
    }

    [Fact]
    public void Two_sub_assets_of_one_name_keep_the_first_and_log()
    {
        var (core, opener, _) = Catalogues.Build("A");
        // The names must be replaced before the first load from A/1, as that load reads them.
        opener.SubNames.Clear();
        opener.SubNames.AddRange(["idle", "idle", "walk"]);
        var idle = Assert.IsType<FakeAsset>(core.LoadSubAsset("A/1", "idle", typeof(FakeAsset)));
        Assert.Equal("A/1#idle", idle.Path);
        Assert.NotNull(core.LoadSubAsset("A/1", "walk", typeof(FakeAsset)));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("idle"));
    }

    [Fact]
    public void Dispose_closes_everything_and_empties_the_catalogue()
    {
        var (core, opener, _) = Catalogues.Build("A>B B C");
        core.LoadAsset("A/1", typeof(FakeAsset));
        core.LoadAsset("C/1", typeof(FakeAsset));
        // Copied beforehand because core.Bundles is empty after Dispose.
        var bundles = core.Bundles.ToArray();

        core.Dispose();

        Assert.All(bundles, b => Assert.Equal((false, 0), (b.loaded, b.Ref)));
        // Three closes for two loads: B was opened as a dependency of A.
        Assert.Equal(3, opener.Closes.Count);
        Assert.Empty(core.Bundles);
        Assert.Null(core.LoadAsset("A/1", typeof(FakeAsset)));
    }

    [Fact]
    public void The_stand_in_after_a_failed_set_up_finds_nothing_and_says_so_once()
    {
        var manager = AssetManager.CreateUnavailable("Assets/BundleResources/", "no manifest");
        Assert.False(manager.isAvailable);
        Assert.Null(manager.LoadAsset<FakeAsset>("UI/a.png"));
        Assert.Null(manager.GetGroup("audio:global").LoadAsset<FakeAsset>("bgm.mp3"));
        manager.UnloadAsset("UI/a.png");
        manager.Clean(10, 10);
        // Two failed loads, an unload and a clean share one warning, which carries the reason
        // given at creation.
        var warning = Assert.Single(ConsoleLines.Asset(LogLevel.Warning));
        Assert.Contains("no manifest", warning.Message);
    }

    [Fact]
    public void Groups_destroy_the_objects_they_made_when_disposed()
    {
        var (core, _, _) = Catalogues.Build("A");
        var manager = new AssetManager("", core, AssetMode.Bundle);
        var group = manager.GetGroup("ui");
        var made = group.Track(new MemoryStream());
        var kept = group.Track(new MemoryStream());
        group.Destroy(kept, 0);
        Assert.Equal(1, group.objectCount);

        group.Dispose();

        Assert.Equal(0, group.objectCount);
        // A disposed MemoryStream throws on ReadByte, which makes the destruction visible.
        Assert.Throws<ObjectDisposedException>(() => made.ReadByte());
        Assert.Throws<ObjectDisposedException>(() => kept.ReadByte());
    }

    [Fact]
    public void Manager_clean_moves_the_last_group_into_a_disposed_groups_place()
    {
        var (core, _, _) = Catalogues.Build("A");
        var manager = new AssetManager("", core, AssetMode.Bundle);
        foreach (var name in new[] { "a", "b", "c", "d" })
            manager.GetGroup(name);
        manager.ReleaseGroup("b", 1);
        manager.ReleaseGroup("missing", 1);

        manager.Clean(2, 1);

        // The last group, d, fills b's slot, so a,b,c,d becomes a,d,c and not a,c,d. Code that
        // walks the groups can't rely on creation order after a clean.
        Assert.Equal(["a", "d", "c"], manager.groups.Select(g => g.name));
    }
}
